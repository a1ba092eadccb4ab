/*
 * Checks the static API through which the game asks for adverts, along with start-up, the focus
 * interstitial and the connectivity watch. A request passes a row of gates: marketing mode, the
 * ad-free flag, the remote switches, the hold-back after leaving the app, and the capping. A
 * refused interstitial request runs its callback at once, whereas a shown one runs it after the
 * close. Tests reach a gate by setting the stamps, flags or clock directly, and usually have an
 * interstitial ready so that a refusal can't be blamed on a missing one.
 */
using Grainbridge.Scenes;

namespace Grainbridge.Tests.Ads;

/// <summary>The facade's gates, capping, hold-back, start-up order, focus interstitial and connectivity watch.</summary>
public class FacadeTests
{
    /// <summary>
    /// Logged for a request even when the capping then refuses it, while the second event needs the
    /// capping to pass. The gap between the two counts is the number of capped requests.
    /// </summary>
    private const string CallShow = "af_inters_call_show";
    private const string PassedCapping = "af_inters_passed_capping_time";

    /// <summary>
    /// One second short is refused and the exact time passes. The -3600 case puts the last show an
    /// hour in the future, as after the clock was set back, and is refused too.
    /// </summary>
    [Theory]
    [InlineData(AdGame.InterCapping - 1, false)]
    [InlineData(AdGame.InterCapping, true)]
    [InlineData(-3600, false)]
    public void TheCappingSinceTheLastInterstitialPassesAtExactlyItsTime(int secondsSinceLast, bool passes)
    {
        using var ads = AdGame.Boot().WithInterstitialReady();
        ads.Api.dateShowFull = ads.Clock.Now.AddSeconds(-secondsSinceLast);
        int calls = 0;

        API.ShowFull(() => calls++, "null");

        Assert.Equal(1, ads.Analytics.Count(CallShow, "null"));
        Assert.Equal(passes ? 1 : 0, ads.Analytics.Count(PassedCapping, "null"));
        Assert.Equal(passes ? 1 : 0, ads.Mediation.Inter.Shows.Count);
        // A refused request calls back immediately. A shown one has not yet called back here,
        // because the advert is never closed in this test.
        Assert.Equal(passes ? 0 : 1, calls);
    }

    [Fact]
    public void TwoRequestsInsideTheCappingShowOnceAndTheSecondRunsItsCallbackAtOnce()
    {
        using var ads = AdGame.Boot().WithInterstitialReady();
        int first = 0, second = 0;

        API.ShowFull(() => first++, "null");
        ads.Mediation.Inter.RaiseDisplayed();
        ads.Mediation.Inter.RaiseHidden();
        // The next interstitial is loaded before the second request, so the capping is the only
        // thing left to refuse it. The quarter second after it gives the first callback time to
        // run.
        ads.Mediation.Inter.RaiseLoaded();
        ads.StepSeconds(0.25);
        API.ShowFull(() => second++, "null");

        Assert.Equal((1, 1), (first, second));
        Assert.Single(ads.Mediation.Inter.Shows);
        Assert.Equal(2, ads.Analytics.Count(CallShow));
        Assert.Equal(1, ads.Analytics.Count(PassedCapping));
    }

    [Fact]
    public void TheFirstRequestOfALaunchPassesHoweverRecentlyTheLastLaunchShowedOne()
    {
        using var ads = AdGame.Boot().WithInterstitialReady();
        API.ShowFull(null, "null");
        ads.Mediation.Inter.RaiseHidden();
        using var next = ads.Game.Restart();
        next.Step();

        // The stamp left by the show is not carried over as it was: the new launch starts with one
        // at least 23 hours old. It is read through API.Instance because ads still refers to the
        // earlier launch.
        Assert.True(next.Runtime.Clock.Now - API.Instance!.dateShowFull >= TimeSpan.FromHours(23));
    }

