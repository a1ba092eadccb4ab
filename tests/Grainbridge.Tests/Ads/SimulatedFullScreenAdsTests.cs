/*
 * Runs simulated full-screen adverts through load, show and close on an engine fixture whose time
 * moves only as a test steps it. Units builds the adverts and turns their events into lines of one
 * log, so a test can check which notifications came and in what order. Ready brings unit "i" to a
 * filled state, which leaves a "loaded" line that tests comparing the whole log clear first.
 * AdScreen finds the open advert under the platform root, where the tests tap its buttons.
 */
using System.Globalization;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Ports;
using Grainbridge.Services.Ads;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Ads;

/// <summary>The simulated network's full-screen adverts on a bare engine: loading, covering the game, closing by pointer.</summary>
public class SimulatedFullScreenAdsTests
{
    /// <summary>
    /// Nothing is left to chance: each load fills, no display fails, and equal latency bounds make
    /// a load take 0.5 s. The tests' steps depend on these numbers: 0.3 s passes the 0.25 s
    /// presentation, and 2.5 s passes presentation and countdown together (2.25 s).
    /// </summary>
    private static readonly FullScreenKnobs Fills = new()
    {
        FillRate = 1,
        LatencyMinSeconds = 0.5,
        LatencyMaxSeconds = 0.5,
        DisplayFailureRate = 0,
        PresentSeconds = 0.25,
        CountdownSeconds = 2,
    };

    [Fact]
    public void ALoadFillsAfterItsLatencyAndAShownAdvertIsConsumed()
    {
        using var e = new EngineFixture();
        var (ads, log) = Units(e, AdFormats.Interstitial, Fills);

        ads.Load("i");
        // 0.4 s falls short of the 0.5 s latency; the next 0.2 s brings the total to 0.6 s and
        // past it.
        e.Host.StepSeconds(0.4);
        Assert.False(ads.IsReady("i"));
        e.Host.StepSeconds(0.2);
        Assert.True(ads.IsReady("i"));
        Assert.Equal(["loaded i house-1"], log);

        ads.Show("i");
        // No frame runs between Show and this check, so the fill must be used up by the call
        // itself.
        Assert.False(ads.IsReady("i"));
        ads.Load("i");
        // Load has been called twice by now, yet the count must read one.
        Assert.Equal(1, ads.Find("i")!.LoadRequests);
    }

    [Fact]
    public void ALoadFinishesWhileTheGameIsInTheBackgroundAndItsNotificationWaitsForItsReturn()
    {
        using var e = new EngineFixture();
        var (ads, log) = Units(e, AdFormats.Interstitial, Fills);
        // Covered before the load starts, so the whole latency passes in the background.
        e.Runtime.Platform.Cover();
        ads.Load("i");
        e.Host.StepSeconds(1);

        // Readiness changes under cover while the event is held back, so polling and listening
        // disagree until the game returns.
        Assert.True(ads.IsReady("i"));
        Assert.Empty(log);
        e.Runtime.Platform.Uncover();
        e.Step();
        Assert.Equal(["loaded i house-1"], log);
    }

    [Fact]
    public void AnOpenAdvertSendsTheGameToTheBackgroundAndItsNotificationsArriveInOrderAfterTheClose()
    {
        using var e = new EngineFixture();
        var (ads, log) = Units(e, AdFormats.Interstitial, Fills);
        var game = new GameObject("Game").AddComponent<JournalComponent>();
        // The component journals into the adverts' own log, which puts the game's focus and pause
        // calls and the advert's events in one comparable order.
        game.Journal = log;
        Ready(e, ads);
        log.Clear();

        ads.Show("i");
        e.Host.StepSeconds(0.3);
        Assert.True(e.Runtime.Platform.IsCovered);
        Assert.Equal(["c.Focus:False", "c.Pause:True"], log.Where(l => !l.Contains(".Update@")));
        long frameAtCover = e.Runtime.Clock.FrameCount;
        double gameTimeAtCover = e.GameSeconds;
        log.Clear();

        e.Host.Tap(AdScreen(e).FindChild(FullScreenAdDrawing.VisitButtonName)!);
        e.Host.StepSeconds(2.5);
        // Unfiltered on purpose: a single Update line from the component would fail it, as would
        // the click just made being notified early.
        Assert.Empty(log);
        Assert.Equal(gameTimeAtCover, e.GameSeconds);
        Assert.True(e.Runtime.Clock.FrameCount > frameAtCover + 100, "frames go on counting while covered");

        e.Host.Tap(AdScreen(e).FindChild(FullScreenAdDrawing.CloseButtonName)!);
        e.Step();

        Assert.False(e.Runtime.Platform.IsCovered);
        Assert.Null(e.Runtime.Platform.Root.FindChild(FullScreenAdDrawing.ScreenName));
        // The game resumes first, then hears the held events in the order they happened; pause and
        // focus come back in the reverse of the order they went.
        Assert.Equal(
            ["c.Pause:False", "c.Focus:True", "displayed i", "paid i 0.010", "clicked i", "hidden i"],
            log.Where(l => !l.Contains(".Update@")));
    }

