using Grainbridge.Engine;
using Grainbridge.Ports;
using Grainbridge.Services.Ads;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Ads;

/// <summary>The simulated network's full-screen adverts: loads, the covering screen, its countdown, the reward, and the notifications' order.</summary>
public class SimulatedFullScreenAdsTests
{
    private static readonly FullScreenKnobs Certain = new() { FillRate = 1, DisplayFailureRate = 0, LatencyMinSeconds = 0.5, LatencyMaxSeconds = 0.5, CountdownSeconds = 3 };

    private static (SimulatedFullScreenAds Ads, List<string> Log) Units(EngineFixture e, string format, FullScreenKnobs? knobs = null)
    {
        var ads = new SimulatedFullScreenAds(format, knobs ?? Certain, e.Runtime.Scheduler, e.Runtime.Platform, new RandomSource(1));
        var log = new List<string>();
        ads.Loaded += (id, info) => log.Add($"loaded {id} {info.NetworkPlacement}");
        ads.LoadFailed += (id, error) => log.Add($"load failed {id}: {error.Message}");
        ads.Displayed += (id, _) => log.Add("displayed " + id);
        ads.DisplayFailed += (id, error, _) => log.Add($"display failed {id}: {error.Message}");
        ads.Clicked += (id, _) => log.Add("clicked " + id);
        ads.Hidden += (id, _) => log.Add("hidden " + id);
        ads.RevenuePaid += (id, info) => log.Add($"paid {id} {info.AdFormat}");
        ads.RewardReceived += (id, _, _) => log.Add("reward " + id);
        return (ads, log);
    }

    private static GameObject Child(GameObject root, string name) =>
        root.Children.SelectMany(c => new[] { c }.Concat(c.Children)).FirstOrDefault(c => c.Name == name)
        ?? throw new InvalidOperationException("no " + name);

    [Fact]
    public void ALoadFillsAfterItsLatencyAndAShowCoversTheGameUntilClosed()
    {
        using var e = new EngineFixture();
        var (ads, log) = Units(e, AdFormats.Interstitial);
        ads.Load("i");
        e.Host.StepSeconds(0.4);
        Assert.False(ads.IsReady("i"));
        e.Host.StepSeconds(0.2);
        Assert.True(ads.IsReady("i"));

        ads.Show("i");
        e.Step();
        Assert.True(e.Runtime.Platform.IsCovered);
        Assert.False(ads.IsReady("i"));
        Assert.Equal("Close in 3", ads.Screen!.Countdown);
        Assert.False(ads.Screen.CloseShown);
        e.Host.StepSeconds(3.1);
        Assert.True(ads.Screen.CloseShown);
        Assert.Equal(new[] { "loaded i house-1" }, log);

        e.Host.Tap(Child(ads.Screen.Node, "BtnCloseAd"));
        e.Step();

        Assert.False(e.Runtime.Platform.IsCovered);
        Assert.Null(ads.Screen);
        Assert.Equal(new[] { "loaded i house-1", "displayed i", "paid i INTER", "hidden i" }, log);
    }

    [Fact]
    public void ARewardedAdvertGrantsItsRewardBeforeItsCloseButtonAndTheVisitControlClicks()
    {
        using var e = new EngineFixture();
        var (ads, log) = Units(e, AdFormats.Rewarded);
        ads.Load("r");
        e.Host.StepSeconds(0.6);
        ads.Show("r");
        e.Step();
        Assert.Equal("Reward in 3", ads.Screen!.Countdown);
        e.Host.Tap(Child(ads.Screen.Node, "BtnVisitAd"));

        e.Host.StepSeconds(3.1);
        Assert.Equal("Reward granted", ads.Screen.Countdown);
        Assert.True(ads.Screen.CloseShown);
        e.Host.Tap(Child(ads.Screen.Node, "BtnCloseAd"));
        e.Step();

        Assert.Equal(new[] { "loaded r house-1", "displayed r", "paid r REWARDED", "clicked r", "reward r", "hidden r" }, log);
    }

    [Fact]
    public void ClosingARewardedAdvertEarlyForfeitsTheReward()
    {
        using var e = new EngineFixture();
        var (ads, log) = Units(e, AdFormats.Rewarded);
        ads.Load("r");
        e.Host.StepSeconds(0.6);
        ads.Show("r");
        e.Step();

        e.Host.Tap(Child(ads.Screen!.Node, "BtnCloseAdEarly"));
        e.Host.StepSeconds(5);

        Assert.False(e.Runtime.Platform.IsCovered);
        Assert.DoesNotContain("reward r", log);
        Assert.Equal("hidden r", log[^1]);
    }

