/*
 * Builds events whose names or parameters depend on the network names set in the scene. Event
 * methods pass through Send, which drops them silently until InitAnalytics has led to an available
 * service; SetUserProperty has a guard of its own that reports the refusal. The Kobal and Torvin
 * switches have no effect here, since no name goes through EventName. Changing a network name in
 * the scene therefore changes what is sent, and for three of the networks the event names as well.
 */
using System.Globalization;
using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Timing;

namespace Grainbridge;

/// <summary>
/// The rest of the catalogue: user properties, the notification open, the second ad network, the
/// audio-ad networks and the in-scene display-ad network. Nothing in the game calls these yet; they
/// are guarded like the others.
/// </summary>
public partial class AnalyticsController
{
    /// <summary>
    /// Starts with a space because it is joined straight onto the service name, and the game time
    /// follows with no separator.
    /// </summary>
    public const string NotReadyLine = " Not ready to log event";

    /// <summary>Before readiness nothing is set and an error line names the service and the game time.</summary>
    public void SetUserProperty(string property, string value)
    {
        // Send cannot be used here because it only logs events, so the readiness check is
        // repeated.
        if (!AnalyticsInitDone)
        {
            Debug.LogError(Service.Name + NotReadyLine + Time.GameSeconds.ToString(CultureInfo.CurrentCulture));
            return;
        }

        Service.SetUserProperty(property, value);
    }

    /// <summary>
    /// The time goes out as text of the local wall clock in the device's culture, so the same
    /// moment can read differently on two devices.
    /// </summary>
    public void LogEventOpenFromNotification(string chanel) =>
        Send("Open_From_Notification", Text("chanel", chanel), Text("time", Time.WallClock.ToString(CultureInfo.CurrentCulture)));

    /// <summary>
    /// The network name becomes part of the event name in lower case: "HouseSecondAds" gives
    /// "ad_impression_housesecondads". The invariant form keeps that name the same whatever the
    /// device's culture, while "ad_platform" keeps the original capitals.
    /// </summary>
    public void TrackAdImpressionSecondary(double revenue, string ad_format) =>
        Send(
            "ad_impression_" + SecondaryNetworkName.ToLowerInvariant(),
            Text("ad_platform", SecondaryNetworkName),
            Text("ad_source", SecondaryNetworkSource),
            Text("ad_unit_name", "ad_format"),
            Text("ad_format", ad_format),
            Number("value", revenue),
            Usd);

    public void Log_Audio_AdOnShow() => Send("Audio_AdOnShow");

    public void Log_Audio_AdOnShowFailed() => Send("Audio_AdOnShowFailed");

    public void Log_Audio_AdOnAvailabilityChanged() => Send("Audio_AdOnAvailabilityChanged");

    /// <summary>
    /// The payable amount is passed on as the text it arrived in, under "value"; the numeric figure
    /// goes separately under "revenue".
    /// </summary>
    public void Log_Audio_AdOnImpression(string SessionID, string PlacementType, string PlacementID, string Country, string PayableAmount, double revenue) =>
        Send(
            "Audio_AdOnImpression",
            Text("ad_platform", AudioAdNetworkName),
            Text("SessionID", SessionID),
            Text("PlacementType", PlacementType),
            Text("PlacementID", PlacementID),
            Text("Country", Country),
            Text("value", PayableAmount),
            Number("revenue", revenue),
            Usd);

    /// <summary>
    /// AudioNetworkName is the prefix as it stands, with no change of case, so the default setting
    /// sends "HouseAudioNet_Started".
    /// </summary>
    public void Log_AudioNet_AdStarted(string placementID) => Send(AudioNetworkName + "_Started", Placement(placementID));

    public void Log_AudioNet_AdFinished(string placementID) => Send(AudioNetworkName + "_Finished", Placement(placementID));

    public void Log_AudioNet_AdCanceled() => Send(AudioNetworkName + "_Canceled");

    public void Log_AudioNet_AdSkipped() => Send(AudioNetworkName + "_Skipped");

    public void Log_AudioNet_AdStopped() => Send(AudioNetworkName + "_Stopped");

    public void Log_AudioNet_AdPlaybackFailed() => Send(AudioNetworkName + "_PlaybackFailed");

    /// <summary>The same event as a playback failure.</summary>
    public void Log_AudioNet_AdRequestFailed() => Send(AudioNetworkName + "_PlaybackFailed");

    /// <summary>
    /// Uses AudioNetworkName, the prefix setting, for "ad_platform" too, while
    /// Log_Audio_AdOnImpression reads AudioAdNetworkName; the two settings are independent.
    /// </summary>
    public void Log_AudioNet_AdOnImpression(string ID, string AdUnit, double Ecpm) =>
        Send(
            AudioNetworkName + "_AdOnImpression",
            Text("ad_platform", AudioNetworkName),
            Text("ID", ID),
            Text("AdUnit", AdUnit),
            Number("revenue", Ecpm),
            Usd);

    public void Log_Viewable_SceneAds_Placement(string placement) => Send(SceneAds("_Placement_Viewable"), Placement(placement));

    public void Log_SceneAds_Placement_loaded(string placement) => Send(SceneAds("_Placement_load"), Placement(placement));

    /// <summary>The error is not sent.</summary>
    public void Log_SceneAds_Placement_load_fail(string error) => Send(SceneAds("_Placement_fail"));

    public void Log_SceneAds_Placement_click(string placement) => Send(SceneAds("_Placement_click"), Placement(placement));

    public void Log_Viewable_SceneAds_AdContent(string placement) => Send(SceneAds("_AdContent_Viewable"), Placement(placement));

    public void Log_SceneAds_AdContent_loaded(string placement) => Send(SceneAds("_AdContent_load"), Placement(placement));

    /// <summary>The error is not sent.</summary>
    public void Log_SceneAds_AdContent_load_fail(string error) => Send(SceneAds("_AdContent_fail"));

    public void Log_SceneAds_AdContent_click(string placement) => Send(SceneAds("_AdContent_click"), Placement(placement));

    /// <summary>Shares its event name with the audio-ad impression.</summary>
    public void Log_SceneAds_AdOnImpression(string placementId, string gameId, string countryCode, string currency, double netRevenue, string lineItemType, string platform) =>
        Send(
            "Audio_AdOnImpression",
            Text("ad_platform", SceneAdsNetworkName),
            Text("placementId", placementId),
            Text("gameId", gameId),
            Text("countryCode", countryCode),
            Text("currency", currency),
            Number("netRevenue", netRevenue),
            Text("lineItemType", lineItemType),
            Text("platform", platform));

    /// <summary>
    /// Each suffix brings its own leading underscore: "_Placement_load" with the default setting
    /// gives "ads_HouseSceneAds_Placement_load". It is an instance method because the name is a
    /// scene setting.
    /// </summary>
    private string SceneAds(string suffix) => "ads_" + SceneAdsNetworkName + suffix;
}
