/*
 * Pins what the analytics controller sends: the event name and the ordered parameters of each
 * logging call, under naming schemes chosen by two switches. Operations maps a text key to a call
 * with fixed arguments, so that a theory row can name the call; the row's scheme sets the switches
 * when the game is started, and the one event recorded afterwards is written out as a line and
 * compared. The same table is run through on a game that is not ready, where nothing may be sent.
 * The opening from a notification has its own test because its text depends on the clock.
 */
namespace Grainbridge.Tests.Sdk;

public class AnalyticsCatalogueTests
{
    /// <summary>
    /// The arguments are short markers, so the expected line shows which argument ends up in which
    /// parameter: for the audio impression, S, PT and PID must appear as SessionID, PlacementType
    /// and PlacementID. Each entry takes the controller as its argument because every test starts a
    /// game of its own. A new logging call needs an entry here, which also brings it under the
    /// silence test, and at least one row below to pin its name.
    /// </summary>
    private static readonly Dictionary<string, Action<AnalyticsController>> Operations = new()
    {
        ["inters_call_show"] = c => c.Log_af_inters_call_show("P"),
        ["inters_passed_capping_time"] = c => c.Log_af_inters_passed_capping_time("P"),
        ["inters_available"] = c => c.Log_af_inters_available("P"),
        ["inters_fake_mrec_available"] = c => c.Log_af_inters_fake_mrec_available("P"),
        ["inters_displayed"] = c => c.Log_af_inters_displayed("P"),
        ["inters_fake_mrec_displayed"] = c => c.Log_af_inters_fake_mrec_displayed("P"),
        ["interstitial_ads_suscces"] = c => c.Log_show_interstitial_ads_suscces("P"),
        ["interstitial_ads_click"] = c => c.Log_show_interstitial_ads_click("P"),
        ["inters_loaded"] = c => c.Log_af_inters_loaded("P"),
        ["inters_load_fail"] = c => c.Log_af_inters_load_fail("P"),
        ["rewarded_call_show"] = c => c.Log_af_rewarded_call_show("P"),
        ["rewarded_loaded"] = c => c.Log_af_rewarded_loaded("P"),
        ["rewarded_api_called"] = c => c.Log_af_rewarded_api_called("P"),
        ["rewarded_displayed"] = c => c.Log_af_rewarded_displayed("P"),
        ["rewarded_ad_completed"] = c => c.Log_af_rewarded_ad_completed("P"),
        ["rewarded_ads_sucess"] = c => c.Log_show_rewarded_ads_sucess("P"),
        ["rewarded_ads_click"] = c => c.Log_show_rewarded_ads_click("P"),
        ["rewarded_fail"] = c => c.Log_af_rewarded_fail("E", "P"),
        ["aoa_ads"] = c => c.Log_show_aoa_ads("P"),
        ["aoa_ads_sucess"] = c => c.Log_show_aoa_ads_sucess("P"),
        ["aoa_ads_loaded"] = c => c.Log_show_aoa_ads_loaded("P"),
        ["aoa_ads_load_fail"] = c => c.Log_show_aoa_ads_load_fail("P"),
        ["aoa_ads_click"] = c => c.Log_show_aoa_ads_click("P"),
        ["banner_show"] = c => c.Log_show_banner(),
        ["banner_loaded"] = c => c.Log_banner_ads_loaded(),
        ["banner_fail"] = c => c.Log_banner_load_fail("E"),
        ["banner_click"] = c => c.Log_banner_click(),
        ["mrec_show"] = c => c.Log_show_MRec(),
        ["mrec_loaded"] = c => c.Log_MRec_ads_loaded(),
        ["mrec_fail"] = c => c.Log_MRec_load_fail("E"),
        ["mrec_click"] = c => c.Log_MRec_click("P"),
        ["native_show"] = c => c.Log_native_show(),
        ["native_loaded"] = c => c.Log_native_loaded(),
        ["native_fail"] = c => c.Log_native_fail("E"),
        ["native_click"] = c => c.Log_native_click("P"),
        ["impression"] = c => c.TrackAdImpression("HouseNet", "unit-7", "INTER", "DE", "P", 0.0125),
        ["impression_secondary"] = c => c.TrackAdImpressionSecondary(0.5, "banner"),
        ["audio_impression"] = c => c.Log_Audio_AdOnImpression("S", "PT", "PID", "VN", "0.3", 0.25),
        ["audio_net_started"] = c => c.Log_AudioNet_AdStarted("P"),
        ["audio_net_request_failed"] = c => c.Log_AudioNet_AdRequestFailed(),
        ["audio_net_impression"] = c => c.Log_AudioNet_AdOnImpression("I", "U", 1.5),
        ["scene_placement_fail"] = c => c.Log_SceneAds_Placement_load_fail("E"),
        ["scene_content_viewable"] = c => c.Log_Viewable_SceneAds_AdContent("P"),
        ["scene_impression"] = c => c.Log_SceneAds_AdOnImpression("pid", "gid", "FR", "EUR", 0.75, "li", "desktop"),
    };

