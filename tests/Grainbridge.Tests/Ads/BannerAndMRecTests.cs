/*
 * Pins what the mediation manager asks of the ad service for the banner and the medium rectangle.
 * Most tests boot a game on scene settings derived from Units, let the service report itself
 * initialised, which already shows the banner, and then read what the scripted service and
 * analytics recorded. Remote values are changed between those steps, so their place in the order
 * matters. The refresh loops are measured in game time, with a margin on either side of each
 * interval because time moves in whole frames.
 */
using System.Numerics;
using Grainbridge.Engine.Graphics;
using Grainbridge.Ports;
using Grainbridge.Scenes;

namespace Grainbridge.Tests.Ads;

/// <summary>The banner's set-up, gates and own refresh loop; the medium rectangle's placement and own refresh loop.</summary>
public class BannerAndMRecTests
{
    private const string BannerId = "banner-unit";
    private const string MRecId = "mrec-unit";

    /// <summary>
    /// The common starting point: a test changes only the settings it is about, and the two ids are
    /// the keys by which the scripted views are asked.
    /// </summary>
    private static readonly AdSceneSettings Units = AdSceneSettings.Default with { bannerAdUnitId = BannerId, MRecAdUnitId = MRecId };

    [Theory]
    [InlineData(-1, null)]
    [InlineData(319, null)]
    [InlineData(320, 320f)]
    [InlineData(400, 400f)]
    public void TheBannerWidthIsSetOnlyFromThreeHundredAndTwenty(int width, float? set)
    {
        using var ads = AdGame.Boot(Units with { BannerWith = width }).Initialized();

        // Null means that no width was asked for: 319 leaves it unset, while 320 is passed on as
        // it is.
        Assert.Equal(set, ads.Mediation.BannerViews.Width);
    }

    [Fact]
    public void SetUpCreatesTheBannerAtItsPositionColouredNotAdaptiveAndShowsItAtOnce()
    {
        using var ads = AdGame.Boot(Units with { AdBannerViewPosition = AdViewPosition.TopCenter }).Initialized();
        var banner = ads.Mediation.BannerViews;

        Assert.Equal(new[] { BannerId }, banner.Created);
        Assert.Equal(AdViewPosition.TopCenter, banner.Position);
        Assert.Equal(Color.Black, banner.Background);
        Assert.Equal("false", banner.ExtraParameters["adaptive_banner"]);
        Assert.True(banner.AutoRefresh[BannerId]);
        // No test code has called ShowBanner: initialisation alone brings the banner up and logs
        // the one show event.
        Assert.True(banner.IsVisible(BannerId));
        Assert.Equal(1, ads.Analytics.Count("ads_Banner_show"));
    }

    [Theory]
    [InlineData("remote switch off")]
    [InlineData("ad-free")]
    [InlineData("format switch off")]
    public void AClosedGateKeepsTheBannerDown(string gate)
    {
        // The format switch is a scene setting, so it has to be in place before the boot. The
        // other two gates are closed after the boot but before initialisation, which would
        // otherwise show the banner.
        using var ads = AdGame.Boot(gate == "format switch off" ? Units with { IsShowBanner = false } : Units);
        if (gate == "remote switch off")
        {
            RemoteSettings.turn_on_banner_ad = false;
        }
        else if (gate == "ad-free")
        {
            API.RemoveAds24h = true;
        }

        ads.Initialized();
        // Initialisation has had its chance to show the banner; an explicit request must be held
        // back as well and log no show.
        ads.Manager.ShowBanner();

        Assert.False(ads.Mediation.BannerViews.IsVisible(BannerId));
        Assert.Equal(0, ads.Analytics.Count("ads_Banner_show"));
    }

    [Fact]
    public void TheAdFreeFlagTakesTheBannerAndTheMRecDown()
    {
        using var ads = AdGame.Boot(Units).Initialized();
        ads.Manager.ShowMRecAds("Win");

        API.EnableNoAds24h();
        // Asks for the banner after the flag is set, so the check below also fails if a later
        // request can bring it back.
        API.ShowBanner();

        Assert.False(ads.Mediation.BannerViews.IsVisible(BannerId));
        Assert.False(ads.Mediation.MRecViews.IsVisible(MRecId));
    }

