using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Storage;

namespace Grainbridge;

/// <summary>Rewarded, banner, MREC and app-open forwarding, the ad-free flag and the debugger.</summary>
public partial class API
{
    public const string LoadingAoaPlacement = "loading_aoa";

    /// <summary>Rewarded request; the callback runs only when the reward is granted.</summary>
    public static void ShowVideo(Action? rewardedCallback, string placement)
    {
        var api = Instance!;
        if (api.Mode_maketing)
        {
            rewardedCallback?.Invoke();
            return;
        }

        api.AnalyticsController?.Log_af_rewarded_call_show(placement);
        api.MediationManager!.ShowRewardedAd(() => rewardedCallback?.Invoke(), placement);
    }

    public static void ShowBanner()
    {
        if (RemoveAds24h || Instance is not { Mode_maketing: false } api)
        {
            return;
        }

        api.MediationManager!.ShowBanner();
    }

    public static void HideBanner() => Instance?.MediationManager!.HideBanner();

    public static void ShowMRecAds(string placement)
    {
        if (RemoveAds24h || Instance is not { Mode_maketing: false, MediationManager: { } mediation })
        {
            return;
        }

        mediation.ShowMRecAds(placement);
    }

    public static void HideMRecAds() => Instance?.MediationManager?.HideMRecAds();

    /// <summary>The app-open advert at the end of loading (fire and forget).</summary>
    public static void ShowOpenAds()
    {
        Debug.Log(OpenAdsRequestedLog);
        Instance?.MediationManager?.ShowAOALoading(LoadingAoaPlacement);
    }

    /// <summary>Hides banner and MREC.</summary>
    public static void CheckNoAds()
    {
        Instance?.MediationManager!.HideBanner();
        HideMRecAds();
    }

    public static void EnableNoAds24h()
    {
        Prefs.SetInt(RemoveAds24hKey, 1);
        CheckNoAds();
    }

    /// <summary>Clears the flag; the banner comes back with the next <see cref="ShowBanner"/>.</summary>
    public static void DisableNoAds24h() => Prefs.SetInt(RemoveAds24hKey, 0);

    public static void ShowMediationDebugger() => Instance?.MediationManager!.ShowMediationDebugger();
}
