using Grainbridge.Ports;

namespace Grainbridge;

/// <summary>The banner format. Its set-up and show come with the banner work; hiding already reaches the service.</summary>
public partial class MediationManager
{
    public void InitializeBannerAds()
    {
    }

    public void ShowBanner()
    {
    }

    public void HideBanner() => GamePlatform.Mediation.Banner.Hide(bannerAdUnitId);
}
