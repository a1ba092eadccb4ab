/*
 * Reports the steps of an interstitial request, from the call through capping and availability to
 * display and click, plus load results. Each method only picks a name and hands it to Send with
 * the placement; the caller decides when a step was reached.
 */
namespace Grainbridge;

public partial class AnalyticsController
{
    public void Log_af_inters_call_show(string placement) =>
        Send("af_inters_call_show", Placement(placement));

    public void Log_af_inters_passed_capping_time(string placement) =>
        Send("af_inters_passed_capping_time", Placement(placement));

    /// <summary>
    /// Has no Kobal name, so with both switches on EventName falls through to
    /// "show_interstitial_ads".
    /// </summary>
    public void Log_af_inters_available(string placement) =>
        Send(EventName("af_inters_available", torvin: "show_interstitial_ads"), Placement(placement));

    public void Log_af_inters_fake_mrec_available(string placement) =>
        Send("af_inters_fake_mrec_available", Placement(placement));

    public void Log_af_inters_displayed(string placement) =>
        Send(EventName("af_inters_displayed", kobal: "ads_Inter_show"), Placement(placement));

    public void Log_af_inters_fake_mrec_displayed(string placement) =>
        Send("af_inters_fake_mrec_displayed", Placement(placement));

    /// <summary>
    /// Keeps this name under both switches, whereas the displayed event becomes "ads_Inter_show"
    /// with Kobal on.
    /// </summary>
    public void Log_show_interstitial_ads_suscces(string placement) =>
        Send("show_interstitial_ads_suscces", Placement(placement));

    public void Log_show_interstitial_ads_click(string placement) =>
        Send(EventName("show_interstitial_ads_click", kobal: "ads_Inter_click"), Placement(placement));

    public void Log_af_inters_loaded(string placement) =>
        Send(EventName("af_inters_loaded", kobal: "ads_Inter_load"), Placement(placement));

    public void Log_af_inters_load_fail(string placement) =>
        Send(EventName("af_inters_load_fail", kobal: "ads_Inter_fail"), Placement(placement));
}