    [Fact]
    public void TheCloseButtonAppearsOnlyWhenTheCountdownEnds()
    {
        using var e = new EngineFixture();
        var (ads, _) = Units(e, AdFormats.Interstitial, Fills);
        Ready(e, ads);
        ads.Show("i");
        e.Host.StepSeconds(0.3);
        var close = AdScreen(e).FindChild(FullScreenAdDrawing.CloseButtonName)!;
        var countdown = AdScreen(e).FindChild("HouseAdCountdown")!.GetComponent<Text>()!;

        // The button exists from the start but is inactive, so it can be fetched once and watched.
        Assert.False(close.ActiveSelf);
        // The seconds are rounded up: slightly under two remain and "2" shows, and 1.2 s later
        // less than one remains and "1" shows.
        Assert.Equal(FullScreenAdDrawing.CountdownPrefix + "2", countdown.Value);
        e.Host.StepSeconds(1.2);
        Assert.Equal(FullScreenAdDrawing.CountdownPrefix + "1", countdown.Value);
        e.Host.Tap(close);
        Assert.True(e.Runtime.Platform.IsCovered, "a hidden close button takes no press");

        e.Host.StepSeconds(1);
        Assert.True(close.ActiveSelf);
    }

    [Fact]
    public void ARewardedAdvertGrantsItsRewardBeforeItIsHidden()
    {
        using var e = new EngineFixture();
        var (ads, log) = Units(e, AdFormats.Rewarded, Fills);
        Ready(e, ads);
        log.Clear();
        ads.Show("i");
        // Long enough to end the countdown, which earns the reward; closing afterwards must not
        // lose it.
        e.Host.StepSeconds(2.5);
        e.Host.Tap(AdScreen(e).FindChild(FullScreenAdDrawing.CloseButtonName)!);
        e.Step();

        Assert.Equal(["displayed i", "paid i 0.010", "reward i", "hidden i"], log);
    }

    [Theory]
    [InlineData(AdFormats.Rewarded, true)]
    [InlineData(AdFormats.Interstitial, false)]
    [InlineData(AdFormats.AppOpen, false)]
    public void OnlyARewardedAdvertCanBeClosedEarlyAndThatForfeitsTheReward(string format, bool hasCloseEarly)
    {
        using var e = new EngineFixture();
        var (ads, log) = Units(e, format, Fills);
        Ready(e, ads);
        log.Clear();
        ads.Show("i");
        e.Host.StepSeconds(0.3);

        var early = AdScreen(e).FindChild(FullScreenAdDrawing.CloseEarlyButtonName);
        // Other formats have no such button at all, not merely a hidden one, so their rows end at
        // the return below.
        Assert.Equal(hasCloseEarly, early != null);
        if (early == null)
        {
            return;
        }

        e.Host.Tap(early);
        // Steps beyond the full countdown, so a reward granted late by a timer still running would
        // show up in the log.
        e.Host.StepSeconds(3);

        Assert.False(e.Runtime.Platform.IsCovered);
        Assert.Null(e.Runtime.Platform.Root.FindChild(FullScreenAdDrawing.ScreenName));
        Assert.Equal(["displayed i", "paid i 0.010", "hidden i"], log);
    }

