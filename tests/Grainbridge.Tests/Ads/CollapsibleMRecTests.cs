/*
 * Checks the collapsible advert panel, which is opened by activating the CollapBannerMREC object
 * and closed by its button or its own timer. OpenableGame boots an initialized game and sets a
 * load interval of 10 seconds and an auto-close of 5. Different clocks matter: the spacing of
 * loads between openings follows the wall clock, while auto-close and the panel's own refresh
 * follow game time. The scripted service keeps banner views and MREC views apart, so a test can
 * see one give way to the other.
 */
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Scenes;
using Grainbridge.Ports;
using Grainbridge.Scenes;

namespace Grainbridge.Tests.Ads;

/// <summary>The collapsible panel: its own unit in place of the banner, its load spacing, its auto-close on game time and its close button.</summary>
public class CollapsibleMRecTests
{
    private const string BannerId = "banner-unit";
    private const string CollapId = "collap-unit";
    private const int Interval = 10;
    private const int AutoClose = 5;

    private static AdGame OpenableGame(AdSceneSettings? settings = null)
    {
        var ads = AdGame.Boot(settings ?? AdSceneSettings.Default with { bannerAdUnitId = BannerId, IdCollapBannerMREC = CollapId }).Initialized();
        // These static values are set after start-up and before a panel is opened; a test that
        // needs another value overwrites it after this method returns.
        RemoteSettings.mrec_ad_load_camping_time_value = Interval;
        RemoteSettings.Collap_MREC_Auto_End_False_value = AutoClose;
        return ads;
    }

    private static GameObject Panel(AdGame ads) => ads.Game.Object("CollapBannerMREC");

    private static ScriptedMediation.ScriptedViews Views(AdGame ads) => ads.Mediation.MRecViews;

    [Fact]
    public void TheSceneHoldsThePanelClosedAndBuildingItTouchesNoAdvert()
    {
        using var ads = AdGame.Boot(AdSceneSettings.Default with { bannerAdUnitId = BannerId, IdCollapBannerMREC = CollapId });

        Assert.False(Panel(ads).ActiveSelf);
        Assert.Empty(ads.Mediation.BannerViews.Calls);
        Assert.Empty(Views(ads).Calls);
    }

    [Fact]
    public void OpeningHidesTheBannerAndShowsTheOwnUnitAtTheBottomCentre()
    {
        using var ads = OpenableGame();

        Panel(ads).SetActive(true);

        // Opening swaps the two units: the banner goes out of view as the panel's own unit is
        // created and shown in its place.
        Assert.False(ads.Mediation.BannerViews.IsVisible(BannerId));
        Assert.True(Views(ads).IsVisible(CollapId));
        Assert.Equal(AdViewPosition.BottomCenter, Views(ads).Position);
        Assert.Contains(CollapId, Views(ads).Created);
    }

    [Fact]
    public void OpenedTwiceInsideTheIntervalTheSecondOpeningShowsWithoutANewLoad()
    {
        using var ads = OpenableGame();
        var panel = Panel(ads);
        panel.SetActive(true);
        panel.GetComponent<CollapBannerMREC>()!.ButtonCloseCollapMRec();
        // Nine seconds on the wall clock is inside the ten-second interval, so reopening shows the
        // existing unit and the load count stays at 0. The first opening adds nothing to that
        // count either, as it creates the unit.
        ads.MoveWallClock(Interval - 1);

        panel.SetActive(true);
        Assert.Equal(0, Views(ads).LoadsOf(CollapId));
        Assert.True(Views(ads).IsVisible(CollapId));

        panel.GetComponent<CollapBannerMREC>()!.ButtonCloseCollapMRec();
        // Two more seconds make eleven since the first opening, so this one loads. The second
        // opening, which loaded nothing, did not restart the interval; otherwise only two seconds
        // would have passed.
        ads.MoveWallClock(2);
        panel.SetActive(true);
        Assert.Equal(1, Views(ads).LoadsOf(CollapId));
    }

    [Fact]
    public void LeftOpenItClosesItselfAfterItsSecondsOfGameTimeAndBringsTheBannerBack()
    {
        using var ads = OpenableGame();
        var panel = Panel(ads);
        panel.SetActive(true);
        int shows = ads.Analytics.Count("ads_Banner_show");

        // The panel is still open at 4.9 game seconds and has closed by 5.1, on either side of the
        // five-second limit.
        ads.StepGameSeconds(AutoClose - 0.1);
        Assert.True(panel.ActiveSelf);
        ads.StepGameSeconds(0.2);

        Assert.False(panel.ActiveSelf);
        Assert.False(Views(ads).IsVisible(CollapId));
        Assert.True(ads.Mediation.BannerViews.IsVisible(BannerId));
        // Closing asks for the banner twice, and each request logs its own show event, hence two
        // more than before.
        Assert.Equal(shows + 2, ads.Analytics.Count("ads_Banner_show"));
    }

