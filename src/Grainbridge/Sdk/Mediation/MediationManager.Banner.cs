using System.Collections;
using Grainbridge.Engine.Timing;
using Grainbridge.Ports;

namespace Grainbridge;

/// <summary>
/// The banner: created and shown as soon as the service is ready and left up; refreshed by the
/// service, or by <see cref="BannerAutoRefresh"/> when the service's own refresh is switched off.
/// </summary>
public partial class MediationManager
{
    /// <summary>Narrower widths are left to the service.</summary>
    public const int MinBannerWidth = 320;

    public void InitializeBannerAds()
    {
        if (!IsShowBanner)
        {
            return;
        }

        var banner = Service.Banner;
        banner.Create(bannerAdUnitId, AdBannerViewPosition);
        banner.SetBackgroundColor(bannerAdUnitId, ColorBanner);
        banner.SetExtraParameter(bannerAdUnitId, "adaptive_banner", "false");
        if (BannerWith >= MinBannerWidth)
        {
            banner.SetWidth(bannerAdUnitId, BannerWith);
        }

        banner.Loaded += OnBannerAdLoadedEvent;
        banner.LoadFailed += OnBannerAdLoadFailedEvent;
        banner.Clicked += OnBannerAdClickedEvent;
        banner.Expanded += OnBannerAdExpandedEvent;
        banner.Collapsed += OnBannerAdCollapsedEvent;
        banner.RevenuePaid += OnBannerAdRevenuePaidEvent;
        banner.SetAutoRefresh(bannerAdUnitId, !StopBannerAutoRefresh);
        ShowBanner();
    }

    public void ShowBanner()
    {
        var api = API.Instance;
        if (!RemoteSettings.turn_on_banner_ad || !IsShowBanner || API.RemoveAds24h || api is { Mode_maketing: true })
        {
            return;
        }

        Analytics?.Log_show_banner();
        Service.Banner.Show(bannerAdUnitId);
        if (StopBannerAutoRefresh)
        {
            StopRoutine(bannerAutoRefreshRoutine);
            bannerAutoRefreshRoutine = StartRoutine(BannerAutoRefresh());
        }
    }

    public void HideBanner()
    {
        Service.Banner.Hide(bannerAdUnitId);
        if (StopBannerAutoRefresh && bannerAutoRefreshRoutine != null)
        {
            StopRoutine(bannerAutoRefreshRoutine);
            bannerAutoRefreshRoutine = null;
        }
    }

    /// <summary>Reloads the banner every interval of game time; the first load comes after the first wait.</summary>
    public IEnumerator BannerAutoRefresh()
    {
        while (true)
        {
            yield return new WaitForSeconds(RemoteSettings.banner_ad_load_camping_time_value);
            Service.Banner.Load(bannerAdUnitId);
        }
    }

    /// <summary>The third value of the banner's layout rectangle: its width, whatever the name says.</summary>
    public float GetHeightBanner() => Service.Banner.GetLayout(bannerAdUnitId).Width;

    private void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo) => Analytics?.Log_banner_ads_loaded();

    private void OnBannerAdLoadFailedEvent(string adUnitId, AdError error) => Analytics?.Log_banner_load_fail(error.LoadFailureDetails);

    private void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo) => Analytics?.Log_banner_click();

    /// <summary>The banner's expanded view is open over the game (it takes the keys and holds the board, see <see cref="ScreenStack"/>).</summary>
    public bool BannerExpanded { get; private set; }

    private void OnBannerAdExpandedEvent(string adUnitId, AdInfo adInfo) => BannerExpanded = true;

    private void OnBannerAdCollapsedEvent(string adUnitId, AdInfo adInfo) => BannerExpanded = false;

    private void OnBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => TrackAdRevenue(adInfo, Ads_Type.Banner);
}