    [Fact]
    public void TheEarlyCloseGoesWhenTheRewardIsGranted()
    {
        using var e = new EngineFixture();
        var (ads, _) = Units(e, AdFormats.Rewarded, Fills);
        Ready(e, ads);
        ads.Show("i");
        e.Host.StepSeconds(2.5);

        // Once the reward is earned the early close is hidden rather than removed, so the lookup
        // still finds it.
        Assert.False(AdScreen(e).FindChild(FullScreenAdDrawing.CloseEarlyButtonName)!.ActiveSelf);
        Assert.True(AdScreen(e).FindChild(FullScreenAdDrawing.CloseButtonName)!.ActiveSelf);
    }

    /// <summary>
    /// Each row gives a label for the assertion message, the knobs, whether to load first, and the
    /// log line expected.
    /// </summary>
    public static TheoryData<string, FullScreenKnobs, bool, string> Failures => new()
    {
        { "no fill", Fills with { FillRate = 0 }, true, "load failed i: No fill" },
        { "shown before any load", Fills, false, "display failed i: Not ready" },
        { "display failure", Fills with { DisplayFailureRate = 1 }, true, "display failed i: Display failed" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailuresAreNotifiedAndNeverCoverTheGame(string because, FullScreenKnobs knobs, bool load, string expected)
    {
        using var e = new EngineFixture();
        var (ads, log) = Units(e, AdFormats.Interstitial, knobs);
        if (load)
        {
            ads.Load("i");
            e.Host.StepSeconds(0.6);
        }

        ads.Show("i");
        // Outlasts the 0.25 s presentation, so an advert that wrongly opened would have covered
        // the game by now.
        e.Host.StepSeconds(1);

        Assert.False(e.Runtime.Platform.IsCovered, because);
        // Contains rather than an exact list, because a row may log more: the display failure row
        // also logs its successful load.
        Assert.Contains(expected, log);
        Assert.Null(e.Runtime.Platform.Root.FindChild(FullScreenAdDrawing.ScreenName));
    }

    /// <summary>
    /// Needs knobs that always fill within 0.6 s, such as Fills; the assertion stops a test here if
    /// the load did not.
    /// </summary>
    private static void Ready(EngineFixture e, SimulatedFullScreenAds ads)
    {
        ads.Load("i");
        e.Host.StepSeconds(0.6);
        Assert.True(ads.IsReady("i"));
    }

    /// <summary>
    /// Throws when no advert is open, so tests that expect none search the root themselves and
    /// check for null.
    /// </summary>
    private static GameObject AdScreen(EngineFixture e) =>
        e.Runtime.Platform.Root.FindChild(FullScreenAdDrawing.ScreenName) ?? throw new InvalidOperationException("no advert on screen");

    private static (SimulatedFullScreenAds Ads, List<string> Log) Units(EngineFixture e, string format, FullScreenKnobs knobs)
    {
        var context = new ServiceContext(e.Runtime, null, 1);
        // Equal revenue bounds fix the payment at 0.01, which the log writes as "0.010".
        var ads = new SimulatedFullScreenAds(format, knobs with { RevenueMin = 0.01, RevenueMax = 0.01 }, context);
        var log = new List<string>();
        ads.Loaded += (id, info) => log.Add($"loaded {id} {info.NetworkPlacement}");
        ads.LoadFailed += (id, error) => log.Add($"load failed {id}: {error.Message}");
        ads.Displayed += (id, _) => log.Add($"displayed {id}");
        ads.DisplayFailed += (id, error, _) => log.Add($"display failed {id}: {error.Message}");
        ads.Clicked += (id, _) => log.Add($"clicked {id}");
        // The invariant culture keeps the decimal point on machines that would write "0,010".
        ads.RevenuePaid += (id, info) => log.Add("paid " + id + " " + info.Revenue.ToString("0.000", CultureInfo.InvariantCulture));
        ads.RewardReceived += (id, _, _) => log.Add($"reward {id}");
        ads.Hidden += (id, _) => log.Add($"hidden {id}");
        return (ads, log);
    }
}
