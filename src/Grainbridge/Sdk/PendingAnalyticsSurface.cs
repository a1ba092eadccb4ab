// TEMPORARY: stands in for the analytics controller and remote settings until their branch lands; removed at that merge.
using Grainbridge.Engine;
using Grainbridge.Ports;

namespace Grainbridge;

/// <summary>
/// The numbers are explicit because TrackTotalShow sends the member as its integer, so MRec is
/// reported as 3. Renumbering or reordering them would change the meaning of the "type" figure in
/// the events.
/// </summary>
public enum Ads_Type
{
    Banner = 0,
    Inter = 1,
    Reward = 2,
    MRec = 3,
    AOA = 4,
}

public class AnalyticsController : Component
{
    /// <summary>
    /// Gate for Send, and also for RemoteSettings.RefreshProperties, which returns without storing
    /// anything until this is true.
    /// </summary>
    public bool AnalyticsInitDone;

    /// <summary>
    /// Only raises the flag, so a repeated call changes nothing.
    /// </summary>
    public void InitAnalytics() => AnalyticsInitDone = true;

    /// <summary>
    /// Events raised before InitAnalytics are dropped, not queued, so they are not sent later.
    /// </summary>
    private void Send(string name, params AnalyticsParameter[] p)
    {
        if (AnalyticsInitDone)
        {
            GamePlatform.Analytics.LogEvent(name, p);
        }
    }

    /// <summary>
    /// Shared shape of the placement events: one text parameter under the key "placement".
    /// </summary>
    private void SendPlacement(string name, string placement) => Send(name, AnalyticsParameter.OfText("placement", placement));

    public void Log_af_inters_call_show(string placement) => SendPlacement("af_inters_call_show", placement);

    public void Log_af_inters_passed_capping_time(string placement) => SendPlacement("af_inters_passed_capping_time", placement);

    public void Log_af_inters_available(string placement) => SendPlacement("af_inters_available", placement);

    public void Log_af_inters_fake_mrec_available(string placement) => SendPlacement("af_inters_fake_mrec_available", placement);

    public void Log_af_inters_displayed(string placement) => SendPlacement("af_inters_displayed", placement);

    public void Log_af_inters_fake_mrec_displayed(string placement) => SendPlacement("af_inters_fake_mrec_displayed", placement);

    public void Log_show_interstitial_ads_suscces(string placement) => SendPlacement("show_interstitial_ads_suscces", placement);

    public void Log_show_interstitial_ads_click(string placement) => SendPlacement("show_interstitial_ads_click", placement);

    public void Log_af_inters_loaded(string placement) => SendPlacement("af_inters_loaded", placement);

    public void Log_af_inters_load_fail(string placement) => SendPlacement("af_inters_load_fail", placement);

    public void Log_af_rewarded_call_show(string placement) => SendPlacement("af_rewarded_call_show", placement);

    /// <summary>
    /// Passes no parameters, so the event goes out with an empty array.
    /// </summary>
    public void Log_MRec_ads_loaded() => Send("ads_MRec_load");

    /// <summary>
    /// Carries the error text under "error" and no placement, unlike the load-fail event for
    /// interstitials.
    /// </summary>
    public void Log_MRec_load_fail(string error) => Send("ads_MRec_fail", AnalyticsParameter.OfText("error", error));

    public void Log_MRec_click(string placement) => SendPlacement("ads_MRec_click", placement);

    /// <summary>
    /// Goes through Send, so an impression before initialisation is dropped. Revenue is the one
    /// numeric parameter. The currency is fixed at USD and nothing is converted here, so callers
    /// must pass dollars.
    /// </summary>
    public void TrackAdImpression(string NetworkName, string AdUnitIdentifier, string AdFormat, string country_code, string placement, double revenue) =>
        Send(
            "ad_impression",
            AnalyticsParameter.OfText("ad_platform", "SimulatedMediation"),
            AnalyticsParameter.OfText("ad_source", NetworkName),
            AnalyticsParameter.OfText("ad_unit_name", AdUnitIdentifier),
            AnalyticsParameter.OfText("ad_format", AdFormat),
            AnalyticsParameter.OfNumber("value", revenue),
            AnalyticsParameter.OfText("country_code", country_code),
            AnalyticsParameter.OfText("placement", placement),
            AnalyticsParameter.OfText("currency", "USD"));

    /// <summary>
    /// Calls the analytics port directly instead of Send, so it logs whatever AnalyticsInitDone
    /// says. A Reward advert with revenue 0.02 is sent with "type" 2.
    /// </summary>
    public void TrackTotalShow(float revenue, Ads_Type ads_Type) =>
        GamePlatform.Analytics.LogEvent("total_show_probe", new[] { AnalyticsParameter.OfNumber("revenue", revenue), AnalyticsParameter.OfNumber("type", (int)ads_Type) });
}

public class RemoteSettings : Component
{
    /// <summary>
    /// On only when the stored integer is exactly 1: a key never stored reads as 0 and is off, and
    /// a stored 2 is off too.
    /// </summary>
    private static bool Switch(string key) => Prefs.GetInt(key, 0) == 1;

    public static bool turn_on_inter_ad => Switch("inter_ad_on_off");

    public static bool turn_on_break_inter_ad => Switch("break_inter_ad_on_off");

    public static bool turn_on_focus_ads_bool => Switch("turn_on_focus_ads");

    public static bool turn_on_mrec_ad => Switch("mrec_ad_on_off");

    public static bool turn_on_banner_ad => Switch("banner_ad_on_off");

    public static bool turn_on_open_ad => Switch("open_ad_on_off");

    /// <summary>
    /// The 30 applies only while the key is absent; a stored 0 comes back as 0.
    /// </summary>
    public static int inter_ad_capping_time_value => Prefs.GetInt("inter_ad_capping_time", 30);

    public static int inter_ad_capping_time_ui_value => Prefs.GetInt("inter_ad_capping_time_ui", 30);

    public static int break_inter_ad_capping_time_value => Prefs.GetInt("break_inter_ad_capping_time", 30);

    /// <summary>
    /// Falls back to 10 here, where the other capping times fall back to 30.
    /// </summary>
    public static int mrec_ad_load_camping_time_value => Prefs.GetInt("mrec_ad_load_camping_time", 10);
}
