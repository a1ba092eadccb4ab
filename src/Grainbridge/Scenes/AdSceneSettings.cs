/*
 * Gathers the ad layer's settings in one record and copies them into the live objects that use
 * them. Values start as the defaults written here; AdSceneSettingsFile can replace some in a fresh
 * copy of Default, finding each property by reflection. ApplyTo then picks its group of values by
 * the type of the object it is given. The copying goes one way and once per call, so a new setting
 * takes effect only when an overload assigns it too.
 */
using Grainbridge.Ports;

namespace Grainbridge.Scenes;

/// <summary>
/// The ad layer's values that a scene file would hold: the facade's switches, the mediation manager's
/// key, unit ids, format switches and fake-interstitial delay, and the transition overlay's timings.
/// The defaults are the scene's; a developer file (<see cref="AdSceneSettingsFile"/>) can override any of them.
/// </summary>
public sealed record AdSceneSettings
{
    /// <summary>
    /// Shared starting point: the file reader copies it before reflection writes any property,
    /// because those writes get past init and would otherwise change this instance for every
    /// holder.
    /// </summary>
    public static readonly AdSceneSettings Default = new();

    /// <summary>
    /// A property's name is also its key in the settings file, matched with case, so after a rename
    /// files that use the old name fail with an unknown key.
    /// </summary>
    public bool Mode_maketing { get; init; }

    public bool Use_Consent { get; init; }

    public bool CheckConnectedToInternet { get; init; }

    public bool Show_inter_focus_ads { get; init; } = true;

    public string OnlineCheckHostName { get; init; } = "example.com";

    public float OnlineCheckTimeoutSeconds { get; init; } = 3f;

    public string YOUR_SDK_KEY_HERE { get; init; } = "YOUR_SDK_KEY_HERE";

    /// <summary>
    /// The unit ids start from one shared constant but are separate settings, so a file has to
    /// override each one it means to change.
    /// </summary>
    public string bannerAdUnitId { get; init; } = MediationManager.PlaceholderUnitId;

    public string ad_Full { get; init; } = MediationManager.PlaceholderUnitId;

    public string ad_Video { get; init; } = MediationManager.PlaceholderUnitId;

    public string AppOpenAdUnitId { get; init; } = MediationManager.PlaceholderUnitId;

    public string MRecAdUnitId { get; init; } = MediationManager.PlaceholderUnitId;

    public bool IsShowBanner { get; init; } = true;

    public bool IsShowFull { get; init; } = true;

    public bool IsShowVideo { get; init; } = true;

    public bool IsShowOpenAds { get; init; } = true;

    public bool IsShowMrecAds { get; init; } = true;

    public bool IsShowFakeInter { get; init; } = true;

    public float _timeDelayShowBtnCloseIntersFake { get; init; } = 1f;

    public float MrecPosX { get; init; }

    public float MrecPosY { get; init; }

    public bool StopMRecAutoRefresh { get; init; }

    public bool StopBannerAutoRefresh { get; init; }

    /// <summary>
    /// A file gives the enum member's name in exact case: "Centered" is read, "centered" is refused
    /// with the list of names.
    /// </summary>
    public AdViewPosition AdMRecViewPosition { get; init; } = AdViewPosition.Centered;

    /// <summary>
    /// Read with TryGetInt32, so 320 is accepted while 320.5 is refused as not a whole number.
    /// </summary>
    public int BannerWith { get; init; } = -1;

    public AdViewPosition AdBannerViewPosition { get; init; } = AdViewPosition.BottomCenter;

    public int LevelStartShowAOA { get; init; }

    /// <summary>The collapsible medium rectangle's own unit.</summary>
    public string IdCollapBannerMREC { get; init; } = MediationManager.PlaceholderUnitId;

    /// <summary>The collapsible panel reloads its unit by its own routine instead of the service's refresh.</summary>
    public bool CollapStopMRecAutoRefresh { get; init; }

    public bool NotInitCollapMRecId { get; init; }

    /// <summary>
    /// A file may give 2 or 0.25; 1e40, too large for a float, is refused because the reader
    /// demands a finite value.
    /// </summary>
    public float delay_after_in_load_before_ads { get; init; } = 1f;

    public float delay_after_ads_to_action { get; init; } = 0.5f;

    public bool fadeIn { get; init; } = true;

    public bool fadeOut { get; init; }

    public void ApplyTo(API api)
    {
        api.Mode_maketing = Mode_maketing;
        api.Use_Consent = Use_Consent;
        api.CheckConnectedToInternet = CheckConnectedToInternet;
        api.Show_inter_focus_ads = Show_inter_focus_ads;
        api.OnlineCheckHostName = OnlineCheckHostName;
        api.OnlineCheckTimeoutSeconds = OnlineCheckTimeoutSeconds;
    }

    public void ApplyTo(MediationManager m)
    {
        m.YOUR_SDK_KEY_HERE = YOUR_SDK_KEY_HERE;
        m.bannerAdUnitId = bannerAdUnitId;
        m.ad_Full = ad_Full;
        m.ad_Video = ad_Video;
        m.AppOpenAdUnitId = AppOpenAdUnitId;
        m.MRecAdUnitId = MRecAdUnitId;
        m.IsShowBanner = IsShowBanner;
        m.IsShowFull = IsShowFull;
        m.IsShowVideo = IsShowVideo;
        m.IsShowOpenAds = IsShowOpenAds;
        m.IsShowMrecAds = IsShowMrecAds;
        m.IsShowFakeInter = IsShowFakeInter;
        m._timeDelayShowBtnCloseIntersFake = _timeDelayShowBtnCloseIntersFake;
        m.MrecPosX = MrecPosX;
        m.MrecPosY = MrecPosY;
        m.StopMRecAutoRefresh = StopMRecAutoRefresh;
        m.StopBannerAutoRefresh = StopBannerAutoRefresh;
        m.AdMRecViewPosition = AdMRecViewPosition;
        m.BannerWith = BannerWith;
        m.AdBannerViewPosition = AdBannerViewPosition;
        m.LevelStartShowAOA = LevelStartShowAOA;
    }

    public void ApplyTo(CollapBannerMREC panel)
    {
        panel.IdCollapBannerMREC = IdCollapBannerMREC;
        // The names differ because StopMRecAutoRefresh in this record is already the manager's
        // switch; the two can be set apart.
        panel.StopMRecAutoRefresh = CollapStopMRecAutoRefresh;
        panel.NotInitCollapMRecId = NotInitCollapMRecId;
    }

    public void ApplyTo(LoadingTransition overlay)
    {
        overlay.delay_after_in_load_before_ads = delay_after_in_load_before_ads;
        overlay.delay_after_ads_to_action = delay_after_ads_to_action;
        overlay.fadeIn = fadeIn;
        overlay.fadeOut = fadeOut;
    }
}