    /// <summary>
    /// The scheme is "neither", "kobal", "torvin" or "both", and the rows show how the switches
    /// combine. For rewarded_api_called, neither gives af_rewarded_available, torvin alone
    /// show_rewarded_ads, and both ads_Reward_offer, so kobal wins over torvin there. For
    /// inters_available, kobal alone changes nothing and both gives show_interstitial_ads, which is
    /// the torvin switch at work. Parameters can change with the name too: rewarded_fail carries
    /// only RewardFail_Error until kobal is on, and then errormsg and placement. In the expected
    /// text, strings stand in quotes and numbers bare, so value="0.3" and revenue=0.25 differ in
    /// type.
    /// </summary>
    [Theory]
    // The same names under every scheme: default ("neither") and both switches on.
    [InlineData("inters_call_show", "both", "af_inters_call_show placement=\"P\"")]
    [InlineData("inters_passed_capping_time", "both", "af_inters_passed_capping_time placement=\"P\"")]
    [InlineData("inters_fake_mrec_available", "both", "af_inters_fake_mrec_available placement=\"P\"")]
    [InlineData("inters_fake_mrec_displayed", "both", "af_inters_fake_mrec_displayed placement=\"P\"")]
    [InlineData("interstitial_ads_suscces", "both", "show_interstitial_ads_suscces placement=\"P\"")]
    [InlineData("rewarded_call_show", "both", "af_rewarded_call_show placement=\"P\"")]
    [InlineData("rewarded_loaded", "both", "af_rewarded_loaded placement=\"P\"")]
    [InlineData("rewarded_displayed", "both", "af_rewarded_displayed placement=\"P\"")]
    [InlineData("aoa_ads", "both", "show_aoa_ads placement=\"P\"")]
    [InlineData("aoa_ads_loaded", "neither", "ads_Open_load placement=\"P\"")]
    [InlineData("aoa_ads_load_fail", "neither", "ads_Open_fail placement=\"P\"")]
    [InlineData("banner_show", "both", "ads_Banner_show")]
    [InlineData("banner_loaded", "both", "ads_Banner_load")]
    [InlineData("banner_fail", "both", "ads_Banner_fail error=\"E\"")]
    [InlineData("banner_click", "both", "ads_banner_click")]
    [InlineData("mrec_show", "both", "ads_MRec_show")]
    [InlineData("mrec_loaded", "both", "ads_MRec_load")]
    [InlineData("mrec_fail", "both", "ads_MRec_fail error=\"E\"")]
    [InlineData("mrec_click", "both", "ads_MRec_click placement=\"P\"")]
    [InlineData("native_show", "both", "ads_Native_show")]
    [InlineData("native_loaded", "both", "ads_Native_load")]
    [InlineData("native_fail", "both", "ads_Native_fail error=\"E\"")]
    [InlineData("native_click", "both", "ads_Native_click placement=\"P\"")]
    // Names that a scheme replaces.
    [InlineData("inters_displayed", "neither", "af_inters_displayed placement=\"P\"")]
    [InlineData("inters_displayed", "kobal", "ads_Inter_show placement=\"P\"")]
    [InlineData("interstitial_ads_click", "kobal", "ads_Inter_click placement=\"P\"")]
    [InlineData("inters_loaded", "kobal", "ads_Inter_load placement=\"P\"")]
    [InlineData("inters_load_fail", "neither", "af_inters_load_fail placement=\"P\"")]
    [InlineData("inters_load_fail", "kobal", "ads_Inter_fail placement=\"P\"")]
    [InlineData("inters_available", "neither", "af_inters_available placement=\"P\"")]
    [InlineData("inters_available", "kobal", "af_inters_available placement=\"P\"")]
    [InlineData("inters_available", "both", "show_interstitial_ads placement=\"P\"")]
    [InlineData("rewarded_api_called", "neither", "af_rewarded_available placement=\"P\"")]
    [InlineData("rewarded_api_called", "torvin", "show_rewarded_ads placement=\"P\"")]
    [InlineData("rewarded_api_called", "both", "ads_Reward_offer placement=\"P\"")]
    [InlineData("rewarded_ad_completed", "neither", "af_rewarded_completed placement=\"P\"")]
    [InlineData("rewarded_ad_completed", "kobal", "ads_Reward_complete placement=\"P\"")]
    [InlineData("rewarded_ads_sucess", "torvin", "show_rewarded_ads_sucess placement=\"P\"")]
    [InlineData("rewarded_ads_sucess", "kobal", "ads_Reward_show placement=\"P\"")]
    [InlineData("rewarded_ads_click", "kobal", "ads_Reward_click placement=\"P\"")]
    [InlineData("rewarded_fail", "neither", "af_rewarded_load_fail RewardFail_Error=\"E\"")]
    [InlineData("rewarded_fail", "torvin", "af_rewarded_load_fail RewardFail_Error=\"E\"")]
    [InlineData("rewarded_fail", "kobal", "ads_Reward_fail errormsg=\"E\" placement=\"P\"")]
    [InlineData("aoa_ads_sucess", "neither", "show_aoa_ads_sucess placement=\"P\"")]
    [InlineData("aoa_ads_sucess", "kobal", "ads_Open_show placement=\"P\"")]
    [InlineData("aoa_ads_click", "both", "ads_Open_click placement=\"P\"")]
    // Revenue and the networks named by the scene's settings.
    [InlineData("impression", "both", "ad_impression ad_platform=\"HouseMediation\" ad_source=\"HouseNet\" ad_unit_name=\"unit-7\" ad_format=\"INTER\" value=0.0125 country_code=\"DE\" placement=\"P\" currency=\"USD\"")]
    [InlineData("impression_secondary", "neither", "ad_impression_housesecondads ad_platform=\"HouseSecondAds\" ad_source=\"hsa\" ad_unit_name=\"ad_format\" ad_format=\"banner\" value=0.5 currency=\"USD\"")]
    [InlineData("audio_impression", "neither", "Audio_AdOnImpression ad_platform=\"HouseAudioAds\" SessionID=\"S\" PlacementType=\"PT\" PlacementID=\"PID\" Country=\"VN\" value=\"0.3\" revenue=0.25 currency=\"USD\"")]
    [InlineData("audio_net_started", "neither", "HouseAudioNet_Started placement=\"P\"")]
    [InlineData("audio_net_request_failed", "neither", "HouseAudioNet_PlaybackFailed")]
    [InlineData("audio_net_impression", "neither", "HouseAudioNet_AdOnImpression ad_platform=\"HouseAudioNet\" ID=\"I\" AdUnit=\"U\" revenue=1.5 currency=\"USD\"")]
    [InlineData("scene_placement_fail", "neither", "ads_HouseSceneAds_Placement_fail")]
    [InlineData("scene_content_viewable", "neither", "ads_HouseSceneAds_AdContent_Viewable placement=\"P\"")]
    [InlineData("scene_impression", "neither", "Audio_AdOnImpression ad_platform=\"HouseSceneAds\" placementId=\"pid\" gameId=\"gid\" countryCode=\"FR\" currency=\"EUR\" netRevenue=0.75 lineItemType=\"li\" platform=\"desktop\"")]
    public void EachOperationSendsItsNameAndOrderedParametersUnderEachScheme(string operation, string scheme, string expected)
    {
        // "both" matches each of the two patterns and "neither" matches none. Any other text also
        // leaves both switches off, so a new scheme name must be added to these patterns.
        using var game = MeasuredGame.Ready(kobal: scheme is "kobal" or "both", torvin: scheme is "torvin" or "both");
        // Starting the game may already have logged events; the count lets the check below skip
        // them.
        int before = game.Analytics.Events.Count;

        Operations[operation](game.Controller);

        // Single demands exactly one new event, so a call that sends nothing, or sends a second
        // event beside the right one, fails.
        var (name, parameters) = Assert.Single(game.Analytics.Events.Skip(before));
        // The name comes first and the parameters follow in the order they were sent, joined by
        // spaces, so a changed order fails as surely as a changed value. For banner_fail this
        // gives ads_Banner_fail error="E"; an event without parameters is its name alone.
        Assert.Equal(expected, string.Join(' ', parameters.Select(p => p.ToString()).Prepend(name)));
    }

