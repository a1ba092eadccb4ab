/*
 * Checks how adverts, popups and panels stack over the running game: the board must hold still
 * beneath them, input must reach only the topmost, and closing must leave nothing behind. Tests
 * boot a StackedGame, open a covering thing by key, tap or direct request, step time, and close it
 * from the keyboard. Open and Close translate the names in the theory data into those actions, so
 * a new name needs a case in Open and, unless a plain Escape closes it, one in Close. Board
 * snapshots, raycasts and lists of visible controls serve as the evidence.
 */
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Timing;
using Grainbridge.Scenes;
using Grainbridge.Services.Ads;

namespace Grainbridge.Tests.Screens;

/// <summary>
/// Who holds the screen, on the real game and the simulated ad network: what covers the board or stops
/// game time holds it still, only the topmost thing hears the keys and the pointer, and nothing of a
/// closed thing stays behind.
/// </summary>
public class ScreenStackTests
{
    /// <summary>Each thing that holds the board: how a player (or the game) opens it and how they close it.</summary>
    public static TheoryData<string> Holders => new()
    {
        "no-internet panel", "break-ad popup", "fake interstitial", "collapsible rectangle", "settings", "expanded banner", "interstitial", "leaderboard",
    };

    /// <summary>
    /// Brings up the named thing and steps two frames so that it is in place before the caller
    /// looks. A name without a case opens nothing and raises no error here; the callers' own
    /// assertions have to notice.
    /// </summary>
    private static void Open(StackedGame g, string holder)
    {
        switch (holder)
        {
            case "no-internet panel":
                g.Press(Key.F9);
                break;
            case "break-ad popup":
                g.Press(Key.F7);
                break;
            case "fake interstitial":
            case "interstitial":
                // Both names send the same request. Which one appears depends on the
                // interstitialFills value given at boot: without a filled interstitial, the fake
                // one takes its place.
                g.Manager.ShowInterstitial(null, "test");
                break;
            case "collapsible rectangle":
                g.Press(Key.F6);
                break;
            case "settings":
                g.Press(Key.Escape);
                break;
            case "expanded banner":
                // The expanded banner has no key of its own; it opens from a tap on the banner,
                // which must therefore be on screen already.
                g.Game.Host.Tap(g.View(StackedGame.BannerId)!);
                break;
            case "leaderboard":
                LeaderboardManager.Ins!.ShowLeaderBoard();
                break;
        }

        g.Step(2);
    }

    /// <summary>Closes it from the keyboard, once its close control shows, and steps until it is gone.</summary>
    private static void Close(StackedGame g, string holder)
    {
        switch (holder)
        {
            case "break-ad popup":
                // Its countdown hands over to the interstitial, which Escape closes; the popup's continuation closes the popup.
                Assert.True(g.UntilAdvertCanClose());
                // Escape is pressed only once the advert's close control is available, since an
                // earlier press is ignored.
                g.Press(Key.Escape);
                Assert.True(g.Game.Host.StepUntil(() => !g.Game.Shown("Popup_BreakAd"), maxFrames: 600));
                return;
            case "interstitial":
                Assert.True(g.UntilAdvertCanClose());
                g.Press(Key.Escape);
                // Waits for the platform to stop covering the game, as the advert need not be gone
                // in the frame of the key press.
                Assert.True(g.Game.Host.StepUntil(() => !g.Platform.IsCovered, maxFrames: 600));
                return;
            case "fake interstitial":
                // The fake advert's close button appears some time after the advert itself. Escape
                // then hides it at once, so no further stepping is needed before the check.
                Assert.True(g.Game.Host.StepUntil(() => g.Manager.Btn_Inter_Fake_MREC!.ActiveInHierarchy, maxFrames: 600));
                g.Press(Key.Escape);
                Assert.False(g.Manager.Inter_Fake_MREC!.ActiveSelf);
                return;
            default:
                // The rest close on a single Escape without waiting, and the caller checks the
                // outcome.
                g.Press(Key.Escape);
                return;
        }
    }

