/*
 * Boots the whole game on a temporary data directory, with a local analytics service and a
 * remote-configuration service pointed at a local HTTP server, then checks what reaches the
 * settings, the log, the database and the server. The tests go through Boot, step the frames by
 * hand and read the outcome through API.Instance and the static values of RemoteSettings. The
 * fetch hangs on the analytics check: without an answer from it, no request is sent. Frames run on
 * the test's thread while the server answers on another, so a test waits for a fetch with
 * StepUntil and not with a fixed number of frames.
 */
using Grainbridge.Engine.Storage;
using Grainbridge.Ports;
using Grainbridge.Services.Analytics;
using Grainbridge.Services.RemoteConfig;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Services;

/// <summary>The real game on the real analytics and remote-configuration stand-ins.</summary>
public class GameOnLocalServicesTests
{
    /// <summary>
    /// All three values differ from the defaults (20 against 15, false against true, 6 against
    /// 4.0), so a fetched value can't be mistaken for a default.
    /// </summary>
    private const string ThreeKeys = """{"inter_ad_capping_time": 20, "banner_ad_on_off": false, "time_loading_scene": 6}""";

    [Fact]
    public void AFetchedDocumentIsInForceAndListedAndOutlivesARestartWithTheServerGone()
    {
        using var dir = new TempDirectory();
        var server = new LocalHttpServer(_ => HttpReply.Json(ThreeKeys));
        // Taken before the first boot, while nothing is stored, so the first row must read unset.
        var before = Listing(dir.Path);
        using (var game = Boot(dir.Path, new AnalyticsSettings(), server.Address.ToString()))
        {
            Assert.True(StepUntil(game, () => Settings.RemoteSettingsDone));

            Assert.Equal((20, false, 6.0f), (RemoteSettings.inter_ad_capping_time_value, RemoteSettings.turn_on_banner_ad, RemoteSettings.time_loading_scene_value));
            // These keys are not in the document, so they show what a fetch leaves in force for
            // the keys it doesn't bring.
            Assert.Equal((12, true, 30), (RemoteSettings.inter_ad_capping_time_ui_value, RemoteSettings.turn_on_inter_ad, RemoteSettings.open_ad_capping_time_value));
            Assert.Equal([RemoteSettings.FetchingLine, RemoteSettings.CompletedLine], FetchLines(game));
        }

        var after = Listing(dir.Path);
        Assert.Matches(@"^inter_ad_capping_time +stored unset +fallback 30 +default 15$", before[0]);
        Assert.Matches(@"^inter_ad_capping_time +stored 20 +fallback 30 +default 15$", after[0]);
        Assert.Matches(@"^banner_ad_on_off +stored 0 +fallback false +default true$", after[7]);
        Assert.Matches(@"^time_loading_scene +stored 6\.0 +fallback 4\.0 +default 4\.0$", after[17]);
        Assert.Matches(@"^inter_ad_capping_time_ui +stored 12 ", after[1]);
        Assert.StartsWith("last fetch: success at ", after[24]);
        Assert.Equal(RemoteSettings.Entries.Count + 1, after.Length);

        // Disposed by hand and not by a using, because the second boot needs the same address with
        // nobody answering there.
        server.Dispose();
        using (var restarted = Boot(dir.Path, new AnalyticsSettings(), server.Address.ToString()))
        {
            // Waits for three log lines and not for RemoteSettingsDone, as this fetch is meant to
            // fail.
            Assert.True(StepUntil(restarted, () => FetchLines(restarted).Count == 3));
            Assert.Equal([RemoteSettings.FetchingLine, RemoteSettings.FaultedLine, RemoteSettings.FailedLine], FetchLines(restarted));
            Assert.Equal((20, false, 6.0f), (RemoteSettings.inter_ad_capping_time_value, RemoteSettings.turn_on_banner_ad, RemoteSettings.time_loading_scene_value));
        }

        // The failed fetch replaces the line about the last fetch, while the values stored by the
        // first run stay in force.
        Assert.StartsWith("last fetch: failure (error) at ", Listing(dir.Path)[24]);
    }

