using System.Globalization;
using Grainbridge.Engine.Storage;
using Grainbridge.Ports;

namespace Grainbridge;

/// <summary>
/// Ad revenue: one "ad_impression" per paid impression, and with the Kobal scheme two stored
/// engagement counters (thresholds 5 and 10) over interstitial and rewarded impressions, each with a
/// 32-bit float revenue sum, that send "ad_engagement_value_N" when they reach N and start again at 0.
/// </summary>
public partial class AnalyticsController
{
    public const string EngagementKeyPrefix = "ad_engagement_value_";
    public const string RevenueSumKeyPrefix = "total_revenue_";

    public void TrackAdImpression(string NetworkName, string AdUnitIdentifier, string AdFormat, string country_code, string placement, double revenue) =>
        Send(
            "ad_impression",
            Text("ad_platform", MediationServiceName),
            Text("ad_source", NetworkName),
            Text("ad_unit_name", AdUnitIdentifier),
            Text("ad_format", AdFormat),
            Number("value", revenue),
            Text("country_code", country_code),
            Placement(placement),
            Usd);

    /// <summary>Not guarded: counts even before the service is ready. Called right after <see cref="TrackAdImpression"/>.</summary>
    public void TrackTotalShow(float revenue, Ads_Type ads_Type)
    {
        if (ads_Type is not (Ads_Type.Inter or Ads_Type.Reward) || !Kobal_Log_Event_Ads)
        {
            return;
        }

        Ad_engagement_value_Inter_Reward(5, revenue);
        Ad_engagement_value_Inter_Reward(10, revenue);
    }

    /// <summary>Counts one impression towards threshold <paramref name="number"/>; sends and resets at the threshold. Not guarded.</summary>
    public void Ad_engagement_value_Inter_Reward(int number, float revenue)
    {
        string key = EngagementKeyPrefix + number.ToString(CultureInfo.InvariantCulture);
        string sumKey = RevenueSumKeyPrefix + key;

        int count = Prefs.GetInt(key, 0) + 1;
        Prefs.SetInt(key, count);
        float total = Prefs.GetFloat(sumKey, 0f) + revenue;
        Prefs.SetFloat(sumKey, total);
        if (count < number)
        {
            return;
        }

        Service.LogEvent(key, [Number("value", total)]);
        Prefs.SetInt(key, 0);
        Prefs.SetFloat(sumKey, 0f);
    }
}
