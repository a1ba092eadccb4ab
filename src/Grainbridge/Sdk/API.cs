using Grainbridge.Engine;

namespace Grainbridge;

/// <summary>
/// The ad facade every screen calls. No ad network is wired in yet, so every interstitial request
/// takes the "no advert shown" path and runs its continuation at once.
/// </summary>
public class API : Component
{
    public static API? Instance;

    /// <summary>Hold-back counter for interstitials after the player left the app.</summary>
    public static int AppLeaving;

    /// <summary>The debug line of every app-open request at the end of loading.</summary>
    public const string OpenAdsRequestedLog = "ShowOpenAds loading_aoa";

    /// <summary>Set in the scene: the advertising analytics, started at the facade's first frame.</summary>
    public AnalyticsController? AnalyticsController;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            GameObject.Destroy(immediate: true);
            return;
        }

        Instance = this;
        GameObject.MarkKeepAcrossSceneLoads();
    }

    protected override void Start()
    {
        AnalyticsController?.InitAnalytics();
    }

    /// <summary>Asks for an interstitial; runs <paramref name="closedCallback"/> once when none is shown or it has closed.</summary>
    public static void ShowFull(Action? closedCallback, string placement)
    {
        closedCallback?.Invoke();
    }

    public static void ShowMRecAds(string placement)
    {
    }

    public static void HideMRecAds()
    {
    }

    /// <summary>Asks for the app-open advert at the end of loading (fire and forget).</summary>
    public void ShowOpenAds()
    {
        Debug.Log(OpenAdsRequestedLog);
    }
}
