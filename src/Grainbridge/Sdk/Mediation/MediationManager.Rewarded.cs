using System.Collections;
using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Timing;
using Grainbridge.Ports;

namespace Grainbridge;

/// <summary>
/// The rewarded format: kept loaded, shown on request, and completed by the reward rather than by the
/// advert's closing, so a player who closes it early gets nothing.
/// </summary>
public partial class MediationManager
{
    public const string RewardReceivedLog = "Rewarded ad received reward";

    public void InitializeRewardedAds()
    {
        if (!IsShowVideo)
        {
            return;
        }

        var rewarded = Service.Rewarded;
        rewarded.Loaded += OnRewardedAdLoadedEvent;
        rewarded.LoadFailed += OnRewardedAdLoadFailedEvent;
        rewarded.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
        rewarded.Displayed += OnRewardedAdToDisplayEvent;
        rewarded.Clicked += OnRewardedAdClickedEvent;
        rewarded.Hidden += OnRewardedAdHiddenEvent;
        rewarded.RewardReceived += OnRewardedAdReceivedRewardEvent;
        rewarded.RevenuePaid += OnRewardedAdRevenuePaidEvent;
        rewarded.Load(ad_Video);
    }

    public void LoadRewardedAd()
    {
        if (!HaveRewardedAd())
        {
            Service.Rewarded.Load(ad_Video);
        }
    }

    public bool HaveRewardedAd() => Service.Rewarded.IsReady(ad_Video);

    /// <summary>Shows a rewarded advert; with none ready the not-ready notice starts over and the callback is dropped.</summary>
    public void ShowRewardedAd(Action? rewardedCallback, string placement)
    {
        _placementReward = placement;
        if (HaveRewardedAd())
        {
            StartTransition();

            API.Instance!.ShowAOAAppLeaving = true;
            _onVideoRewarded = rewardedCallback;
            Service.Rewarded.Show(ad_Video);
            Analytics?.Log_af_rewarded_api_called(_placementReward);
            return;
        }

        LoadRewardedAd();
        if (API.Instance?.Noti_Load_Ads_Fail is { } notice)
        {
            notice.SetActive(false);
            notice.SetActive(true);
        }
    }

    /// <summary>
    /// Runs the reward callback a moment after the reward, whether or not the advert is still up; the
    /// callback is taken at the reward (the first step runs at once), so a later request cannot take it.
    /// </summary>
    public IEnumerator CallBackVideo()
    {
        var callback = _onVideoRewarded;
        _onVideoRewarded = null;
        yield return new WaitForSecondsRealtime(0.2f);
        callback?.Invoke();
        HideTransition();

        yield return new WaitForSecondsRealtime(1f);
        LoadRewardedAd();
        API.Instance!.ShowAOAAppLeaving = false;
    }

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        retryAttempt_video = 0;
        Analytics?.Log_af_rewarded_loaded("null");
    }

    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdError error)
    {
        Analytics?.Log_af_rewarded_fail(error.Message, _placementReward);
        retryAttempt_video++;
        Invoke(LoadRewardedAd, RetryDelaySeconds(retryAttempt_video));
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo)
    {
        Invoke(LoadRewardedAd, 0.5f);
        HideTransition();
    }

    private void OnRewardedAdToDisplayEvent(string adUnitId, AdInfo adInfo)
    {
        Analytics?.Log_af_rewarded_displayed(_placementReward);
        Analytics?.Log_show_rewarded_ads_sucess(_placementReward);
    }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
        API.Instance!.ShowAOAAppLeaving = true;
        Analytics?.Log_show_rewarded_ads_click(_placementReward);
    }

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo) => Invoke(LoadRewardedAd, 0.5f);

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        Debug.Log(RewardReceivedLog);
        var now = Time.WallClock;
        API.Instance!.dateShowFull = now;
        API.Instance.dateShowAdBreak = now;
        Analytics?.Log_af_rewarded_ad_completed(_placementReward);
        StartRoutine(CallBackVideo());
    }

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => TrackAdRevenue(adInfo, Ads_Type.Reward);
}