    [Fact]
    public void TheOwnBannerLoopLoadsAfterEachIntervalAndStopsWhenHidden()
    {
        using var ads = AdGame.Boot(Units with { StopBannerAutoRefresh = true }).Initialized();
        RemoteSettings.banner_ad_load_camping_time_value = 10;
        // Initialisation has already shown the banner once; showing it again starts the wait
        // afresh, so the times below count from here.
        ads.Manager.ShowBanner();
        var banner = ads.Mediation.BannerViews;

        Assert.False(banner.AutoRefresh[BannerId]);
        Assert.Equal(0, banner.LoadsOf(BannerId));
        ads.StepGameSeconds(9.9);
        Assert.Equal(0, banner.LoadsOf(BannerId));
        // Crosses the ten-second mark: no load at 9.9 seconds, the first by 10.1 and the second by
        // 20.1. Unlike the medium rectangle's loop, this one waits a full interval before its
        // first load.
        ads.StepGameSeconds(0.2);
        Assert.Equal(1, banner.LoadsOf(BannerId));
        ads.StepGameSeconds(10);
        Assert.Equal(2, banner.LoadsOf(BannerId));

        ads.Manager.HideBanner();
        // Three intervals long, so a loop that outlived the hiding would show up in the count.
        ads.StepGameSeconds(30);
        Assert.Equal(2, banner.LoadsOf(BannerId));
    }

    [Fact]
    public void ShowingTheBannerAgainRestartsTheLoopInsteadOfAddingOne()
    {
        using var ads = AdGame.Boot(Units with { StopBannerAutoRefresh = true }).Initialized();
        RemoteSettings.banner_ad_load_camping_time_value = 10;
        ads.StepGameSeconds(5);

        // Comes five seconds after the show at initialisation. The new wait ends near 15 seconds,
        // so there is no load yet at 14.9, and by 25.1 there are two, near 15 and 25. A ten-second
        // loop left over from the start would add loads near 10 and 20.
        ads.Manager.ShowBanner();
        ads.StepGameSeconds(9.9);
        Assert.Equal(0, ads.Mediation.BannerViews.LoadsOf(BannerId));
        ads.StepGameSeconds(10.2);
        Assert.Equal(2, ads.Mediation.BannerViews.LoadsOf(BannerId));
    }

    [Fact]
    public void GetHeightBannerReturnsTheLayoutWidth()
    {
        using var ads = AdGame.Boot(Units).Initialized();
        // The four values all differ, so the 320 checked below can only be the third of them.
        ads.Mediation.BannerViews.Layout = new AdViewLayout(110, 910, 320, 50);

        Assert.Equal(320f, ads.Manager.GetHeightBanner());
    }

    [Fact]
    public void BannerNotificationsReachAnalytics()
    {
        using var ads = AdGame.Boot(Units).Initialized();
        var banner = ads.Mediation.BannerViews;

        banner.RaiseLoaded();
        banner.RaiseLoadFailed();
        banner.RaiseClicked();
        banner.RaiseExpanded();
        banner.RaiseCollapsed();
        banner.RaiseRevenue(0.001);

        Assert.Equal(1, ads.Analytics.Count("ads_Banner_load"));
        Assert.Equal(1, ads.Analytics.Count("ads_Banner_fail"));
        // This event is spelt with a small b, unlike the load, fail and show events; the count is
        // asked for by that exact name.
        Assert.Equal(1, ads.Analytics.Count("ads_banner_click"));
        // The revenue event is recognised by its BANNER parameter, not by an event name.
        Assert.Contains(ads.Analytics.Events, e => e.Parameters.Any(p => p.Text == "BANNER"));
    }

    /// <summary>The placements of the table, at density d and a safe area in pixels.</summary>
    [Theory]
    [InlineData(AdViewPosition.BottomCenter, 0f, 100f, 2f, 1080f, 2000f, 120f, 700f)]
    [InlineData(AdViewPosition.CenterLeft, 40f, 10f, 2f, 1080f, 2000f, 40f, 10f)]
    [InlineData(AdViewPosition.CenterLeft, 60f, 0f, 2f, 1080f, 2000f, 135f, 750f)]
    [InlineData(AdViewPosition.CenterRight, 60f, 0f, 2f, 1080f, 2000f, 105f, 750f)]
    [InlineData(AdViewPosition.TopLeft, 0f, 100f, 2f, 1080f, 2000f, 0f, 100f)]
    public void CustomMRecPlacements(AdViewPosition position, float x, float y, float density, float areaW, float areaH, float expectedX, float expectedY)
    {
        // Needs no booted game: the position and offsets are set on the manager, and the density
        // and safe area are passed in.
        var manager = new MediationManager { AdMRecViewPosition = position, MrecPosX = x, MrecPosY = y };

        // The pixel area is divided by the density: 1080 by 2000 at density 2 gives 540 by 1000.
        // For the bottom centre, a 300 by 250 rectangle starts at (540 - 300) / 2 = 120 across and
        // 1000 - 250 - 100 / 2 = 700 down. An offset of 60 puts the left and right placements 15
        // to either side of that 120, at 135 and 105.
        var at = manager.MRecCustomPosition(density, new Vector2(areaW, areaH));

        Assert.Equal(new Vector2(expectedX, expectedY), at);
    }

