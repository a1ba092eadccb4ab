/*
 * Plays the game against the simulated ad network, where adverts are drawn on the platform's own
 * screen and closed by taps, not by events raised from the test. Boot starts a chosen scene with
 * quick, certain adverts and stores the remote switches. AdScreen and Control then find the advert
 * and its buttons under the platform's root. One test follows an app-open advert from loading into
 * the game scene, the other a rewarded advert closed early or watched to the end.
 */
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Scenes;
using Grainbridge.Ports;
using Grainbridge.Scenes;
using Grainbridge.Services.Ads;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Ads;

/// <summary>The whole game on the simulated network: full-screen house adverts cover it, a player's tap closes them, and play goes on.</summary>
public class HouseAdvertsInGameTests
{
    /// <summary>
    /// Full fill, no display failures and equal latency bounds take chance out of the outcome. The
    /// two-second countdown is what the tests get past by stepping 2.2 seconds.
    /// </summary>
    private static readonly FullScreenKnobs Prompt = new() { FillRate = 1, DisplayFailureRate = 0, LatencyMinSeconds = 0.1, LatencyMaxSeconds = 0.1, PresentSeconds = 0.2, CountdownSeconds = 2 };

    private static readonly AdNetworkKnobs Quick = AdNetworkKnobs.Default with { InitDelaySeconds = 0, AppOpen = Prompt, Rewarded = Prompt, Interstitial = Prompt };

    private static TestGame Boot(int startScene)
    {
        var game = TestGame.Boot(
            startScene: startScene,
            services: c => new PlatformServices { Mediation = new SimulatedAdNetwork(c, Quick), Analytics = new ReadyAnalytics() },
            adSettings: AdSceneSettings.Default with { Show_inter_focus_ads = false });
        AdGame.StoreSwitches(game.Runtime.Settings);
        game.Runtime.Settings.SetInt(RemoteSettings.open_ad_capping_time, 30);
        return game;
    }

    /// <summary>
    /// Null when no advert is on screen, which the tests use both to wait for one and to confirm
    /// that it has gone.
    /// </summary>
    private static GameObject? AdScreen(TestGame game) => game.Runtime.Platform.Root.FindChild(FullScreenAdDrawing.ScreenName);

    /// <summary>
    /// Throws with the control's name instead of returning null, so a missing button fails here and
    /// not later inside a tap.
    /// </summary>
    private static GameObject Control(TestGame game, string name) =>
        AdScreen(game)?.FindChild(name) ?? throw new InvalidOperationException("no " + name + " on screen");

    [Fact]
    public void AnAppOpenAdvertCoversTheEndOfLoadingAndTheGameSceneComesUpAfterItsClose()
    {
        using var game = Boot(BootSceneBuilder.BuildIndex);

        Assert.True(game.Host.StepUntil(() => AdScreen(game) != null, maxFrames: 1200));
        game.Step();
        Assert.True(game.Runtime.Platform.IsCovered);
        // Frame count and game time are both recorded because they part ways under an advert:
        // frames keep running while game time stands still.
        long frame = game.Runtime.Clock.FrameCount;
        double gameTime = game.Runtime.Clock.TimeAsDouble;
        game.Host.StepSeconds(2.2);
        Assert.Equal(gameTime, game.Runtime.Clock.TimeAsDouble);
        Assert.True(game.Runtime.Clock.FrameCount > frame);

        game.Host.Tap(Control(game, FullScreenAdDrawing.CloseButtonName));
        // The wait's result is not asserted here; the scene check below fails if the game scene
        // never became active.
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
        using var game = Boot(GameSceneBuilder.BuildIndex);
        // The key only has an advert to show once one is loaded, so the test waits for that first.
        game.Host.StepUntil(() => API.Instance?.MediationManager?.HaveRewardedAd() == true, maxFrames: 600);

        game.Host.Press(Key.F8);
        Assert.True(game.Host.StepUntil(() => AdScreen(game) != null, maxFrames: 600));
        if (watched)
        {
            game.Host.StepSeconds(2.2);
            game.Host.Tap(Control(game, FullScreenAdDrawing.CloseButtonName));
        }
        else
        {
            // The early-close button can be tapped without waiting for the countdown. It closes
            // the advert too, but no reward is received and the callback doesn't run.
            game.Host.Tap(Control(game, FullScreenAdDrawing.CloseEarlyButtonName));
        }

        // Leaves time for the advert to go and for a callback that follows the close, so its
        // absence in the early case means something.
        game.Host.StepSeconds(1.5);

        Assert.Null(AdScreen(game));
        Assert.False(game.Runtime.Platform.IsCovered);
        Assert.Equal(watched, game.Runtime.Log.Contains(DeveloperKeys.RewardGrantedLog));
        Assert.Equal(watched, game.Runtime.Log.Contains(MediationManager.RewardReceivedLog));
    }
}
