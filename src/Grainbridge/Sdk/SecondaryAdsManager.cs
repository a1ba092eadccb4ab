namespace Grainbridge;

/// <summary>Where a second ad network attaches, with its per-format switches and unit ids. Nothing calls it.</summary>
public class SecondaryAdsManager : Engine.Scenes.Component
{
    public bool IsUseBanner;
    public bool IsUseFull;
    public bool IsUseVideo;
    public bool IsUseOpenApp;
    public bool IsUseNative;
    public bool IsShowOpenApp;
    public string BannerId = "";
    public string FullId = "";
    public string VideoId = "";
    public string OpenAppId = "";
    public string NativeId = "";

    public void InitSecondaryAds()
    {
    }

    /// <summary>No second network shows anything, so the continuation runs at once.</summary>
    public void ShowOpenAppLoading(Action? onOpenADS) => onOpenADS?.Invoke();
}
