using System.Collections;
using System.Globalization;
using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Timing;

namespace Grainbridge;

/// <summary>Interstitial requests through the gates, the break-ad check, the hold-back countdown and the focus interstitial.</summary>
public partial class API
{
    public const string FocusPlacement = "OnFocus";

    /// <summary>Interstitial request; the callback runs once when the request ends (not when a ready advert then fails to display).</summary>
    public static void ShowFull(Action? closedCallback, string placement) =>
        RequestInterstitial(closedCallback, placement, () => RemoteSettings.inter_ad_capping_time_value);

    /// <summary>The same request with the interface capping time.</summary>
    public static void ShowFull_CappingUi(Action? closedCallback, string placement) =>
        RequestInterstitial(closedCallback, placement, () => RemoteSettings.inter_ad_capping_time_ui_value);

    /// <summary>Whether a break ad may run now; the callback is neither stored nor invoked.</summary>
    public static bool Check_Show_AdBreak(Action? closedCallback, string placement)
    {
        var api = Instance;
        if (api == null || api.Mode_maketing || RemoveAds24h || !RemoteSettings.turn_on_inter_ad || !RemoteSettings.turn_on_break_inter_ad)
        {
            return false;
        }

        if (AppLeaving >= 1)
        {
            AppLeavingCount();
            return false;
        }

        if (SecondsSince(api.dateShowFull) < RemoteSettings.inter_ad_capping_time_value)
        {
            return false;
        }

        api.AnalyticsController?.Log_af_inters_call_show(placement);
        if (api.MediationManager != null && SecondsSince(api.dateShowAdBreak) >= RemoteSettings.break_inter_ad_capping_time_value)
        {
            api.AnalyticsController?.Log_af_inters_passed_capping_time(placement);
            return api.MediationManager.IsInterstitial();
        }

        return false;
    }

    /// <summary>An interstitial with no gate, for use after <see cref="Check_Show_AdBreak"/> said yes.</summary>
    public static void ShowAdBreak(Action? closedCallback, string placement) =>
        Instance!.MediationManager!.ShowInterstitial(closedCallback, placement);

    /// <summary>Starts the hold-back countdown if one is due.</summary>
    public static void AppLeavingCount()
    {
        if (AppLeaving > 0 && !countingDown && Instance != null)
        {
            Instance.StartRoutine(nameof(AppLeavingCountdown), AppLeavingCountdown());
        }
    }

    private static IEnumerator AppLeavingCountdown()
    {
        countingDown = true;
        while (true)
        {
            if (AppLeaving <= 0)
            {
                countingDown = false;
                yield break;
            }

            AppLeaving--;
            yield return new WaitForSeconds(1f);
        }
    }

    private static void RequestInterstitial(Action? closedCallback, string placement, Func<int> cappingSeconds)
    {
        var api = Instance;
        if (api == null)
        {
            closedCallback?.Invoke();
            return;
        }

        if (api.Mode_maketing)
        {
            Debug.Log("Mode_maketing");
            closedCallback?.Invoke();
            return;
        }

        if (RemoveAds24h)
        {
            Debug.Log("RemoveAds24h");
            closedCallback?.Invoke();
            return;
        }

        if (!RemoteSettings.turn_on_inter_ad)
        {
            Debug.Log("RemoteSettings.turn_on_inter_ad");
            closedCallback?.Invoke();
            return;
        }

        if (AppLeaving >= 1)
        {
            Debug.Log("AppLeaving: " + AppLeaving.ToString(CultureInfo.InvariantCulture));
            AppLeavingCount();
            closedCallback?.Invoke();
            return;
        }

        api.AnalyticsController?.Log_af_inters_call_show(placement);
        // An elapsed time equal to the capping time passes.
        if (api.MediationManager == null || SecondsSince(api.dateShowFull) < cappingSeconds())
        {
            closedCallback?.Invoke();
            return;
        }

        api.AnalyticsController?.Log_af_inters_passed_capping_time(placement);
        api.MediationManager.ShowInterstitial(() => closedCallback?.Invoke(), placement);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            return;
        }

        AppLeavingCount();
        if (!RemoteSettings.turn_on_focus_ads_bool)
        {
            Debug.Log("RemoteConfigKey.turn_off_focus_ads.GetValueBoolean() " + RemoteSettings.turn_on_focus_ads_bool);
        }
        else if (Show_inter_focus_ads)
        {
            StartRoutine(nameof(DelayAction), DelayAction(0.1f, ShowIntersOnFocus));
        }
    }

    /// <summary>Waits <paramref name="timeDelay"/> seconds of game time, then runs the action.</summary>
    public IEnumerator DelayAction(float timeDelay, Action? action)
    {
        yield return new WaitForSeconds(timeDelay);
        action?.Invoke();
    }

    private void ShowIntersOnFocus()
    {
        ShowFull(null, FocusPlacement);
        AppLeavingCount();
    }
}
