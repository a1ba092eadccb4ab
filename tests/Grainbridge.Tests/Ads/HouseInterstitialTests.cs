/*
 * Follows Continue on the lose panel through an interstitial break, on the simulated network with
 * fixed latencies. Boot creates the game and stores the remote switches, and OpenLosePanel brings
 * the panel up and waits for its button. With an interstitial loaded, the tap leads from overlay
 * to covering advert to the next game. With no fill, the game's own fake interstitial appears
 * instead, built around the MREC unit.
 */
using Grainbridge.Engine.Scenes;
using Grainbridge.Ports;
using Grainbridge.Services.Ads;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Ads;

/// <summary>The game on the simulated network: Continue on the lose panel, the overlay, the house advert, the next game.</summary>
public class HouseInterstitialTests
{
    /// <summary>
    /// Equal latency bounds and a fill rate of 1 make loading predictable. The second test copies
    /// this value and changes only the interstitial's fill rate, so the MREC still loads.
    /// </summary>
    private static readonly AdNetworkKnobs Lively = new()
    {
        InitDelaySeconds = 0.5,
        Interstitial = new FullScreenKnobs { FillRate = 1, LatencyMinSeconds = 0.2, LatencyMaxSeconds = 0.2, DisplayFailureRate = 0, PresentSeconds = 0.5, CountdownSeconds = 3 },
        MRec = new AdViewKnobs { FillRate = 1, LatencyMinSeconds = 0.2, LatencyMaxSeconds = 0.2 },
    };

    [Fact]
    public void ContinueFadesTheOverlayInThenTheAdvertCoversTheGameAndItsCloseStartsTheNextGame()
    {
        using var game = Boot(Lively);
        var network = (SimulatedAdNetwork)GamePlatform.Mediation;
        // The tap must come after the interstitial is loaded, or the request would not find one to
        // show.
        game.Host.StepUntil(() => network.Interstitial.IsReady(API.Instance!.MediationManager!.ad_Full), maxFrames: 2000);
        var lose = OpenLosePanel(game);
        var journal = new List<string>();
        // The journal records the lifecycle calls a component in the game receives, which shows
        // from the inside whether the game is paused.
        var watcher = new GameObject("Watcher").AddComponent<JournalComponent>();
        watcher.Journal = journal;

        game.Host.Tap(game.Object("LoseMainContinue"));
        Assert.True(LoadingTransition.Instance!.loadingAds!.ActiveSelf, "the overlay fades in before the advert");
        Assert.False(game.Runtime.Platform.IsCovered);

        // Half a second is enough for the overlay to give way to the advert. The pause that comes
        // with the advert hides the overlay.
        game.Host.StepSeconds(0.5);
        Assert.True(game.Runtime.Platform.IsCovered);
        Assert.False(LoadingTransition.Instance.loadingAds.ActiveSelf, "the pause takes the overlay down");
        Assert.True(lose.ActiveSelf, "nothing of the continuation runs while the advert covers the game");
        // Emptied once the game is covered, so that what follows holds only the covered stretch
        // and the return.
        journal.Clear();

        // Lasts the whole three-second countdown, after which the close button can be used.
        game.Host.StepSeconds(3);
        Assert.DoesNotContain(journal, l => l.Contains(".Update@"));
        var close = game.Runtime.Platform.Root.FindChild(FullScreenAdDrawing.CloseButtonName)!;
        game.Host.Tap(close);
        game.Host.StepSeconds(0.3);

        Assert.False(game.Runtime.Platform.IsCovered);
        Assert.False(lose.ActiveSelf);
        Assert.True(PlayerController.IsPlay, "the next game is under way");
        // Update lines are filtered out so that the order of the return can be read: pause ends
        // first, then focus comes back.
        Assert.Equal(["c.Pause:False", "c.Focus:True"], journal.Where(l => !l.Contains(".Update@")).Take(2));
        // The capping is stamped at the close, 0.3 seconds before this check, hence the
        // half-second tolerance. A stamp from the start of the advert would be more than three
        // seconds old.
        Assert.Equal(game.Runtime.Clock.Now, API.Instance!.dateShowFull, precision: TimeSpan.FromSeconds(0.5));
    }

    [Fact]
    public void WithNoFillTheFakeInterstitialShowsTheSimulatedMRecAndItsCloseAfterOneSecond()
    {
        using var game = Boot(Lively with { Interstitial = Lively.Interstitial with { FillRate = 0 } });
        var network = (SimulatedAdNetwork)GamePlatform.Mediation;
        var mrecId = API.Instance!.MediationManager!.MRecAdUnitId;
        // The fake interstitial needs a loaded MREC, so this has to be true before the tap.
        game.Host.StepUntil(() => API.Instance.MediationManager.MRecIsLoaded, maxFrames: 2000);
        OpenLosePanel(game);
        Assert.True(network.MRecUnits.Find(mrecId)!.Shown, "the lose panel's slot shows the simulated MREC");

        game.Host.Tap(game.Object("LoseMainContinue"));
        var m = API.Instance.MediationManager;
        Assert.True(m.Inter_Fake_MREC!.ActiveSelf);
        Assert.False(game.Runtime.Platform.IsCovered, "the fake interstitial is the game's own panel");
        // Just past the one second for which the fake interstitial holds back its close button.
        game.Host.StepSeconds(1.05);

        Assert.True(m.Btn_Inter_Fake_MREC!.ActiveSelf);
        // The unit that filled the lose panel's slot is reused: it is the same id, now moved to
        // the centre.
        Assert.Equal(AdViewPosition.Centered, network.MRecUnits.Find(mrecId)!.Position);
    }

    private static TestGame Boot(AdNetworkKnobs knobs)
    {
        var game = TestGame.Boot(services: c => new PlatformServices { Mediation = new SimulatedAdNetwork(c, knobs), Analytics = new ReadyAnalytics() });
        AdGame.StoreSwitches(game.Runtime.Settings);
        game.Step();
        return game;
    }

    private static GameObject OpenLosePanel(TestGame game)
    {
        var lose = game.Object("LoseManager");
        lose.SetActive(true);
        // Continue only appears after the panel's reveal delay; the extra 0.2 seconds is margin,
        // and the assert stops a test from tapping a hidden button.
        game.Host.StepSeconds(ResultPanel.RevealDelay + 0.2);
        Assert.True(game.Object("LoseMainContinue").ActiveInHierarchy);
        return lose;
    }
}
