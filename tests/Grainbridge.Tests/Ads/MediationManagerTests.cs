/*
 * Checks what the mediation manager does after the scripted service reports that an interstitial
 * was hidden, failed to display, failed to load or earned revenue. Requests enter through
 * API.ShowFull; the manager keeps the callback, runs it once when the advert ends and schedules
 * the next load. Without a ready interstitial but with a loaded MREC, it falls back to the fake
 * interstitial. Callbacks and the fake advert's close button run on real time, while load retries
 * run on game time, so the choice of StepSeconds or StepGameSeconds matters.
 */
using Grainbridge.Engine.Timing;

namespace Grainbridge.Tests.Ads;

/// <summary>The mediation manager's interstitial, fake interstitial, retries and revenue on a scripted service.</summary>
public class MediationManagerTests
{
    [Fact]
    public void AClosedInterstitialStampsBothCappingsCallsBackAfterAFifthOfASecondAndReloadsASecondLater()
    {
        using var ads = AdGame.Boot().WithInterstitialReady();
        int calls = 0;
        API.ShowFull(() => calls++, "null");
        Assert.True(ads.Api.ShowAOAAppLeaving);
        Assert.Single(ads.Mediation.Inter.Shows);
        int loadsAtShow = ads.Mediation.Inter.Loads.Count;

        // Puts 40 seconds between show and close, so the stamps below can only match the moment of
        // closing.
        ads.MoveWallClock(40);
        ads.Mediation.Inter.RaiseHidden();
        var hiddenAt = ads.Clock.Now;
        Assert.Equal(hiddenAt, ads.Api.dateShowFull);
        Assert.Equal(hiddenAt, ads.Api.dateShowAdBreak);

        // The callback is due about 0.2 seconds after the close: not yet at 0.15, done by 0.25.
        ads.StepSeconds(0.15);
        Assert.Equal(0, calls);
        ads.StepSeconds(0.1);
        Assert.Equal(1, calls);
        Assert.Null(ads.Manager._onFullClosed);
        Assert.False(ads.OverlayShown);
        Assert.Equal(loadsAtShow, ads.Mediation.Inter.Loads.Count);
        Assert.True(ads.Api.ShowAOAAppLeaving);

        // The reload comes about a second after the callback, and only then does
        // ShowAOAAppLeaving, raised at the show, drop again.
        ads.StepSeconds(1);
        Assert.Equal(loadsAtShow + 1, ads.Mediation.Inter.Loads.Count);
        Assert.False(ads.Api.ShowAOAAppLeaving);
    }

