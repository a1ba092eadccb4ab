/*
 * Loads one app-open advert unit and shows it from two entry points, each of which returns
 * silently at the first gate that fails. Both end in ReadyToShowAppOpen, which either asks for a
 * load or records the placement that the event handlers later report under. OnApplicationPause
 * stamps the time of leaving and, on return, tries the focus advert. The transition overlay raised
 * before a show comes down in the hidden or display-failed handler.
 */
using System.Collections;
using Grainbridge.Engine.Timing;
using Grainbridge.Ports;

namespace Grainbridge;

/// <summary>
/// The app-open format: at the end of loading and on return from the background, each behind its own
/// gates in order. Its failure count is never reset, so late reloads in a long session wait the most.
/// </summary>
public partial class MediationManager
{
    public const string LoadingPlacement = "loading_aoa";
    public const string FocusPlacement = "focus_aoa";

    /// <summary>
    /// Runs from OnMediationInitialized once the service is ready. With the format switched off,
    /// nothing is subscribed and no first load is made.
    /// </summary>
    public void InitializeAppOpenAds()
    {
        if (!IsShowOpenAds)
        {
            return;
        }

        var appOpen = Service.AppOpen;
        appOpen.Loaded += OnAppOpenAdLoadedEvent;
        appOpen.LoadFailed += OnAppOpenAdLoadFailedEvent;
        appOpen.Displayed += OnAppOpenAdDisplayedEvent;
        appOpen.DisplayFailed += OnAppOpenAdDisplayFailedEvent;
        appOpen.Clicked += OnAppOpenAdClickedEvent;
        appOpen.Hidden += OnAppOpenDismissedEvent;
        appOpen.Hidden += OnAppOpenAdHiddenEvent;
        appOpen.RevenuePaid += OnAppOpenAdRevenuePaidEvent;
        appOpen.Load(AppOpenAdUnitId);
    }

    /// <summary>
    /// Asks for a load without testing readiness, and serves as the target of the delayed retry.
    /// </summary>
    public void LoadAoaAd() => Service.AppOpen.Load(AppOpenAdUnitId);

    /// <summary>The app-open advert at the end of loading; no capping applies here.</summary>
    public void ShowAOALoading(string placement)
    {
        var api = API.Instance!;
        if (api.Show_inter_focus_ads)
        {
            return;
        }

        if (API.RemoveAds24h || api.Mode_maketing || API.AppLeaving > 0 || !IsShowOpenAds || !RemoteSettings.turn_on_open_ad)
        {
            return;
        }

        // The flag is set when an interstitial or rewarded advert is shown or clicked. It is used
        // up here, so it blocks one attempt only, and it stays set if an earlier gate has already
        // returned.
        if (api.ShowAOAAppLeaving)
        {
            api.ShowAOAAppLeaving = false;
            return;
        }

        if (LevelGame < LevelStartShowAOA)
        {
            return;
        }

        if (!ReadyToShowAppOpen(placement))
        {
            return;
        }

        StartTransition();

        Service.AppOpen.Show(AppOpenAdUnitId);
    }

    /// <summary>The app-open advert on return: only after more than the capping time in the background.</summary>
    public void ShowAdIfReady(string placement)
    {
        var api = API.Instance!;
        if (api.Show_inter_focus_ads || API.RemoveAds24h || api.Mode_maketing || !IsShowOpenAds || !RemoteSettings.turn_on_open_ad || LevelGame < LevelStartShowAOA)
        {
            return;
        }

        if (api.ShowAOAAppLeaving)
        {
            api.ShowAOAAppLeaving = false;
            return;
        }

        // Measured from the last pause, not from the last advert. With a capping time of 10, a
        // return after exactly 10 s is refused and one after 10.1 s goes on. Before any pause the
        // date is DateTime.MinValue, so this gate passes.
        if ((Time.WallClock - dateShowAOA).TotalSeconds <= RemoteSettings.open_ad_capping_time_value)
        {
            return;
        }

        if (!ReadyToShowAppOpen(placement))
        {
            return;
        }

        // With an overlay, the show waits in a routine so that the overlay has a second to cover
        // the screen; without one, it happens at once.
        if (_loadingTransition)
        {
            StartTransition();
            StartRoutine(nameof(LoadingInFocusApp), LoadingInFocusApp());
        }
        else
        {
            Service.AppOpen.Show(AppOpenAdUnitId);
        }
    }

    /// <summary>The last steps both attempts share: with nothing ready a load is asked for; otherwise the attempt is reported under its placement.</summary>
    private bool ReadyToShowAppOpen(string placement)
    {
        if (!Service.AppOpen.IsReady(AppOpenAdUnitId))
        {
            Service.AppOpen.Load(AppOpenAdUnitId);
            return false;
        }

        // Set before the show, because the handlers read this field for their reports.
        _placementAOA = placement;
        Analytics?.Log_show_aoa_ads(_placementAOA);
        return true;
    }

    public IEnumerator LoadingInFocusApp()
    {
        yield return new WaitForSeconds(1f);
        Service.AppOpen.Show(AppOpenAdUnitId);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            dateShowAOA = Time.WallClock;
            return;
        }

        ShowAdIfReady(FocusPlacement);
        // A stopped game is set running on return, whether or not an advert shows.
        // LoadingInFocusApp waits in game time, so its second would not pass at a time scale of 0.
        if (Time.TimeScale == 0)
        {
            Time.TimeScale = 1;
        }
    }

    private void OnAppOpenAdLoadedEvent(string adUnitId, AdInfo adInfo) => Analytics?.Log_show_aoa_ads_loaded(_placementAOA);

    private void OnAppOpenAdLoadFailedEvent(string adUnitId, AdError error)
    {
        // Counted before the delay is computed, so the first failure waits 2 s, and the sixth and
        // later ones 64 s.
        retryAttempt_aoa++;
        Invoke(LoadAoaAd, RetryDelaySeconds(retryAttempt_aoa));
        Analytics?.Log_show_aoa_ads_load_fail(_placementAOA);
    }

    private void OnAppOpenAdDisplayedEvent(string adUnitId, AdInfo adInfo) => Analytics?.Log_show_aoa_ads_sucess(_placementAOA);

    private void OnAppOpenAdDisplayFailedEvent(string adUnitId, AdError error, AdInfo adInfo)
    {
        // No hidden event can be relied on after a failed display, so the overlay is taken down
        // here.
        HideTransition();
    }

    private void OnAppOpenAdClickedEvent(string adUnitId, AdInfo adInfo) => Analytics?.Log_show_aoa_ads_click(_placementAOA);

    private void OnAppOpenDismissedEvent(string adUnitId, AdInfo adInfo) => Service.AppOpen.Load(AppOpenAdUnitId);

    private void OnAppOpenAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        LoadAoaAd();
        API.Instance!.dateShowAdBreak = Time.WallClock;
        HideTransition();
    }

    private void OnAppOpenAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => TrackAdRevenue(adInfo, Ads_Type.AOA);
}
