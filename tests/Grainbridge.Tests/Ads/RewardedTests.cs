/*
 * Rewarded adverts are driven end to end: `API.ShowVideo` starts a show, the test raises the
 * mediation notifications by hand, and time is then stepped to let delayed work run. Results are
 * read from the recorded loads and shows, the manager's stored callback and placement, the
 * `ShowAOAAppLeaving` flag and the analytics events. Tests that need an advert start from
 * `ReadyGame`; those about missing adverts boot a game and raise no load. Load counts are taken
 * just before the step under test, so that earlier loads do not matter.
 */
using Grainbridge.Scenes;

namespace Grainbridge.Tests.Ads;

/// <summary>The rewarded advert: shown on request, completed by the reward and not by the closing, reloaded with back-off.</summary>
public class RewardedTests
{
    private const string Placement = "double_coins";

    /// <summary>
    /// Boots an initialised game whose rewarded and app-open adverts are both loaded. The caller
    /// owns the result and must dispose it. The setting of 30 is shared static state and is shorter
    /// than the 60 seconds away used in the closing test.
    /// </summary>
    private static AdGame ReadyGame()
    {
        var ads = AdGame.Boot(AdSceneSettings.Default with { Show_inter_focus_ads = false }).Initialized();
        RemoteSettings.open_ad_capping_time_value = 30;
        ads.Mediation.Reward.RaiseLoaded();
        ads.Mediation.Open.RaiseLoaded();
        return ads;
    }