    [Theory]
    [InlineData(AdViewPosition.Centered)]
    [InlineData(AdViewPosition.BottomCenter)]
    [InlineData(AdViewPosition.CenterLeft)]
    public void WithoutOffsetsTheMRecGoesToItsNamedPosition(AdViewPosition position)
    {
        using var ads = AdGame.Boot(Units with { AdMRecViewPosition = position }).Initialized();

        ads.Manager.ShowMRecAds("Setting");

        Assert.Equal(position, ads.Mediation.MRecViews.Position);
        // Units leaves both offsets at their defaults, so the service gets the named position and
        // no coordinates.
        Assert.Null(ads.Mediation.MRecViews.Custom);
        Assert.True(ads.Mediation.MRecViews.IsVisible(MRecId));
        Assert.Equal("Setting", ads.Manager._placementMRec);
    }

    [Fact]
    public void ShowMRecAdsPlacesFromTheWindowsSafeAreaAndTheServicesDensity()
    {
        using var ads = AdGame.Boot(Units with { AdMRecViewPosition = AdViewPosition.BottomCenter, MrecPosY = 100 }).Initialized();
        // Density and window size change after initialisation, so the placement has to read them
        // when the rectangle is shown.
        ads.Mediation.ScreenDensity = 2;
        ads.Runtime.Screen.Resize(1080, 1920);

        ads.Manager.ShowMRecAds("Win");

        // The window is 540 by 960 once divided by the density; the offset of 100 pixels becomes
        // the 50 taken off last.
        Assert.Equal((120f, 960f - 250 - 50), ads.Mediation.MRecViews.Custom);
    }

    [Fact]
    public void TheMRecSwitchOffShowsNothingWhileTheLoadedFlagIsNotTested()
    {
        using var ads = AdGame.Boot(Units).Initialized();
        Assert.False(ads.Manager.MRecIsLoaded);

        ads.Manager.ShowMRecAds("Win");
        Assert.True(ads.Mediation.MRecViews.IsVisible(MRecId));
        // Hidden before the switch goes off, so that the last check sees only what the second
        // request did.
        ads.Manager.HideMRecAds();

        RemoteSettings.turn_on_mrec_ad = false;
        ads.Manager.ShowMRecAds("Win");
        Assert.False(ads.Mediation.MRecViews.IsVisible(MRecId));
    }

    [Fact]
    public void TheOwnMRecLoopLoadsAtOnceThenEveryIntervalUntilHidden()
    {
        using var ads = AdGame.Boot(Units with { StopMRecAutoRefresh = true }).Initialized();
        RemoteSettings.mrec_ad_load_camping_time_value = 10;
        var mrec = ads.Mediation.MRecViews;
        Assert.False(mrec.AutoRefresh[MRecId]);

        ads.Manager.ShowMRecAds("Win");
        // The first load needs one frame to run, not an interval.
        ads.Step();
        Assert.Equal(1, mrec.LoadsOf(MRecId));
        ads.StepGameSeconds(9.8);
        Assert.Equal(1, mrec.LoadsOf(MRecId));
        // Loads fall at the start, near 10 seconds and near 20: still one at 9.8, two by 10.1 and
        // three by 20.1.
        ads.StepGameSeconds(0.3);
        Assert.Equal(2, mrec.LoadsOf(MRecId));
        ads.StepGameSeconds(10);
        Assert.Equal(3, mrec.LoadsOf(MRecId));

        ads.Manager.HideMRecAds();
        ads.StepGameSeconds(30);
        Assert.Equal(3, mrec.LoadsOf(MRecId));
        Assert.False(mrec.IsVisible(MRecId));
    }

    [Fact]
    public void MRecNotificationsSetTheLoadedFlagAndReportTheLatestPlacement()
    {
        using var ads = AdGame.Boot(Units).Initialized();
        var mrec = ads.Mediation.MRecViews;
        // The placement given here is the one the click event must carry; the load and fail events
        // are counted without one.
        ads.Manager.ShowMRecAds("LoseManager");

        mrec.RaiseLoaded();
        mrec.RaiseClicked();
        mrec.RaiseLoadFailed();

        // Checked after the failed load, so a failure that follows a load must leave the flag set.
        Assert.True(ads.Manager.MRecIsLoaded);
        Assert.Equal(1, ads.Analytics.Count("ads_MRec_load"));
        Assert.Equal(1, ads.Analytics.Count("ads_MRec_click", "LoseManager"));
        Assert.Equal(1, ads.Analytics.Count("ads_MRec_fail"));
    }
}