    [Theory]
    [MemberData(nameof(Holders))]
    public void AGameBehindAHoldingThingForSecondsHasTheSameBoardAfterAndPlaysOnFromThere(string holder)
    {
        // Only the fake interstitial needs the network to come up empty; with a fill the real one
        // would show instead.
        using var g = StackedGame.Boot(interstitialFills: holder != "fake interstitial");
        Open(g, holder);
        // Taken after opening and not before, because the board may still move during the frames
        // that Open steps.
        int held = StackedGame.Board;
        long frame = g.Runtime.Clock.FrameCount;

        g.StepSeconds(4);
        Assert.Equal(held, StackedGame.Board);
        Close(g, holder);

        Assert.Equal(held, StackedGame.Board);
        // Proves that frames really ran while the board stood still. Without this check, a host
        // that had stopped stepping would pass as a held board.
        Assert.True(g.Runtime.Clock.FrameCount > frame + 400);
        Assert.Null(ScreenStack.Instance!.TakesTheKeys().Modal);
        if (holder == "settings")
        {
            // The settings hold the board through the pause flag, so that flag must be released as
            // well.
            Assert.False(PlayerController.IsPause);
        }

        // Holding still is only half the rule: within 30 frames of closing, the board must change
        // again.
        Assert.True(g.Game.Host.StepUntil(() => StackedGame.Board != held, maxFrames: 30), "the board did not play on after " + holder);
    }

