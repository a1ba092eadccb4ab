using System.Collections;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Timing;
using Grainbridge.Ports;

namespace Grainbridge;

/// <summary>
/// The game's one sender of advertising analytics. It waits for the analytics service to report its
/// dependencies available (<see cref="InitAnalytics"/>), then starts the remote settings and sends the
/// login event; from then on each advertising moment becomes a named event. Every <c>Log_</c>
/// operation drops its event silently while <see cref="AnalyticsInitDone"/> is false (nothing is kept
/// for later). <see cref="TrackTotalShow"/> counts paid impressions whether ready or not.
/// The operations live in partial files by advert format.
/// </summary>
public partial class AnalyticsController : Component
{
    public const int MaxDependencyChecks = 60;

    /// <summary>Result of the last completed dependency check; unavailable (other) until one completes.</summary>
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>Set in the scene; when empty at start, the first one on this object or its children.</summary>
    public RemoteSettings? remoteSettings;

    public bool AnalyticsInitDone;

    /// <summary>Scene setting: the Kobal event names, and the engagement-value events.</summary>
    public bool Kobal_Log_Event_Ads;

    /// <summary>Scene setting: the Torvin names of the interstitial and rewarded availability events.</summary>
    public bool Torvin_Log_Event_Ads;

    /// <summary>Scene setting: the ad-mediation service named in "ad_platform" of every impression.</summary>
    public string MediationServiceName = "HouseMediation";

    /// <summary>Scene setting: the second ad network's name and short source text.</summary>
    public string SecondaryNetworkName = "HouseSecondAds";

    public string SecondaryNetworkSource = "hsa";

    /// <summary>Scene setting: the audio-ad network's name.</summary>
    public string AudioAdNetworkName = "HouseAudioAds";

    /// <summary>Scene setting: the second audio-ad network's name, the prefix of its events.</summary>
    public string AudioNetworkName = "HouseAudioNet";

    /// <summary>Scene setting: the in-scene display-ad network's name.</summary>
    public string SceneAdsNetworkName = "HouseSceneAds";

    private static IAnalyticsService Service => GamePlatform.Analytics;

    /// <summary>Called once by the facade at start-up: finds the remote settings and starts waiting for the service.</summary>
    public void InitAnalytics()
    {
        remoteSettings ??= GameObject.GetComponentInChildren<RemoteSettings>();
        StartRoutine(nameof(InitAnalyticsRoutine), InitAnalyticsRoutine());
    }

    /// <summary>
    /// Up to <see cref="MaxDependencyChecks"/> checks, one second of game time apart. A check slower than
    /// that overlaps the next, and every one that answers available runs the completion again.
    /// </summary>
    public IEnumerator InitAnalyticsRoutine()
    {
        AnalyticsInitDone = false;
        int tries = 0;
        while (!AnalyticsInitDone && tries < MaxDependencyChecks)
        {
            tries++;
            try
            {
                Service.CheckDependencies(OnDependencyChecked);
            }
            catch (Exception)
            {
                // A check that cannot even start counts as a try; the next one follows after the wait.
            }

            yield return new WaitForSeconds(1f);
        }
    }

    private void OnDependencyChecked(DependencyStatus status)
    {
        dependencyStatus = status;
        if (status != DependencyStatus.Available)
        {
            return;
        }

        AnalyticsInitDone = true;
        remoteSettings?.InitializeRemoteSettings();
        Service.LogLoginEvent();
    }

    /// <summary>The Kobal name when that switch is on and one exists, else the Torvin one likewise, else the default.</summary>
    private string EventName(string defaultName, string? kobal = null, string? torvin = null)
    {
        if (Kobal_Log_Event_Ads && kobal != null)
        {
            return kobal;
        }

        if (Torvin_Log_Event_Ads && torvin != null)
        {
            return torvin;
        }

        return defaultName;
    }

    private void Send(string name, params AnalyticsParameter[] parameters)
    {
        if (AnalyticsInitDone)
        {
            Service.LogEvent(name, parameters);
        }
    }

    private static AnalyticsParameter Text(string key, string value) => AnalyticsParameter.OfText(key, value);

    private static AnalyticsParameter Number(string key, double value) => AnalyticsParameter.OfNumber(key, value);

    private static AnalyticsParameter Placement(string placement) => Text("placement", placement);

    private static AnalyticsParameter Usd => Text("currency", "USD");
}
