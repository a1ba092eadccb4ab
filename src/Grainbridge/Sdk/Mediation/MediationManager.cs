using System.Collections;
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;
using Grainbridge.Ports;

namespace Grainbridge;

/// <summary>
/// The one object that talks to the ad-mediation service: it initialises the service, sets up each
/// format when the service is ready (one partial file per format), completes full-screen adverts and
/// reports revenue. Every notification arrives on the main thread. It sits on a child of the facade's
/// object and lives as long as the facade.
/// </summary>
public partial class MediationManager : Component
{
    public const string PlaceholderUnitId = "YOUR_AD_UNIT_ID";

    public Action? _onFullClosed;
    public Action? _onVideoRewarded;

    public string YOUR_SDK_KEY_HERE = "";
    public string bannerAdUnitId = PlaceholderUnitId;
    public string ad_Full = PlaceholderUnitId;
    public string ad_Video = PlaceholderUnitId;
    public string AppOpenAdUnitId = PlaceholderUnitId;
    public string MRecAdUnitId = PlaceholderUnitId;

    public int retryAttempt;
    public int retryAttempt_video;
    public int retryAttempt_aoa;

    public bool IsShowBanner = true;
    public bool IsShowFull = true;
    public bool IsShowVideo = true;
    public bool IsShowOpenAds = true;
    public bool IsShowMrecAds = true;
    public bool IsShowFakeInter = true;

    /// <summary>Full-screen backdrop of the fake interstitial.</summary>
    public GameObject? Inter_Fake_MREC;

    /// <summary>Its close button, bound to <see cref="CloseIntersFake_OnClick"/>.</summary>
    public GameObject? Btn_Inter_Fake_MREC;

    /// <summary>Placeholder shown where the close button will appear.</summary>
    public GameObject? Loading_Btn_Inter_Fake_MREC;

    public float _timeDelayShowBtnCloseIntersFake = 1f;

    public float MrecPosX;
    public float MrecPosY;
    public bool StopMRecAutoRefresh;
    public bool StopBannerAutoRefresh;
    public AdViewPosition AdMRecViewPosition = AdViewPosition.Centered;
    public int BannerWith = -1;
    public AdViewPosition AdBannerViewPosition = AdViewPosition.BottomCenter;
    public Color ColorBanner = Color.Black;
    public int LevelStartShowAOA;
    public int LevelGame = 1;

    /// <summary>The service finished initialising and every format is set up.</summary>
    public bool InitAdsComplete;

    public bool MRecIsLoaded;

    public string _placementAOA = "null";
    public string _placementInter = "null";
    public string _placementReward = "null";
    public string _placementMRec = "null";

    public DateTime dateShowAOA = DateTime.MinValue;

    /// <summary>The transition overlay existed when the manager started; it is shown around full-screen adverts.</summary>
    public bool _loadingTransition;

    public float _timeScale_default = 1f;

    public DateTime dateShowInterMREC;

    public Routine? bannerAutoRefreshRoutine;
    public Routine? mRecAutoRefreshRoutine;

    private IMediationService Service => GamePlatform.Mediation;

    /// <summary>The remote refresh hides the banner through this manager when the banner switch turns off.</summary>
    protected override void Awake() => RemoteSettings.HideBannerThroughMediation = HideBanner;

    protected override void Start()
    {
        Btn_Inter_Fake_MREC?.SetActive(false);
        Inter_Fake_MREC?.SetActive(false);
        Loading_Btn_Inter_Fake_MREC?.SetActive(false);
        dateShowInterMREC = Time.WallClock.AddDays(-1);
        _loadingTransition = LoadingTransition.Instance != null;
    }

    /// <summary>Starts the mediation service; in marketing mode it is never initialised.</summary>
    public void InitMediation()
    {
        if (API.Instance is { Mode_maketing: true })
        {
            return;
        }

        Service.Initialized += OnMediationInitialized;
        Service.SetSdkKey(YOUR_SDK_KEY_HERE);
        Service.Initialize();
    }

    private void OnMediationInitialized()
    {
        Service.Initialized -= OnMediationInitialized;
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
        InitializeMRecAds();
        InitializeAppOpenAds();
        InitAdsComplete = true;
    }

    /// <summary>
    /// Completes an interstitial or fake interstitial on real time: callback, overlay down, then a fresh
    /// load. The callback is taken when the advert closes (the routine's first step runs at once), so a
    /// request made during the short wait, such as the focus interstitial, cannot take it away.
    /// </summary>
    public IEnumerator CallBackFull()
    {
        var closed = TakeContinuation();
        yield return new WaitForSecondsRealtime(0.2f);
        closed?.Invoke();
        HideTransition();
        yield return new WaitForSecondsRealtime(1f);
        LoadInterstitial();
        if (API.Instance != null)
        {
            API.Instance.ShowAOAAppLeaving = false;
        }
    }

    /// <summary>
    /// Keeps the continuation of a full-screen request that now shows. One already waiting (a focus
    /// interstitial asked for over the fake one) is kept and runs first: a pressed button carries on
    /// exactly once, whatever other requests come meanwhile.
    /// </summary>
    private void HoldContinuation(Action? next)
    {
        var waiting = _onFullClosed;
        _onFullClosed = waiting == null || next == null ? waiting ?? next : () =>
        {
            waiting();
            next();
        };
    }

    private Action? TakeContinuation()
    {
        var pending = _onFullClosed;
        _onFullClosed = null;
        return pending;
    }

    /// <summary>The revenue report every format's paid-impression handler makes.</summary>
    public void TrackAdRevenue(AdInfo adInfo, Ads_Type ads_Type)
    {
        string countryCode = Service.CountryCode;
        var analytics = API.Instance?.AnalyticsController;
        analytics?.TrackAdImpression(adInfo.NetworkName, adInfo.AdUnitIdentifier, adInfo.AdFormat, countryCode, adInfo.Placement, adInfo.Revenue);
        analytics?.TrackTotalShow((float)adInfo.Revenue, ads_Type);
    }

    public void ShowMediationDebugger() => Service.ShowMediationDebugger();

    /// <summary>Load retry back-off: 2, 4, 8, 16, 32 s, then 64 s for every further failure in a row.</summary>
    public static float RetryDelaySeconds(int attempt) => (float)Math.Pow(2, Math.Min(6, attempt));

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, as a delayed call by name would.</summary>
    private void Invoke(Action action, float seconds) => StartRoutine(action.Method.Name, DelayedCall(action, seconds));

    private static IEnumerator DelayedCall(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    private void StartTransition()
    {
        if (_loadingTransition && LoadingTransition.Instance is { } overlay)
        {
            overlay.StartRoutine(nameof(LoadingTransition.LoadingIn), overlay.LoadingIn(0, false));
        }
    }

    private void HideTransition()
    {
        if (_loadingTransition)
        {
            LoadingTransition.Instance?.Hide();
        }
    }
}