    [Theory]
    [InlineData("settings", "tap")]
    [InlineData("settings", "enter")]
    [InlineData("lose panel", "tap")]
    [InlineData("lose panel", "enter")]
    [InlineData("win panel", "tap")]
    [InlineData("win panel", "escape")]
    public void TheNoInternetPanelOverAPanelWithItsRectangleTakesTheTapAndTheKeysAndNothingBeneathReacts(string panel, string how)
    {
        using var g = StackedGame.Boot();
        switch (panel)
        {
            case "settings":
                g.Press(Key.Escape);
                break;
            case "lose panel":
                Assert.True(g.Game.DropUntilLost());
                break;
            case "win panel":
                // Ending play this way brings up the win panel without a bridge having to be
                // built.
                PlayerController.Instance!.StopPlay();
                break;
        }

        // The result panels' buttons come after their reveal; the main one is then chosen, so Enter would press it.
        g.StepSeconds(3);
        Assert.True(g.ViewShown(StackedGame.MRecId));
        // Play may be on or off depending on the panel beneath, so the value is remembered and
        // compared instead of assumed.
        bool playing = PlayerController.IsPlay;
        g.Press(Key.F9);
        var ok = API.Instance!.ConnectedToInternet!.FindChild("BtnOk")!;
        // A raycast returns the topmost object at a point. The OK button must be hit at its own
        // centre, while the centre of the advert rectangle must give the offline panel, which
        // shows that the rectangle is covered.
        Assert.Equal(ok, g.Runtime.Events.Raycast(ok.WorldCenter));
        Assert.Equal(g.Runtime.Events.Raycast(g.View(StackedGame.MRecId)!.WorldCenter), API.Instance.ConnectedToInternet);

        switch (how)
        {
            case "tap":
                g.Game.Host.Tap(ok);
                break;
            case "enter":
                g.Press(Key.Enter);
                break;
            case "escape":
                g.Press(Key.Escape);
                break;
        }

        g.StepSeconds(1);
        Assert.False(API.Instance.ConnectedToInternet.ActiveSelf);
        // The theory's panel name is also the modal's name in the stack. Finding it on top again
        // means that the tap or key closed the offline panel alone and was not passed on to the
        // panel below.
        Assert.Equal(panel, ScreenStack.Instance!.TakesTheKeys().Modal?.Name);
        Assert.Equal(playing, PlayerController.IsPlay);
        Assert.True(g.ViewShown(StackedGame.MRecId));
        // The rectangle stays visible the whole time, so a tap that leaked through would be
        // counted here.
        Assert.Equal(0, g.Analytics.Count("ads_MRec_click"));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void TheAdViewsLieAboveTheGamesPanelsAndBelowTheOfflinePanelThePopupAndTheTransitionOverlay()
    {
        using var g = StackedGame.Boot(inPlay: false);
        // The canvas list is taken as drawing order: a higher index lies further up. The expected
        // order, from the bottom, is game panels, advert views, popup, offline panel, transition
        // overlay and the platform's full-screen root.
        var canvases = g.Runtime.Events.Canvases.Select(c => c.GameObject.Name).ToList();

        int views = canvases.IndexOf(g.Platform.ViewRoot.Name);
        Assert.True(canvases.IndexOf("PanelCanvas") < views);
        Assert.True(canvases.IndexOf("AdCanvas") < views);
        Assert.True(canvases.IndexOf("AdPopupCanvas") > views);
        Assert.True(canvases.IndexOf("OfflineCanvas") > canvases.IndexOf("AdPopupCanvas"));
        Assert.True(canvases.IndexOf(LoadingTransition.Instance!.GameObject.Name) > canvases.IndexOf("OfflineCanvas"));
        Assert.True(canvases.IndexOf(g.Platform.Root.Name) > canvases.IndexOf(LoadingTransition.Instance.GameObject.Name));

        // While the overlay covers before an advert, the banner lies beneath it and takes no tap.
        g.Manager.ShowInterstitial(null, "test");
        Assert.True(LoadingTransition.Instance.loadingAds!.ActiveSelf);
        // The banner is still there at its usual place; only the hit at its centre has changed,
        // because the overlay lies above it.
        Assert.NotEqual(g.View(StackedGame.BannerId), g.Runtime.Events.Raycast(g.View(StackedGame.BannerId)!.WorldCenter));
    }

    /// <summary>Every kind of advert, panel and screen that opens over the game, and how a player closes it from the keyboard.</summary>
    public static TheoryData<string> Closables => new()
    {
        "interstitial", "fake interstitial", "rewarded", "app-open", "break-ad popup", "collapsible rectangle", "no-internet panel", "leaderboard", "debugger", "expanded banner",
    };

    [Theory]
    [MemberData(nameof(Closables))]
    public void NothingOfAClosedThingStaysDrawnOrPressable(string kind)
    {
        // Focus adverts are switched off so that closing one advert does not bring up another and
        // spoil the comparison. The game is not in play, which keeps the board from changing the
        // controls meanwhile.
        using var g = StackedGame.Boot(interstitialFills: kind != "fake interstitial", inPlay: false, settings: AdSceneSettings.Default with { Show_inter_focus_ads = false });
        // The baseline before anything opens: which buttons can be seen and what the pointer would
        // hit.
        var (buttons, hits) = g.Controls();

        switch (kind)
        {
            case "rewarded":
                g.Manager.ShowRewardedAd(null, "test");
                break;
            case "app-open":
                g.Manager.ShowAOALoading("test");
                break;
            case "debugger":
                g.Manager.ShowMediationDebugger();
                break;
            default:
                Open(g, kind);
                break;
        }

        g.StepSeconds(0.5);
        var open = g.Controls();
        // Guards against an empty pass: if opening had changed neither the buttons nor the hits,
        // the comparison after closing would prove nothing.
        Assert.False(open.Buttons.SetEquals(buttons) && open.Hits.SequenceEqual(hits), kind + " showed nothing");
        switch (kind)
        {
            case "rewarded":
            case "app-open":
                // Rewarded and app-open adverts cover the platform just as an interstitial does,
                // so the same wait and Escape close them.
                Close(g, "interstitial");
                break;
            default:
                Close(g, kind);
                break;
        }

        // Gives anything that lingers or reappears after closing time to show itself.
        g.StepSeconds(2);
        var after = g.Controls();
        // The buttons form a set without a fixed order, so both sides are sorted by name. The hits
        // are an ordered sequence and must match place by place.
        Assert.Equal(buttons.OrderBy(b => b.Name), after.Buttons.OrderBy(b => b.Name));
        Assert.Equal(hits, after.Hits);
    }

    [Fact]
    public void EscapePressesAFullScreenAdvertsCloseOnlyOnceItShows()
    {
        using var g = StackedGame.Boot(inPlay: false);
        g.Manager.ShowRewardedAd(null, "test");
        Assert.True(g.Game.Host.StepUntil(() => g.Platform.IsCovered, maxFrames: 600));

        g.Press(Key.Escape);
        g.StepSeconds(0.5);
        // The early Escape must be dropped and not remembered, so the advert still covers the game
        // half a second later.
        Assert.True(g.Platform.IsCovered);

        Assert.True(g.UntilAdvertCanClose());
        g.Press(Key.Escape);
        g.Step();
        Assert.False(g.Platform.IsCovered);
        Assert.Null(g.AdPage);
    }

    [Fact]
    public void TheDebuggersCloseLiesClearOfTheBanner()
    {
        using var g = StackedGame.Boot(inPlay: false);
        g.Manager.ShowMediationDebugger();
        g.Step();

        var close = g.Platform.Root.FindChild(MediationDebuggerScreen.CloseButtonName)!;
        Assert.False(close.WorldRect.Overlaps(g.View(StackedGame.BannerId)!.WorldRect));
        // Being clear of the banner is not enough; the button must also be the topmost thing at
        // its centre to take a tap.
        Assert.Equal(close, g.Runtime.Events.Raycast(close.WorldCenter));
    }

    [Fact]
    public void AFakeInterstitialOverAPanelGivesThePanelItsRectangleBackWhereItWas()
    {
        using var g = StackedGame.Boot(interstitialFills: false);
        g.Press(Key.Escape);
        g.Step();
        // Records where the settings place the rectangle, because the fake interstitial uses the
        // rectangle too and must hand it back to exactly this position.
        var slot = g.View(StackedGame.MRecId)!.WorldRect;

        // What the sound switch's request does when no interstitial is ready.
        g.Manager.ShowInterstitial(null, CanvasManager.ButtonPlacement);
        g.Step();
        Assert.True(g.Manager.Inter_Fake_MREC!.ActiveSelf);
        Close(g, "fake interstitial");
        g.StepSeconds(0.5);

        Assert.True(g.Game.Shown("Setting"));
        Assert.True(g.ViewShown(StackedGame.MRecId));
        Assert.Equal(slot, g.View(StackedGame.MRecId)!.WorldRect);
        Assert.False(g.Manager.Btn_Inter_Fake_MREC!.ActiveInHierarchy);
    }

    [Fact]
    public void TheControlsScreenOverTheSettingsHasTheRectangleStepAsideAndGivesItBackWhereItWas()
    {
        using var g = StackedGame.Boot(interstitialFills: false);
        g.Press(Key.Escape);
        g.Step();
        var slot = g.View(StackedGame.MRecId)!.WorldRect;

        g.Game.Tap("BtnSettingControls");
        g.Step();
        Assert.True(g.Game.Shown("Controls"));
        // The settings stay open beneath, but their rectangle would lie over the controls screen,
        // so it is hidden until that screen closes.
        Assert.False(g.ViewShown(StackedGame.MRecId));

        g.Press(Key.Escape);
        g.StepSeconds(0.5);
        Assert.False(g.Game.Shown("Controls"));
        Assert.True(g.Game.Shown("Setting"));
        Assert.True(g.ViewShown(StackedGame.MRecId));
        Assert.Equal(slot, g.View(StackedGame.MRecId)!.WorldRect);
    }

    /// <summary>
    /// The focus interstitial asked for just after the player closed an interstitial, with no capping:
    /// nothing is ready then, so it shows the fake one (which takes the pending continuation's place) or,
    /// with the fake one off, nothing (and runs its own empty continuation at once). The player's own
    /// request carries on all the same, once.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APressedButtonCarriesOnExactlyOnceWhenTheFocusInterstitialFollowsAtCappingZero(bool fakeShows)
    {
        using var g = StackedGame.Boot(inPlay: false, settings: AdSceneSettings.Default with { IsShowFakeInter = fakeShows });
        // With interstitials on and capping at 0 seconds, no waiting time blocks the focus request
        // that follows the first advert.
        g.Runtime.Settings.SetInt(RemoteSettings.inter_ad_on_off, 1);
        g.Runtime.Settings.SetInt(RemoteSettings.inter_ad_capping_time, 0);
        // Counts how often the button's continuation runs: 0 would mean the press was lost, 2 that
        // the focus request ran it again.
        int runs = 0;

        API.ShowFull(() => runs++, CanvasManager.ButtonPlacement);
        Assert.True(g.UntilAdvertCanClose());
        g.Press(Key.Escape);
        g.StepSeconds(0.5);
        Assert.Equal(fakeShows, g.Manager.Inter_Fake_MREC!.ActiveSelf);
        if (fakeShows)
        {
            Close(g, "fake interstitial");
        }

        // The count is read a second after everything has closed, so a late second run would be
        // included.
        g.StepSeconds(1);
        Assert.Equal(1, runs);
    }
}