    [Fact]
    public void EveryOperationIsSilentBeforeReadiness()
    {
        // Boot, unlike Ready in the other tests, leaves the controller before readiness, which is
        // the state under test.
        using var game = MeasuredGame.Boot();
        // Turns a replacing scheme on, so that the calls with a kobal name of their own are tried
        // under it as well.
        game.Controller.Kobal_Log_Event_Ads = true;

        foreach (var operation in Operations.Values)
        {
            operation(game.Controller);
        }

        // The check comes once, after every call: events pile up in the recorder, so a single leak
        // from any operation is still there to be seen. A failure shows the event that was sent,
        // not the key of the operation.
        Assert.Empty(game.Analytics.Events);
    }

    [Fact]
    public void TheNotificationOpenCarriesTheLocalTimeAsText()
    {
        using var game = MeasuredGame.Ready();
        // The clock is set after the game is ready and just before the call, so that the time sent
        // is this one and not the time of the start.
        game.Runtime.Clock.Now = new DateTime(2026, 12, 24, 18, 30, 5, DateTimeKind.Local);

        game.Controller.LogEventOpenFromNotification("daily");

        // Takes the last event, since others may have been recorded while the game was becoming
        // ready.
        var (name, parameters) = game.Analytics.Events[^1];
        Assert.Equal("Open_From_Notification", name);
        // The expected time is formatted here from the same clock and under the current culture,
        // so the test pins that the local time is sent as quoted text without fixing one culture's
        // date format. The order counts as well: chanel before time.
        Assert.Equal(new[] { "chanel=\"daily\"", $"time=\"{game.Runtime.Clock.Now}\"" }, parameters.Select(p => p.ToString()));
    }
}