    [Fact]
    public void AfterLeavingTheAppRequestsAreHeldBackForFourteenSecondsOfGameTime()
    {
        using var ads = AdGame.Boot().WithInterstitialReady();
        API.AppLeaving = 15;
        ads.Runtime.NotifyFocus(true);
        double start = ads.Clock.TimeAsDouble;
        int calls = 0;

        var seen = new List<int>();
        // Each turn makes one request, asks for the countdown again and steps one game second. The
        // limit of 20 seconds ends the loop if no advert ever shows.
        while (ads.Mediation.Inter.Shows.Count == 0 && ads.Clock.TimeAsDouble - start < 20)
        {
            int lines = ads.Runtime.Log.Lines.Count;
            API.ShowFull(() => calls++, "null");
            API.AppLeavingCount();
            // Takes only the lines logged by the two calls above, not those written while time is
            // stepped.
            seen.AddRange(ads.Runtime.Log.Lines.Skip(lines).Where(l => l.Text.StartsWith("AppLeaving: ")).Select(l => int.Parse(l.Text["AppLeaving: ".Length..])));
            ads.StepGameSeconds(1);
        }

        // Each value from 14 down to 1 appears once, so calling AppLeavingCount on every turn
        // neither restarts nor speeds up the countdown.
        Assert.Equal(Enumerable.Range(1, 14).Reverse(), seen);
        // Fourteen seconds are held back. The upper bound leaves room for the one-second step the
        // loop still takes after the request that shows.
        Assert.InRange(ads.Clock.TimeAsDouble - start, 14, 15.1);
        Assert.Equal(14, calls);
        Assert.False(API.countingDown);
    }

    [Fact]
    public void NoCountdownWhileGameTimeStandsStill()
    {
        using var ads = AdGame.Boot();
        ads.Clock.TimeScale = 0;
        API.AppLeaving = 15;
        // The first decrement, 15 to 14, happens at once even with time stopped. The later ones
        // take a game second each, so two seconds after resuming the value is 12.
        API.AppLeavingCount();
        ads.StepSeconds(5);

        Assert.Equal(14, API.AppLeaving);
        ads.Clock.TimeScale = 1;
        ads.StepGameSeconds(2);
        Assert.Equal(12, API.AppLeaving);
    }

    [Fact]
    public void MarketingModeShowsNothingNeverStartsTheServiceAndWaitsTheFullTwentySeconds()
    {
        using var ads = AdGame.Boot(new AdSceneSettings { Mode_maketing = true });
        int full = 0, video = 0;

        API.ShowFull(() => full++, "null");
        API.ShowVideo(() => video++, "reward");

        Assert.Equal((1, 1), (full, video));
        Assert.True(ads.Logged("Mode_maketing"));
        // No request event is logged, so marketing mode turns requests away before analytics hears
        // of them, yet both callbacks still run.
        Assert.DoesNotContain(ads.Analytics.Events, e => e.Name.StartsWith("af_"));
        // StartSDK is still waiting at 19.5 game seconds and gone by 20.5, without having
        // initialized the service.
        ads.StepGameSeconds(19.5);
        Assert.Contains(ads.Runtime.Routines.Running, r => r.Name == "StartSDK");
        ads.StepGameSeconds(1);
        Assert.DoesNotContain(ads.Runtime.Routines.Running, r => r.Name == "StartSDK");
        Assert.Equal(0, ads.Mediation.InitializeCalls);
    }

    [Fact]
    public void StartUpStartsTheServiceAfterAnalyticsAndStopsWaitingOnceItIsReady()
    {
        using var ads = AdGame.Boot();
        Assert.True(ads.Api.AnalyticsController!.AnalyticsInitDone);
        ads.Step();
        Assert.Equal(1, ads.Mediation.InitializeCalls);
        Assert.Equal("YOUR_SDK_KEY_HERE", ads.Mediation.SdkKey);

        // Completing initialization triggers the first interstitial load directly. The waiting
        // routine notices a little later, within 1.1 game seconds, and does not wait out the
        // twenty.
        ads.Mediation.CompleteInitialization();
        Assert.True(ads.Manager.InitAdsComplete);
        Assert.Single(ads.Mediation.Inter.Loads);
        ads.StepGameSeconds(1.1);
        Assert.DoesNotContain(ads.Runtime.Routines.Running, r => r.Name == "StartSDK");
    }

    [Fact]
    public void WithConsentTheHookStartsTheServiceExactlyOnce()
    {
        using var ads = AdGame.Boot(new AdSceneSettings { Use_Consent = true });
        // The second frame would expose a repeated start, whether from the consent hook or from
        // the ordinary start-up.
        ads.Step(2);

        Assert.Equal(1, ads.Mediation.InitializeCalls);
        Assert.Single(ads.Api.ConsentManager!.GDPRInitDone);
    }

