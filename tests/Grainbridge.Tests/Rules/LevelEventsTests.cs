/*
 * Follows level events from LogEventGame through an analytics service to the database and its
 * printed listing. Some tests boot a game with a chosen service, while the escaping test drives
 * LocalAnalyticsService directly on a bare engine. The writers are closed before
 * AnalyticsEventTable or AnalyticsEventList reads the file, so the results show what was really
 * stored. The clock is injected and fixed, which lets the listing be compared as exact text.
 */
using Grainbridge.Boot;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Storage;
using Grainbridge.Ports;
using Grainbridge.Services.Analytics;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Rules;

public class LevelEventsTests
{
    /// <summary>
    /// The milliseconds are not zero, so the listing must show that it keeps them.
    /// </summary>
    private static readonly DateTime LoggedAt = new(2026, 12, 23, 4, 12, 10, 123, DateTimeKind.Utc);

    [Fact]
    public void SixLevelEventsAreRecordedDurablyWithTheirParametersInOrder()
    {
        using var dir = new TempDirectory();
        string database = GameDatabase.PathIn(dir.Path);
        using var game = TestGame.Boot(services: c => new PlatformServices { Analytics = new LocalAnalyticsService(c, () => LoggedAt) }, dataDir: dir.Path);
        game.Step();
        var events = LogEventGame.Ins!;
        // Booting may already have logged events of its own, so the test counts them first and
        // skips that many later.
        long before = AnalyticsEventTable.ReadAll(database).Count;

        // The arguments differ on purpose: the second, 99.5, must appear in no event, and the
        // third becomes time_play for passed and failed events but not for starts. The level is
        // stored as text, even when negative.
        events.LogShow_LevelStartChallenger(7, 99.5, 0);
        events.ShowLog_LevelPassedChallenger(7, 99.5, 0);
        events.ShowLog_LevelFailedChallenger(-3, 0, 2.5f);
        events.LogShow_LevelStartClassic(12, 0, 0);
        events.ShowLog_LevelPassedClassic(12, 0, 0);
        events.ShowLog_LevelFailedClassic(12, 0, 0);
        // Restarting and then disposing ends both the first game and its successor, so the events
        // read below must have outlived the game that logged them.
        game.Restart().Dispose();

        var recorded = AnalyticsEventTable.ReadAll(database).Skip((int)before).ToList();
        Assert.Equal(6, recorded.Count);
        Assert.All(recorded, e => Assert.Equal(LoggedAt, e.LoggedAtUtc));
        Assert.All(recorded, e => Assert.True(e.Frame >= 1));
        Assert.Equal(new[]
        {
            ("Level_Start_Challenger", new[] { AnalyticsParameter.OfText("level", "7") }),
            ("Level_Passed_Challenger", new[] { AnalyticsParameter.OfText("level", "7"), AnalyticsParameter.OfNumber("time_play", 0) }),
            ("Level_Failed_Challenger", new[] { AnalyticsParameter.OfText("level", "-3"), AnalyticsParameter.OfNumber("time_play", 2.5) }),
            ("Level_Start_Classic", new[] { AnalyticsParameter.OfText("level", "12") }),
            ("Level_Passed_Classic", new[] { AnalyticsParameter.OfText("level", "12"), AnalyticsParameter.OfNumber("time_play", 0) }),
            ("Level_Failed_Classic", new[] { AnalyticsParameter.OfText("level", "12"), AnalyticsParameter.OfNumber("time_play", 0) }),
        }, recorded.Select(e => (e.Name, e.Parameters.ToArray())));

        var listing = new StringWriter();
        Assert.Equal(0, AnalyticsEventList.Print(database, listing, TextWriter.Null));
        // The last line is the listing's totals, so it is dropped before the last six are taken;
        // lines from boot come earlier and fall away.
        var lines = listing.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).SkipLast(1).TakeLast(6);
        Assert.Equal(new[]
        {
            "2026-12-23T04:12:10.123Z Level_Start_Challenger level=\"7\"  [waiting]",
            "2026-12-23T04:12:10.123Z Level_Passed_Challenger level=\"7\" time_play=0  [waiting]",
            "2026-12-23T04:12:10.123Z Level_Failed_Challenger level=\"-3\" time_play=2.5  [waiting]",
            "2026-12-23T04:12:10.123Z Level_Start_Classic level=\"12\"  [waiting]",
            "2026-12-23T04:12:10.123Z Level_Passed_Classic level=\"12\" time_play=0  [waiting]",
            "2026-12-23T04:12:10.123Z Level_Failed_Classic level=\"12\" time_play=0  [waiting]",
        }, lines);
    }

    [Fact]
    public void ASecondLevelEventObjectRemovesItselfAndEventsKeepFlowing()
    {
        var analytics = new RecordingAnalytics();
        using var game = TestGame.Boot(services: _ => new PlatformServices { Analytics = analytics });
        game.Step();
        var first = LogEventGame.Ins;
        Assert.NotNull(first);

        // A second holder of the single instance: it must give way to the first, and so Ins must
        // not move to an object about to be destroyed.
        var second = new GameObject("LogEventGame").AddComponent<LogEventGame>();
        game.Step(2);

        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, LogEventGame.Ins);
        // Logging through Ins afterwards shows that removing the duplicate did not cut off the
        // surviving object's link to the service.
        LogEventGame.Ins!.ShowLog_LevelFailedClassic(4, 0, 0);
        Assert.Equal("Level_Failed_Classic", analytics.Events[^1].Name);
    }

    [Fact]
    public void ListingShowsEveryParameterUnambiguously()
    {
        using var dir = new TempDirectory();
        string database = GameDatabase.PathIn(dir.Path);
        // The store is disposed before the engine it depends on, since stacked using statements
        // unwind from the inside out.
        using (var engine = new EngineFixture())
        using (var store = new LocalAnalyticsService(new ServiceContext(engine.Runtime, dir.Path, seed: 1), () => LoggedAt))
        {
            // Each value could break the one-line format: a quote would end the text early, a
            // backslash could be read as an escape, and NUL or a line break would garble the row.
            // Numbers are printed without quotes, NaN included, so they can't be confused with
            // text.
            store.LogEvent("ad_impression", new[]
            {
                AnalyticsParameter.OfText("placement", "say \"hi\"\\now"),
                AnalyticsParameter.OfText("odd", "a\0b\nc"),
                AnalyticsParameter.OfNumber("value", 0.0125),
                AnalyticsParameter.OfNumber("bad", double.NaN),
            });
            store.LogEvent("ads_Banner_show", Array.Empty<AnalyticsParameter>());
        }

        var listing = new StringWriter();
        Assert.Equal(0, AnalyticsEventList.Print(database, listing, TextWriter.Null));

        // Line ends are brought to a single form for comparison across platforms. The line break
        // inside "odd" is unaffected, as it is printed as an escape.
        Assert.Equal(
            "2026-12-23T04:12:10.123Z ad_impression placement=\"say \\\"hi\\\"\\\\now\" odd=\"a\\u0000b\\u000ac\" value=0.0125 bad=NaN  [waiting]\n" +
            "2026-12-23T04:12:10.123Z ads_Banner_show  [waiting]\n" +
            "events: 0 delivered, 2 waiting; user properties: 0 delivered, 0 waiting\n",
            listing.ToString().Replace("\r\n", "\n"));
    }

    [Theory]
    [InlineData(false, "No game database")]
    [InlineData(true, "cannot be read")]
    public void ListingAnUnreadableDatabaseFailsWithAMessage(bool exists, string message)
    {
        using var dir = new TempDirectory();
        string database = dir.File(GameBoot.DatabaseFileName);
        if (exists)
        {
            File.WriteAllText(database, "this is not a database, just text that is long enough to have a header");
        }

        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(2, AnalyticsEventList.Print(database, output, error));
        Assert.Contains(message, error.ToString());
        Assert.Contains(database, error.ToString());
        Assert.Equal("", output.ToString());
        // Listing must leave the disk as it found it: opening a SQLite connection in its default
        // mode would create a missing file, and then this check would fail.
        Assert.Equal(exists, File.Exists(database));
    }
}