    [Fact]
    public void AnAnalyticsServiceThatNeverAnswersLeavesTheGameUnmeasuredAndTheSettingsUnfetched()
    {
        using var dir = new TempDirectory();
        using var server = new LocalHttpServer(_ => HttpReply.Json(ThreeKeys));
        using var game = Boot(dir.Path, new AnalyticsSettings { NeverAnswer = true }, server.Address.ToString());

        game.Host.StepSeconds(65);
        // Asked for by hand, so that the missing ads_Banner_show row below means the event was
        // dropped and not that nobody logged it.
        Controller.Log_show_banner();

        Assert.False(Controller.AnalyticsInitDone);
        Assert.Empty(server.Requests);
        Assert.DoesNotContain(AnalyticsEventTable.ReadAll(GameDatabase.PathIn(dir.Path)), e => e.Kind == AnalyticsEventKind.Login || e.Name == "ads_Banner_show");
        Assert.False(Prefs.HasKey(RemoteSettings.inter_ad_capping_time));
    }

    [Fact]
    public void ACheckSlowerThanASecondLogsInTwiceAndFetchesTwice()
    {
        using var dir = new TempDirectory();
        using var server = new LocalHttpServer(_ => HttpReply.Json(ThreeKeys));
        using var game = Boot(dir.Path, new AnalyticsSettings { CheckDelay = TimeSpan.FromSeconds(1.5) }, server.Address.ToString());

        // Each answer is held back for 1.5 seconds; five seconds leave room for both checks to be
        // answered, and each answer brings its own login and its own request.
        game.Host.StepSeconds(5);
        Assert.True(StepUntil(game, () => FetchLines(game).Count(l => l == RemoteSettings.CompletedLine) == 2));

        var logins = AnalyticsEventTable.ReadAll(GameDatabase.PathIn(dir.Path)).Where(e => e.Kind == AnalyticsEventKind.Login).ToList();
        Assert.Equal(2, logins.Count);
        Assert.Equal(2, server.Requests.Count);
        Assert.True(Settings.RemoteSettingsDone);
    }

    /// <summary>
    /// Reached through a static instance, so it is only good after Boot; before that the access
    /// throws.
    /// </summary>
    private static AnalyticsController Controller => API.Instance!.AnalyticsController!;

    private static RemoteSettings Settings => Controller.remoteSettings!;

    /// <summary>
    /// Runs one frame before handing the game over, and the caller must dispose it. A fetch gives
    /// up after 5 seconds.
    /// </summary>
    private static TestGame Boot(string dataDir, AnalyticsSettings analytics, string remoteSource)
    {
        var game = TestGame.Boot(dataDir: dataDir, services: c => new PlatformServices
        {
            Analytics = new LocalAnalyticsService(c, settings: analytics),
            RemoteConfig = new RemoteConfigService(c, new RemoteConfigSettings { Source = remoteSource, Timeout = TimeSpan.FromSeconds(5) }),
        });
        game.Step();
        return game;
    }

    /// <summary>
    /// Picks lines by their opening word, in log order. A new message that starts with "Fetch" or
    /// "Latest" would also be picked up and upset the exact comparisons above.
    /// </summary>
    private static List<string> FetchLines(TestGame game) =>
        game.Runtime.Log.Lines.Select(l => l.Text).Where(t => t.StartsWith("Fetch", StringComparison.Ordinal) || t.StartsWith("Latest", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Requires exit code 0 and gives one string per printed line. The tests address rows by
    /// position (0, 1, 7, 17, 24), so a change in the order of the entries moves them. The trimmed
    /// carriage return would otherwise keep the patterns ending in $ from matching on Windows.
    /// </summary>
    private static string[] Listing(string dataDir)
    {
        var output = new StringWriter();
        Assert.Equal(0, RemoteSettingsList.Print(dataDir, output, TextWriter.Null));
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
    }

    /// <summary>Frames until the condition holds; the fetch's answer comes from another thread, so the frames wait a little for it.</summary>
    private static bool StepUntil(TestGame game, Func<bool> condition) =>
        game.Host.StepUntil(() =>
        {
            if (condition())
            {
                return true;
            }

            // Gives the answering thread real time; without it the frames could use up the limit
            // of 20,000 before the reply arrives.
            Thread.Sleep(1);
            return false;
        }, 20_000);
}