    [Fact]
    public void TheAdFreeFlagRefusesInterstitialsAndMRecsButNotRewardedRequests()
    {
        using var ads = AdGame.Boot().WithInterstitialReady();
        API.EnableNoAds24h();
        Assert.True(API.RemoveAds24h);
        int calls = 0;

        API.ShowFull(() => calls++, "null");
        API.ShowMRecAds("Win");
        // The flag does not stop this one: its call-show event is logged, while the interstitial's
        // callback runs at once and the MREC stays hidden.
        API.ShowVideo(null, "reward");

        Assert.Equal(1, calls);
        Assert.True(ads.Logged("RemoveAds24h"));
        Assert.False(ads.Mediation.MRecViews.Visible);
        Assert.Equal(1, ads.Analytics.Count("af_rewarded_call_show", "reward"));
        API.DisableNoAds24h();
        Assert.False(API.RemoveAds24h);
    }

    [Fact]
    public void BeforeTheFirstRemoteRefreshEverySwitchIsOff()
    {
        using var ads = AdGame.Boot(switchesOn: false).WithInterstitialReady();
        // Set by hand so that the MREC request fails on its switch and not because nothing is
        // loaded; the interstitial is ready for the same reason.
        ads.Manager.MRecIsLoaded = true;
        int calls = 0;

        API.ShowFull(() => calls++, "null");
        API.ShowMRecAds("Win");

        Assert.Equal(1, calls);
        Assert.True(ads.Logged("RemoteSettings.turn_on_inter_ad"));
        Assert.False(API.Check_Show_AdBreak(null, "BreakAd"));
        Assert.False(ads.Mediation.MRecViews.Visible);
        Assert.Empty(ads.Mediation.Inter.Shows);
    }

    /// <summary>
    /// Each refused case drops just one of the three conditions, so none of them can stand in for
    /// another.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    public void ABreakAdNeedsBothCappingsPassedAndALoadedInterstitial(bool interCappingPassed, bool breakCappingPassed, bool loaded, bool expected)
    {
        using var ads = AdGame.Boot().Initialized();
        ads.Mediation.Inter.Ready = loaded;
        // A passed capping is placed exactly at its limit, a failed one a single second ago.
        ads.Api.dateShowFull = ads.Clock.Now.AddSeconds(interCappingPassed ? -AdGame.InterCapping : -1);
        ads.Api.dateShowAdBreak = ads.Clock.Now.AddSeconds(breakCappingPassed ? -AdGame.BreakCapping : -1);

        // The callback throws if it is run, so this also shows that the check only answers: it
        // neither invokes the callback nor shows an advert.
        Assert.Equal(expected, API.Check_Show_AdBreak(() => throw new InvalidOperationException("never invoked"), "BreakAd"));
        Assert.Empty(ads.Mediation.Inter.Shows);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RegainingFocusOffersAnInterstitialOnlyWithTheFocusSwitchOn(bool focusSwitch)
    {
        using var ads = AdGame.Boot().WithInterstitialReady();
        ads.Runtime.Settings.SetInt(RemoteSettings.turn_on_focus_ads, focusSwitch ? 1 : 0);

        ads.Runtime.NotifyFocus(true);
        // The offer is not made inside the focus notification itself, so a short stretch of game
        // time is stepped before counting.
        ads.StepGameSeconds(0.2);

        // The log line is written when the switch is off, which is why the expectation is negated.
        Assert.Equal(!focusSwitch, ads.Logged("RemoteConfigKey.turn_off_focus_ads.GetValueBoolean() False"));
        Assert.Equal(focusSwitch ? 1 : 0, ads.Analytics.Count(CallShow, API.FocusPlacement));
        Assert.Equal(focusSwitch ? 1 : 0, ads.Mediation.Inter.Shows.Count);
    }

    [Fact]
    public void TheConnectivityWatchStopsTheGameWithinFiveSecondsAndKeepsThePanelUpAfterTheNetworkReturns()
    {
        using var ads = AdGame.Boot(new AdSceneSettings { CheckConnectedToInternet = true });
        var panel = ads.Api.ConnectedToInternet!;
        Assert.False(panel.ActiveSelf);

        ads.Reachability.Online = false;
        // The watch looks at the network at intervals of game time, so five game seconds are
        // enough for it to open the panel, which stops time.
        ads.StepGameSeconds(5);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, ads.Clock.TimeScale);

        ads.Reachability.Online = true;
        // Real seconds, because game time is at a standstill. The network's return alone does not
        // close the panel; only OK does.
        ads.StepSeconds(30);
        Assert.True(panel.ActiveSelf);

        panel.GetComponent<PanelNotInternet>()!.BtnOk();
        // Stepping past another five game seconds gives the watch time to look again; with the
        // network back, it leaves the panel closed.
        ads.StepGameSeconds(5.1);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, ads.Clock.TimeScale);
    }
}