    [Fact]
    public void WhileTheGameIsPausedItStaysOpen()
    {
        using var ads = OpenableGame();
        var panel = Panel(ads);
        panel.SetActive(true);

        // The scale drops to 0 after opening. Fifteen real seconds, three times the limit, then
        // pass without using up any of the auto-close time.
        ads.Runtime.Clock.TimeScale = 0;
        ads.StepSeconds(AutoClose * 3);
        Assert.True(panel.ActiveSelf);

        ads.Runtime.Clock.TimeScale = 1;
        ads.StepGameSeconds(AutoClose + 0.1);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void TheCloseButtonClosesAtOnceAsksForTheBannerTwiceAndCancelsTheAutoClose()
    {
        using var ads = OpenableGame();
        var panel = Panel(ads);
        panel.SetActive(true);
        var collap = panel.GetComponent<CollapBannerMREC>()!;
        int shows = ads.Analytics.Count("ads_Banner_show");

        collap.ButtonCloseCollapMRec();
        Assert.False(panel.ActiveSelf);
        // The button takes the same path back to the banner as the timer does, with two requests,
        // but needs no step in between.
        Assert.Equal(shows + 2, ads.Analytics.Count("ads_Banner_show"));

        ads.StepGameSeconds(1);
        panel.SetActive(true);
        ads.StepGameSeconds(AutoClose - 1.5);
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void ClosingUnderTheAdFreeFlagLeavesTheBannerHidden()
    {
        using var ads = OpenableGame();
        var panel = Panel(ads);
        panel.SetActive(true);
        // The flag is raised while the panel is already open, so it is the request for the banner
        // on closing that has to respect it. The panel's own unit is hidden all the same.
        API.RemoveAds24h = true;

        panel.GetComponent<CollapBannerMREC>()!.ButtonCloseCollapMRec();

        Assert.False(Views(ads).IsVisible(CollapId));
        Assert.False(ads.Mediation.BannerViews.IsVisible(BannerId));
    }

    [Fact]
    public void WithItsOwnRefreshItReloadsAfterEachIntervalWhileOpenAndStopsOnClose()
    {
        using var ads = OpenableGame(AdSceneSettings.Default with { IdCollapBannerMREC = CollapId, CollapStopMRecAutoRefresh = true });
        // Auto-close is pushed out to 100 seconds, since at 5 the panel would be gone before its
        // first ten-second reload.
        RemoteSettings.Collap_MREC_Auto_End_False_value = 100;
        var panel = Panel(ads);
        panel.SetActive(true);
        // With this setting the service's automatic refresh is off for the unit, and the panel
        // issues the loads itself.
        Assert.False(Views(ads).AutoRefresh[CollapId]);

        // No load at 9.8 game seconds and one by 10.2, so opening itself does not count as a load.
        ads.StepGameSeconds(Interval - 0.2);
        Assert.Equal(0, Views(ads).LoadsOf(CollapId));
        ads.StepGameSeconds(0.4);
        Assert.Equal(1, Views(ads).LoadsOf(CollapId));

        panel.GetComponent<CollapBannerMREC>()!.ButtonCloseCollapMRec();
        // Thirty more game seconds would bring further reloads if the refresh outlived the panel;
        // the count stays at 1.
        ads.StepGameSeconds(Interval * 3);
        Assert.Equal(1, Views(ads).LoadsOf(CollapId));
    }

    [Fact]
    public void WithTheUnitNotToBeCreatedOpeningCreatesNothing()
    {
        // The unit has an id here, so it is NotInitCollapMRecId alone that keeps it from being
        // created.
        using var ads = OpenableGame(AdSceneSettings.Default with { IdCollapBannerMREC = CollapId, NotInitCollapMRecId = true });

        Panel(ads).SetActive(true);

        Assert.DoesNotContain(CollapId, Views(ads).Created);
    }

    [Fact]
    public void TheDeveloperKeyOpensThePanel()
    {
        using var ads = OpenableGame();

        // The key press is picked up on the next frame, so one step is needed before the panel is
        // active.
        ads.Game.Host.Press(Key.F6);
        ads.Step();

        Assert.True(Panel(ads).ActiveSelf);
        Assert.True(ads.Logged(DeveloperKeys.CollapPanelLog));
    }
}
