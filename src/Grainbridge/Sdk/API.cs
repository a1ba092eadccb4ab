using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Storage;
using Grainbridge.Engine.Timing;

namespace Grainbridge;

/// <summary>
/// The ad facade: the one object through which the game asks for adverts. It decides whether an
/// advert may be shown at all (marketing mode, the ad-free flag, the remote switches, the capping
/// since the last interstitial, the hold-back after the player left the app) and forwards accepted
/// requests to its <see cref="MediationManager"/>. It also runs the start-up order of the measurement
/// and advertising services. One facade per process: a copy made by a later scene removes itself.
/// The operations are static so that every screen reaches the one facade; without one, a request ends
/// at once with its callback.
/// </summary>
public partial class API : Component
{
    /// <summary>The debug line of every app-open request at the end of loading.</summary>
    public const string OpenAdsRequestedLog = "ShowOpenAds loading_aoa";

    public const string RemoveAds24hKey = "RemoveAds24h";

    public static API? Instance;

    public AnalyticsController? AnalyticsController;

    public MediationManager? MediationManager;

    public AttributionManager? AttributionManager;

    /// <summary>Time of the last interstitial; also stamped when a rewarded advert grants its reward.</summary>
    public DateTime dateShowFull;

    /// <summary>Time of the last event that restarts the break-ad spacing.</summary>
    public DateTime dateShowAdBreak = DateTime.MinValue;

    /// <summary>A full-screen advert is up, or the player clicked one: the next app-open attempt only clears this.</summary>
    public bool ShowAOAAppLeaving;

    public ConsentManager? ConsentManager;

    /// <summary>Notice shown when a rewarded advert was asked for and none was ready.</summary>
    public GameObject? Noti_Load_Ads_Fail;

    /// <summary>Panel shown while the device is offline.</summary>
    public GameObject? ConnectedToInternet;

    /// <summary>Seconds of hold-back for interstitials after the player left the app for a platform screen.</summary>
    public static int AppLeaving { get; set; }

    public bool Show_inter_focus_ads = true;

    public bool Use_Consent;

    /// <summary>Marketing mode: no advert of any kind and no mediation start-up.</summary>
    public bool Mode_maketing;

    public bool CheckConnectedToInternet;

    /// <summary>An <see cref="AppLeaving"/> countdown is running.</summary>
    public static bool countingDown;

    /// <summary>The stored 24-hour ad-free flag: true exactly when the stored int is 1.</summary>
    public static bool RemoveAds24h
    {
        get => Prefs.GetInt(RemoveAds24hKey, 0) == 1;
        set => Prefs.SetInt(RemoveAds24hKey, value ? 1 : 0);
    }

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            GameObject.Destroy(immediate: true);
            return;
        }

        GameObject.MarkKeepAcrossSceneLoads();
        Instance = this;
        // The first interstitial of each launch is not held back by capping.
        dateShowFull = Time.WallClock.AddDays(-1);
        Time.TargetFrameRate = 60;
        MediationManager = GameObject.GetComponentInChildren<MediationManager>();
    }

    protected override void Start()
    {
        AnalyticsController?.InitAnalytics();
        StartRoutine(nameof(StartSDK), StartSDK());
        Noti_Load_Ads_Fail?.SetActive(false);
        ConnectedToInternet?.SetActive(false);
        if (CheckConnectedToInternet)
        {
            StartRoutine(nameof(ConnectedToInternetLoop), ConnectedToInternetLoop());
        }
    }

    /// <summary>Seconds of the local wall clock since <paramref name="since"/>; negative when the clock went back.</summary>
    private static double SecondsSince(DateTime since) => (Time.WallClock - since).TotalSeconds;
}
