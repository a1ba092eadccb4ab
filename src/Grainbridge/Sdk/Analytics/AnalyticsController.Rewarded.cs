/*
 * Reports the steps of a rewarded advert, from request to completion, click or failure. Names come
 * from EventName where a scheme has its own, and Send drops the event until analytics is ready.
 */
namespace Grainbridge;

public partial class AnalyticsController
{
    public void Log_af_rewarded_call_show(string placement) =>
        Send("af_rewarded_call_show", Placement(placement));

    public void Log_af_rewarded_loaded(string placement) =>
        Send("af_rewarded_loaded", Placement(placement));

    /// <summary>
    /// The one rewarded event with three names: Kobal on gives "ads_Reward_offer" even if Torvin is
    /// on too, Torvin alone "show_rewarded_ads", neither "af_rewarded_available".
    /// </summary>
    public void Log_af_rewarded_api_called(string placement) =>
        Send(EventName("af_rewarded_available", kobal: "ads_Reward_offer", torvin: "show_rewarded_ads"), Placement(placement));

    public void Log_af_rewarded_displayed(string placement) =>
        Send("af_rewarded_displayed", Placement(placement));

    public void Log_af_rewarded_ad_completed(string placement) =>
        Send(EventName("af_rewarded_completed", kobal: "ads_Reward_complete"), Placement(placement));

    public void Log_show_rewarded_ads_sucess(string placement) =>
        Send(EventName("show_rewarded_ads_sucess", kobal: "ads_Reward_show"), Placement(placement));

    public void Log_show_rewarded_ads_click(string placement) =>
        Send(EventName("show_rewarded_ads_click", kobal: "ads_Reward_click"), Placement(placement));

    /// <summary>The Kobal form also names the placement; the default one carries the error only.</summary>
    public void Log_af_rewarded_fail(string error, string placement)
    {
        // Branches here instead of using EventName because the parameters change with the scheme,
        // not just the name.
        if (Kobal_Log_Event_Ads)
        {
            Send("ads_Reward_fail", Text("errormsg", error), Placement(placement));
        }
        else
        {
            Send("af_rewarded_load_fail", Text("RewardFail_Error", error));
        }
    }
}
