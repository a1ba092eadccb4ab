using Grainbridge.Engine;
using Grainbridge.Ports;
using Grainbridge.Scenes;
using Grainbridge.Services.Ads;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Ads;

/// <summary>The whole game on the simulated network: full-screen house adverts cover it, a player's tap closes them, and play goes on.</summary>
public class HouseAdvertsInGameTests
{
    private static readonly FullScreenKnobs Prompt = new() { FillRate = 1, DisplayFailureRate = 0, LatencyMinSeconds = 0.1, LatencyMaxSeconds = 0.1, CountdownSeconds = 2 };

    private static readonly AdNetworkKnobs Quick = AdNetworkKnobs.Default with { InitDelaySeconds = 0, AppOpen = Prompt, Rewarded = Prompt, Interstitial = Prompt };

    private static (TestGame Game, SimulatedMediation Network) Boot(int startScene)
    {
        SimulatedMediation? network = null;
        var game = TestGame.Boot(
            startScene: startScene,
            services: c => new PlatformServices { Mediation = network = new SimulatedMediation(c, Quick), Analytics = new ReadyAnalytics() },
            adSettings: AdSceneSettings.Default with { Show_inter_focus_ads = false });
        AdGame.StoreSwitches(game.Runtime.Settings);
        game.Runtime.Settings.SetInt(RemoteSettings.open_ad_capping_time, 30);
        return (game, network!);
    }

    private static SimulatedFullScreenAds Units(IFullScreenAdUnits units) => (SimulatedFullScreenAds)units;

    private static GameObject Find(GameObject root, string name) =>
        root.Children.SelectMany(c => new[] { c }.Concat(c.Children)).First(c => c.Name == name);

    [Fact]
    public void AnAppOpenAdvertCoversTheEndOfLoadingAndTheGameSceneComesUpAfterItsClose()
    {
        var (game, network) = Boot(BootSceneBuilder.BuildIndex);
        using var _ = game;
        var appOpen = Units(network.AppOpen);

        Assert.True(game.Host.StepUntil(() => appOpen.Screen != null, maxFrames: 1200));
        game.Step();
        Assert.True(game.Runtime.Platform.IsCovered);
        long frame = game.Runtime.Clock.FrameCount;
        double gameTime = game.Runtime.Clock.TimeAsDouble;
        game.Host.StepSeconds(2.2);
        Assert.Equal(gameTime, game.Runtime.Clock.TimeAsDouble);
        Assert.True(game.Runtime.Clock.FrameCount > frame);

        game.Host.Tap(Find(appOpen.Screen!.Node, "BtnCloseAd"));
        game.Host.StepUntil(() => game.Runtime.Scenes.ActiveScene?.BuildIndex == GameSceneBuilder.BuildIndex, maxFrames: 1200);

        Assert.False(game.Runtime.Platform.IsCovered);
        Assert.Equal(GameSceneBuilder.BuildIndex, game.Runtime.Scenes.ActiveScene?.BuildIndex);
        Assert.True(game.Runtime.Clock.TimeAsDouble > gameTime);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARewardedAdvertRunsItsCallbackAfterTheRewardOnlyWhenWatchedToTheEnd(bool watched)
    {
        var (game, network) = Boot(GameSceneBuilder.BuildIndex);
        using var _ = game;
        var rewarded = Units(network.Rewarded);
        game.Host.StepUntil(() => API.Instance?.MediationManager?.HaveRewardedAd() == true, maxFrames: 600);

        game.Host.Press(Key.F8);
        game.Step(2);
        Assert.NotNull(rewarded.Screen);
        if (watched)
        {
            game.Host.StepSeconds(2.2);
            game.Host.Tap(Find(rewarded.Screen!.Node, "BtnCloseAd"));
        }
        else
        {
            game.Host.Tap(Find(rewarded.Screen!.Node, "BtnCloseAdEarly"));
        }

        game.Host.StepSeconds(1.5);

        Assert.Null(rewarded.Screen);
        Assert.Equal(watched, game.Runtime.Log.Contains(DeveloperKeys.RewardGrantedLog));
        Assert.Equal(watched, game.Runtime.Log.Contains(MediationManager.RewardReceivedLog));
    }
}
