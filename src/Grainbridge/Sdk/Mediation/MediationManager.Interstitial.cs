using Grainbridge.Ports;

namespace Grainbridge;

/// <summary>The interstitial unit: set-up, load, show and its seven notification handlers.</summary>
public partial class MediationManager
{
    private IFullScreenAdUnits Interstitials => GamePlatform.Mediation.Interstitial;

    private AnalyticsController? Analytics => API.Instance?.AnalyticsController;

    public void InitializeInterstitialAds()
    {
        if (!IsShowFull)
        {
            return;
        }

        var units = Interstitials;
        units.Loaded += OnInterstitialLoadedEvent;
        units.LoadFailed += OnInterstitialLoadFailedEvent;
        units.Displayed += OnInterstitialDisplayedEvent;
        units.DisplayFailed += OnInterstitialAdFailedToDisplayEvent;
        units.Clicked += OnInterstitialClickedEvent;
        units.Hidden += OnInterstitialHiddenEvent;
        units.RevenuePaid += OnInterstitialRevenuePaidEvent;
        LoadInterstitial();
    }

    /// <summary>Asks for an interstitial unless one is ready; also the target of delayed reloads.</summary>
    public void LoadInterstitial()
    {
        if (!Interstitials.IsReady(ad_Full))
        {
            Interstitials.Load(ad_Full);
        }
    }

    public bool IsInterstitial() => Interstitials.IsReady(ad_Full);

    /// <summary>Shows an interstitial, else the fake interstitial, else runs the callback at once (see <see cref="HoldContinuation"/>).</summary>
    public void ShowInterstitial(Action? closedCallback, string placement)
    {
        _placementInter = placement;
        var api = API.Instance!;
        if (Interstitials.IsReady(ad_Full))
        {
            StartTransition();
            api.ShowAOAAppLeaving = true;
            api.dateShowFull = Engine.Timing.Time.WallClock;
            HoldContinuation(closedCallback);
            Interstitials.Show(ad_Full);
            Analytics?.Log_af_inters_available(_placementInter);
            return;
        }

        LoadInterstitial();
        if ((Engine.Timing.Time.WallClock - dateShowInterMREC).TotalSeconds >= FakeInterSpacingSeconds && MRecIsLoaded && IsShowFakeInter && Inter_Fake_MREC != null)
        {
            HoldContinuation(closedCallback);
            ShowIntersFake();
            Analytics?.Log_af_inters_fake_mrec_available(_placementInter);
            return;
        }

        // Nothing shows: this request carries on at once, and the continuation of one still showing stays its own.
        closedCallback?.Invoke();
    }

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        retryAttempt = 0;
        Analytics?.Log_af_inters_loaded(_placementInter);
    }

    private void OnInterstitialLoadFailedEvent(string adUnitId, AdError error)
    {
        retryAttempt++;
        Invoke(LoadInterstitial, RetryDelaySeconds(retryAttempt));
        Analytics?.Log_af_inters_load_fail(_placementInter);
    }

    private void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        API.Instance!.dateShowFull = Engine.Timing.Time.WallClock;
        Analytics?.Log_af_inters_displayed(_placementInter);
        Analytics?.Log_show_interstitial_ads_suscces(_placementInter);
    }

    /// <summary>
    /// A ready advert that fails to display: reload shortly, take the overlay down and let the
    /// request's flow go on at once, as when nothing was ready, so the button the player pressed
    /// still does its job.
    /// </summary>
    private void OnInterstitialAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo adInfo)
    {
        Invoke(LoadInterstitial, 0.5f);
        HideTransition();
        TakeContinuation()?.Invoke();
    }

    private void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo)
    {
        API.Instance!.ShowAOAAppLeaving = true;
        Analytics?.Log_show_interstitial_ads_click(_placementInter);
    }

    private void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        var api = API.Instance!;
        api.dateShowFull = Engine.Timing.Time.WallClock;
        api.dateShowAdBreak = Engine.Timing.Time.WallClock;
        StartRoutine(nameof(CallBackFull), CallBackFull());
    }

    private void OnInterstitialRevenuePaidEvent(string adUnitId, AdInfo adInfo) => TrackAdRevenue(adInfo, Ads_Type.Inter);
}
