/*
 * Reports app-open adverts, each event carrying its placement through Send, which drops it until
 * analytics is ready. Only the success and click events go through EventName and so change name
 * with the Kobal switch.
 */
namespace Grainbridge;

public partial class AnalyticsController
{
    public void Log_show_aoa_ads(string placement) =>
        Send("show_aoa_ads", Placement(placement));

    public void Log_show_aoa_ads_sucess(string placement) =>
        Send(EventName("show_aoa_ads_sucess", kobal: "ads_Open_show"), Placement(placement));

    public void Log_show_aoa_ads_loaded(string placement) =>
        Send("ads_Open_load", Placement(placement));

    public void Log_show_aoa_ads_load_fail(string placement) =>
        Send("ads_Open_fail", Placement(placement));

    public void Log_show_aoa_ads_click(string placement) =>
        Send(EventName("show_aoa_ads_click", kobal: "ads_Open_click"), Placement(placement));
}