    [Fact]
    public void TheCallbackOfAClosedInterstitialRunsOnRealTimeEvenWithTheGameStopped()
    {
        using var ads = AdGame.Boot().WithInterstitialReady();
        int calls = 0;
        API.ShowFull(() => calls++, "null");
        // Stopped before the close is reported, so a delay counted on game time would never
        // finish.
        Time.TimeScale = 0;
        ads.Mediation.Inter.RaiseHidden();
        ads.StepSeconds(0.3);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void ADisplayFailureTakesTheOverlayDownRunsTheRequestsCallbackOnceAndReloadsHalfASecondLater()
    {
        using var ads = AdGame.Boot().WithInterstitialReady();
        int calls = 0;
        API.ShowFull(() => calls++, "null");
        Assert.True(ads.OverlayShown);
        int loads = ads.Mediation.Inter.Loads.Count;

        // No step follows: the overlay, the callback and the clearing of the stored callback are
        // all dealt with inside this event.
        ads.Mediation.Inter.RaiseDisplayFailed();
        Assert.False(ads.OverlayShown);
        Assert.Equal(1, calls);
        Assert.Null(ads.Manager._onFullClosed);

        // No reload at 0.45 game seconds, one by 0.55.
        ads.StepGameSeconds(0.45);
        Assert.Equal(loads, ads.Mediation.Inter.Loads.Count);
        ads.StepGameSeconds(0.1);
        Assert.Equal(loads + 1, ads.Mediation.Inter.Loads.Count);
        // A hidden event arriving after the failure finds no stored callback, so the count stays
        // at 1.
        ads.Mediation.Inter.RaiseHidden();
        ads.StepSeconds(0.5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void FailedLoadsAreRetriedAfter2To64SecondsOfGameTimeAndALoadStartsAgainAt2()
    {
        using var ads = AdGame.Boot().Initialized();
        var inter = ads.Mediation.Inter;
        var waits = new List<double>();
        // Each failure doubles the wait up to a ceiling: the first gives 2 seconds, the sixth 64,
        // and the seventh stays at 64. Rounding absorbs the part of a frame by which a load can be
        // late.
        for (int failure = 0; failure < 7; failure++)
        {
            int loads = inter.Loads.Count;
            inter.RaiseLoadFailed();
            double start = ads.Clock.TimeAsDouble;
            ads.Game.Host.StepUntil(() => inter.Loads.Count > loads);
            waits.Add(Math.Round(ads.Clock.TimeAsDouble - start));
        }

        Assert.Equal([2, 4, 8, 16, 32, 64, 64], waits);

        // A successful load resets the series, so the next failure waits 2 seconds again and not
        // 64. The reload is therefore in by 2.1.
        inter.RaiseLoaded();
        inter.Ready = false;
        int before = inter.Loads.Count;
        inter.RaiseLoadFailed();
        ads.StepGameSeconds(2.1);
        Assert.Equal(before + 1, inter.Loads.Count);
    }

    [Theory]
    [InlineData(20, true)]
    [InlineData(10, false)]
    public void TheFakeInterstitialNeedsFifteenSecondsSinceTheLastOne(int secondsSinceLast, bool shown)
    {
        using var ads = AdGame.Boot().Initialized();
        ads.Mediation.MRecViews.RaiseLoaded();
        // No interstitial is ready but an MREC is loaded, so only the age of this stamp decides:
        // 20 seconds is enough, 10 is not, and a refusal calls back at once.
        ads.Manager.dateShowInterMREC = ads.Clock.Now.AddSeconds(-secondsSinceLast);
        int calls = 0;

        API.ShowFull(() => calls++, "null");

        Assert.Equal(shown, ads.Manager.Inter_Fake_MREC!.ActiveSelf);
        Assert.Equal(shown ? 0 : 1, calls);
    }

    /// <summary>
    /// The earlier scale comes back, 0.5 to 0.5, except that 0 becomes 1, since restoring 0 would
    /// leave the game stopped.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    public void TheFakeInterstitialStopsTheGameShowsItsCloseAfterASecondAndRestoresTheTimeScale(float before, float after)
    {
        using var ads = AdGame.Boot().Initialized();
        ads.Mediation.MRecViews.RaiseLoaded();
        int calls = 0;
        Time.TimeScale = before;
        API.ShowFull(() => calls++, "null");
        var m = ads.Manager;

        Assert.Equal(0f, Time.TimeScale);
        Assert.True(ads.Mediation.MRecViews.Visible);
        // Real seconds, as the scale is now 0. The loading mark stands in the button's place at
        // 0.9 seconds and has been swapped for it by 1.1.
        ads.StepSeconds(0.9);
        Assert.False(m.Btn_Inter_Fake_MREC!.ActiveSelf);
        Assert.True(m.Loading_Btn_Inter_Fake_MREC!.ActiveSelf);
        ads.StepSeconds(0.2);
        Assert.True(m.Btn_Inter_Fake_MREC.ActiveSelf);
        Assert.False(m.Loading_Btn_Inter_Fake_MREC.ActiveSelf);

        ads.Game.Host.Tap(m.Btn_Inter_Fake_MREC);
        // Covers the delay between the tap and the callback.
        ads.StepSeconds(0.3);

        Assert.Equal(after, Time.TimeScale);
        Assert.False(m.Inter_Fake_MREC!.ActiveSelf);
        Assert.False(ads.Mediation.MRecViews.Visible);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void PaidRevenueReachesAnalyticsWithTheServicesCountryAndCountsTowardsEngagement()
    {
        using var ads = AdGame.Boot(kobal: true).WithInterstitialReady();
        ads.Mediation.CountryCode = "IS";
        // Five paid impressions give five ad_impression events but a single ad_engagement_value_5.
        for (int i = 0; i < 5; i++)
        {
            ads.Mediation.Inter.RaiseRevenue(0.01);
        }

        var impression = ads.Analytics.Events.First(e => e.Name == "ad_impression");
        Assert.Contains(impression.Parameters, p => p.Key == "country_code" && p.Text == "IS");
        Assert.Contains(impression.Parameters, p => p.Key == "ad_format" && p.Text == "INTER");
        Assert.Equal(5, ads.Analytics.Count("ad_impression"));
        Assert.Equal(1, ads.Analytics.Count("ad_engagement_value_5"));

        // Revenue from an MREC is reported as an impression as well, making six, but it does not
        // log the five-impression event a second time.
        ads.Mediation.MRecViews.RaiseRevenue(0.01);
        Assert.Equal(6, ads.Analytics.Count("ad_impression"));
        Assert.Equal(1, ads.Analytics.Count("ad_engagement_value_5"));
    }
}
