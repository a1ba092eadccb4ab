/*
 * Reports adverts that sit within a screen, passing fixed names straight to Send, so the Kobal and
 * Torvin switches change nothing. Show and load events carry no parameters, and failures carry
 * only the error text.
 */
namespace Grainbridge;

/// <summary>Banner, medium-rectangle and native events: one name in every scheme.</summary>
public partial class AnalyticsController
{
    public void Log_show_banner() => Send("ads_Banner_show");

    public void Log_banner_ads_loaded() => Send("ads_Banner_load");

    public void Log_banner_load_fail(string error) => Send("ads_Banner_fail", Text("error", error));

    /// <summary>Spelled with a lower-case b, unlike the other banner events.</summary>
    public void Log_banner_click() => Send("ads_banner_click");

    public void Log_show_MRec() => Send("ads_MRec_show");

    public void Log_MRec_ads_loaded() => Send("ads_MRec_load");

    public void Log_MRec_load_fail(string error) => Send("ads_MRec_fail", Text("error", error));

    /// <summary>
    /// Medium-rectangle and native clicks name their placement, whereas the banner click sends
    /// none.
    /// </summary>
    public void Log_MRec_click(string placement) => Send("ads_MRec_click", Placement(placement));

    public void Log_native_show() => Send("ads_Native_show");

    public void Log_native_loaded() => Send("ads_Native_load");

    public void Log_native_fail(string error) => Send("ads_Native_fail", Text("error", error));

    public void Log_native_click(string placement) => Send("ads_Native_click", Placement(placement));
}