    [Fact]
    public void OnlyARewardedAdvertCanBeClosedEarly()
    {
        using var e = new EngineFixture();
        var (ads, _) = Units(e, AdFormats.AppOpen);
        ads.Load("o");
        e.Host.StepSeconds(0.6);
        ads.Show("o");

        Assert.Throws<InvalidOperationException>(() => Child(ads.Screen!.Node, "BtnCloseAdEarly"));
    }

    [Theory]
    [InlineData("nothing loaded", "Display failed: no advert is ready")]
    [InlineData("another on screen", "Display failed: another advert is on screen")]
    [InlineData("display failure", "Display failed: the creative could not be shown")]
    public void AShowThatCannotDisplayFailsWithoutCoveringTheGame(string why, string message)
    {
        using var e = new EngineFixture();
        var knobs = why == "display failure" ? Certain with { DisplayFailureRate = 1 } : Certain;
        var (ads, log) = Units(e, AdFormats.Interstitial, knobs);
        if (why != "nothing loaded")
        {
            ads.Load("a");
            ads.Load("b");
            e.Host.StepSeconds(0.6);
        }

        if (why == "another on screen")
        {
            ads.Show("a");
        }

        ads.Show("b");
        e.Step();

        Assert.Equal(why == "another on screen", e.Runtime.Platform.IsCovered);
        if (why == "another on screen")
        {
            ads.Screen!.ShowClose();
            e.Host.Tap(Child(ads.Screen.Node, "BtnCloseAd"));
            e.Step();
        }

        Assert.Contains($"display failed b: {message}", log);
    }

    [Fact]
    public void WithoutFillALoadFailsAndTheUnitCanLoadAgain()
    {
        using var e = new EngineFixture();
        var (ads, log) = Units(e, AdFormats.AppOpen, Certain with { FillRate = 0 });
        ads.Load("o");
        ads.Load("o");
        e.Host.StepSeconds(0.6);
        ads.Load("o");
        e.Host.StepSeconds(0.6);

        Assert.Equal(new[] { "load failed o: No fill", "load failed o: No fill" }, log);
        Assert.Equal(2, ads.Find("o")!.LoadRequests);
    }

    [Fact]
    public void TheServiceInitialisesAfterItsDelayOnceOrNever()
    {
        using var e = new EngineFixture();
        var context = new ServiceContext(e.Runtime, null, seed: 1);
        var soon = new SimulatedMediation(context, AdNetworkKnobs.Default with { InitDelaySeconds = 1, Country = "nz" });
        var never = new SimulatedMediation(context, AdNetworkKnobs.Default with { InitDelaySeconds = null });
        int raised = 0;
        soon.Initialized += () => raised++;

        soon.Initialize();
        soon.Initialize();
        never.Initialize();
        e.Host.StepSeconds(0.9);
        Assert.False(soon.IsInitialized);
        e.Host.StepSeconds(0.2);

        Assert.Equal((true, 1), (soon.IsInitialized, raised));
        e.Host.StepSeconds(60);
        Assert.False(never.IsInitialized);
        Assert.Equal("NZ", soon.CountryCode);
        Assert.Equal(2, SimulatedMediation.CountryOf(null).Length);
    }

    [Fact]
    public void TheDebuggerListsEveryUnitWithItsState()
    {
        using var e = new EngineFixture();
        var mediation = new SimulatedMediation(new ServiceContext(e.Runtime, null, seed: 1), AdNetworkKnobs.Default with { Country = "NZ" });
        mediation.Rewarded.Load("reward-unit");
        mediation.Banner.Create("banner-unit", AdViewPosition.BottomCenter);
        mediation.Banner.Show("banner-unit");

        var lines = mediation.DebuggerLines();
        mediation.ShowMediationDebugger();

        Assert.Equal("Service: not initialised, country NZ", lines[0]);
        Assert.Contains("REWARDED reward-unit: loading, 0 fills", lines);
        Assert.Contains("BANNER banner-unit: shown, loading, 0 fills", lines);
        Assert.NotNull(e.Runtime.FindObject("MediationDebugger"));
    }
}