    [Fact]
    public void AShowMarksTheAppAsLeftStoresTheCallbackAndReportsThePlacement()
    {
        using var ads = ReadyGame();
        int rewards = 0;

        API.ShowVideo(() => rewards++, Placement);

        Assert.Single(ads.Mediation.Reward.Shows);
        Assert.True(ads.Api.ShowAOAAppLeaving);
        Assert.NotNull(ads.Manager._onVideoRewarded);
        Assert.True(ads.OverlayShown);
        Assert.Equal(1, ads.Analytics.Count("af_rewarded_available", Placement));
        // The show alone grants nothing, because no reward notification has been raised yet.
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void ClosedBeforeTheRewardNoCallbackAReloadHalfASecondLaterAndTheNextAppOpenAttemptShowsNothing()
    {
        using var ads = ReadyGame();
        int rewards = 0;
        API.ShowVideo(() => rewards++, Placement);
        ads.Mediation.Reward.RaiseDisplayed();
        int loads = ads.Mediation.Reward.Loads.Count;

        ads.Mediation.Reward.RaiseHidden();
        // The two steps straddle the half second: nothing at 0.4, one new load by 0.6.
        ads.StepGameSeconds(0.4);
        Assert.Equal(loads, ads.Mediation.Reward.Loads.Count);
        ads.StepGameSeconds(0.2);
        Assert.Equal(loads + 1, ads.Mediation.Reward.Loads.Count);

        // Three more seconds give a late callback time to appear. The flag stays set, because
        // closing without a reward does not clear it.
        ads.StepSeconds(3);
        Assert.Equal(0, rewards);
        Assert.True(ads.Api.ShowAOAAppLeaving);

        ads.Runtime.NotifyPause(true);
        ads.MoveWallClock(60);
        ads.Runtime.NotifyPause(false);
        ads.StepGameSeconds(1.1);
        // `ReadyGame` loaded the app-open advert, so the empty list comes from the flag and not
        // from a missing advert. That one return to the app also uses the flag up.
        Assert.Empty(ads.Mediation.Open.Shows);
        Assert.False(ads.Api.ShowAOAAppLeaving);
    }

    [Fact]
    public void ARewardWhileTheAdvertIsUpRunsTheCallbackAFifthOfASecondOfRealTimeLater()
    {
        using var ads = ReadyGame();
        int rewards = 0;
        API.ShowVideo(() => rewards++, Placement);
        ads.Mediation.Reward.RaiseDisplayed();
        // Game time stands still from here, so a callback scheduled on it would never run. The
        // steps reach 0.15 and then 0.25 seconds, either side of the 0.2 second delay.
        ads.Runtime.Clock.TimeScale = 0;

        ads.Mediation.Reward.RaiseReward();
        // Taken before any stepping, so the two dates checked below must carry the moment of the
        // reward and not the later moment of the callback.
        var rewardedAt = ads.Clock.Now;
        ads.StepSeconds(0.15);
        Assert.Equal(0, rewards);
        ads.StepSeconds(0.1);

        Assert.Equal(1, rewards);
        Assert.Null(ads.Manager._onVideoRewarded);
        Assert.False(ads.OverlayShown);
        Assert.Equal(rewardedAt, ads.Api.dateShowFull);
        Assert.Equal(rewardedAt, ads.Api.dateShowAdBreak);
        Assert.Equal(1, ads.Analytics.Count("af_rewarded_completed", Placement));
        Assert.True(ads.Logged(MediationManager.RewardReceivedLog));
    }

    [Fact]
    public void AfterTheRewardTheFlagClearsAndALoadIsAskedForOneSecondLater()
    {
        using var ads = ReadyGame();
        API.ShowVideo(null, Placement);
        ads.Mediation.Reward.RaiseReward();
        int loads = ads.Mediation.Reward.Loads.Count;

        // The delays add up: 0.2 seconds to the callback and 1 more to the clearing make 1.2. The
        // checks fall at 1.1 and 1.25 seconds.
        ads.StepSeconds(1.1);
        Assert.True(ads.Api.ShowAOAAppLeaving);
        Assert.Equal(loads, ads.Mediation.Reward.Loads.Count);

        ads.StepSeconds(0.15);
        Assert.False(ads.Api.ShowAOAAppLeaving);
        Assert.Equal(loads + 1, ads.Mediation.Reward.Loads.Count);
    }

    [Fact]
    public void ARewardAlsoRestartsTheInterstitialCappingAndTheBreakSpacing()
    {
        using var ads = ReadyGame();
        ads.Mediation.Inter.RaiseLoaded();
        // The true answer is the baseline. No time is stepped before the second call, so the
        // change to false follows from the rewarded show and its reward.
        Assert.True(API.Check_Show_AdBreak(null, "BreakAd"));

        API.ShowVideo(null, Placement);
        ads.Mediation.Reward.RaiseReward();

        Assert.False(API.Check_Show_AdBreak(null, "BreakAd"));
    }

    [Fact]
    public void WithNothingReadyTheNoticeStartsOverALoadIsAskedForAndTheCallbackIsDropped()
    {
        // No load is raised, so the rewarded units report not ready and the shows below take the
        // failing path.
        using var ads = AdGame.Boot().Initialized();
        var notice = ads.Api.Noti_Load_Ads_Fail!;
        int rewards = 0;
        API.ShowVideo(() => rewards++, Placement);
        Assert.True(notice.ActiveSelf);
        int loads = ads.Mediation.Reward.Loads.Count;
        ads.StepSeconds(1);

        int enables = 0;
        var watcher = notice.AddComponent<EnableCounter>();
        // The subscription comes after the component is added, so an enable caused by adding it is
        // not counted. The notice is already active, so one enable means that it was switched off
        // and on again.
        watcher.Turned += () => enables++;
        API.ShowVideo(() => rewards++, "second");

        Assert.Equal(1, enables);
        Assert.True(notice.ActiveSelf);
        Assert.Equal(loads + 1, ads.Mediation.Reward.Loads.Count);
        Assert.Empty(ads.Mediation.Reward.Shows);
        Assert.Null(ads.Manager._onVideoRewarded);
        // The failed second request still replaces the stored placement, although its callback is
        // dropped.
        Assert.Equal("second", ads.Manager._placementReward);
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void WithoutANoticeANotReadyShowOnlyAsksForALoad()
    {
        using var ads = AdGame.Boot().Initialized();
        // The notice is optional: the show must skip it when null and still ask for a load.
        ads.Api.Noti_Load_Ads_Fail = null;
        int loads = ads.Mediation.Reward.Loads.Count;

        API.ShowVideo(null, Placement);

        Assert.Equal(loads + 1, ads.Mediation.Reward.Loads.Count);
        Assert.Empty(ads.Mediation.Reward.Shows);
    }

    [Fact]
    public void ADisplayFailureReloadsHalfASecondLaterHidesTheOverlayAndGrantsNothing()
    {
        using var ads = ReadyGame();
        int rewards = 0;
        API.ShowVideo(() => rewards++, Placement);
        int loads = ads.Mediation.Reward.Loads.Count;

        ads.Mediation.Reward.RaiseDisplayFailed();
        // The overlay goes at once, before any time is stepped, while the reload waits for its
        // half second.
        Assert.False(ads.OverlayShown);
        ads.StepGameSeconds(0.6);

        Assert.Equal(loads + 1, ads.Mediation.Reward.Loads.Count);
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void LoadFailuresBackOffAndALoadResetsTheCount()
    {
        using var ads = AdGame.Boot().Initialized();
        var delays = new List<double>();
        // Each round fails one load and measures the time until the next request. The wait doubles
        // from 2 seconds up to 64: the third failure waits 8, the sixth 64, and the seventh stays
        // at 64 instead of 128. Rounding absorbs the frame in which the request lands.
        for (int failure = 1; failure <= 7; failure++)
        {
            int loads = ads.Mediation.Reward.Loads.Count;
            ads.Mediation.Reward.RaiseLoadFailed();
            double start = ads.Clock.TimeAsDouble;
            ads.Game.Host.StepUntil(() => ads.Mediation.Reward.Loads.Count > loads);
            delays.Add(Math.Round(ads.Clock.TimeAsDouble - start));
        }

        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64 }, delays);
        // Failures may be reported under either event name, so the sum is fixed and the split is
        // not.
        Assert.Equal(7, ads.Analytics.Count("ads_Reward_fail") + ads.Analytics.Count("af_rewarded_load_fail"));

        ads.Mediation.Reward.RaiseLoaded();
        Assert.Equal(0, ads.Manager.retryAttempt_video);
        Assert.Equal(1, ads.Analytics.Count("af_rewarded_loaded", "null"));
    }

    [Fact]
    public void ARewardedClickMarksTheAppAsLeft()
    {
        using var ads = ReadyGame();
        API.ShowVideo(null, Placement);
        ads.Mediation.Reward.RaiseReward();
        // The wait passes the 1.2 seconds after which the reward clears the flag, so the click is
        // what sets it again.
        ads.StepSeconds(1.3);
        Assert.False(ads.Api.ShowAOAAppLeaving);

        ads.Mediation.Reward.RaiseClicked();

        Assert.True(ads.Api.ShowAOAAppLeaving);
        Assert.Equal(1, ads.Analytics.Count("show_rewarded_ads_click", Placement));
    }

    /// <summary>
    /// Turns the engine's enable notification into an event, which lets a test count activations of
    /// the object it sits on.
    /// </summary>
    private sealed class EnableCounter : Grainbridge.Engine.Scenes.Component
    {
        public event Action? Turned;

        protected override void OnEnable() => Turned?.Invoke();
    }
}
