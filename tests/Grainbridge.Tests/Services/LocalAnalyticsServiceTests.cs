/*
 * Checks the local analytics service against a real SQLite file: when the dependency check
 * answers, how events and user properties are stored and listed, how older tables are brought up
 * to date, what happens when a write fails, and how old delivered events are pruned. The tests log
 * through the service, then read the file back with AnalyticsEventTable, UserPropertyTable or the
 * printed listing. Some open a second connection to the same file to mark rows delivered, drop a
 * table or hold a lock. Time comes from the engine's hand-stepped clock or from a delegate passed
 * to the service, so the expected times are exact or tightly bounded.
 */
using System.Diagnostics;
using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Storage;
using Grainbridge.Ports;
using Grainbridge.Services.Analytics;
using Grainbridge.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Tests.Services;

/// <summary>
/// xUnit makes a new instance for each test case and disposes it afterwards, so no engine,
/// directory or database is shared between cases.
/// </summary>
public class LocalAnalyticsServiceTests : IDisposable
{
    private readonly EngineFixture _engine = new();
    private readonly TempDirectory _dir = new();

    /// <summary>
    /// The file the services here write to, as they are given the same directory.
    /// </summary>
    private string Database => GameDatabase.PathIn(_dir.Path);

    public void Dispose()
    {
        _engine.Dispose();
        _dir.Dispose();
    }

    [Theory]
    [InlineData(0, false, new[] { DependencyStatus.Available, DependencyStatus.Available })]
    [InlineData(2, false, new[] { DependencyStatus.UnavailableOther, DependencyStatus.UnavailableOther, DependencyStatus.Available })]
    [InlineData(0, true, new DependencyStatus[0])]
    public void TheDependencyCheckAnswersOnTheMainThreadAfterItsDelayAsSet(int unavailable, bool never, DependencyStatus[] expected)
    {
        using var service = Service(new AnalyticsSettings { CheckDelay = TimeSpan.FromSeconds(0.5), UnavailableAnswers = unavailable, NeverAnswer = never });
        var answers = new List<(DependencyStatus Status, int Thread, double At)>();
        double started = _engine.RealSeconds;
        // One check is asked per expected answer, and still one where none is expected: Max(0, 1)
        // = 1. Otherwise the case that never answers would ask nothing and prove nothing.
        for (int i = 0; i < Math.Max(expected.Length, 1); i++)
        {
            service.CheckDependencies(s => answers.Add((s, Environment.CurrentManagedThreadId, _engine.RealSeconds)));
        }

        // The callback must not run inside the call itself, so nothing has arrived before the
        // first frame. At 0.4 seconds the delay of 0.5 isn't over either.
        Assert.Empty(answers);
        _engine.Host.StepSeconds(0.4);
        Assert.Empty(answers);
        _engine.Host.StepSeconds(60);

        Assert.Equal(expected, answers.Select(a => a.Status));
        // The test's own thread drives the frames, so it is the main thread here.
        Assert.All(answers, a => Assert.Equal(Environment.CurrentManagedThreadId, a.Thread));
        // On the engine's hand-driven clock: the answer lands in the first frame at or after the delay.
        Assert.All(answers, a => Assert.InRange(a.At - started, 0.5 - 1e-9, 0.5 + (1.0 / 60)));
    }

    [Fact]
    public void TheLoginEventIsRecordedAsItsOwnKindAndUserPropertiesAreKeptWithTheirLatestValue()
    {
        using (var service = Service())
        {
            service.LogLoginEvent();
            // A custom event under the login event's own name: only the kind can tell the two rows
            // apart.
            service.LogEvent(LocalAnalyticsService.LoginEventName, [AnalyticsParameter.OfText("by", "game")]);
            service.SetUserProperty("favourite_mode", "classic");
            service.SetUserProperty("favourite_mode", "challenge");
            service.SetUserProperty("level", "7");
        }

        var recorded = AnalyticsEventTable.ReadAll(Database);
        Assert.Equal([AnalyticsEventKind.Login, AnalyticsEventKind.Custom], recorded.Select(e => e.Kind));
        Assert.Equal(2, recorded.Select(e => e.EventId).Distinct().Count());
        Assert.All(recorded, e => Assert.Matches("^[0-9a-f]{32}$", e.EventId));

        var listing = new StringWriter();
        AnalyticsEventList.Print(Database, listing, TextWriter.Null);
        // The standard login is marked as such in the listing, while the custom one shows its
        // parameter. Line ends are made equal first, because StringWriter uses the platform's.
        Assert.Contains("login (standard login event)  [waiting]\n", listing.ToString().Replace("\r\n", "\n"));
        Assert.Contains("login by=\"game\"  [waiting]", listing.ToString());

        Assert.Equal(
            [("favourite_mode", "challenge"), ("level", "7")],
            UserPropertyTable.ReadAll(Database).Select(p => (p.Name, p.Value)));
    }

    [Fact]
    public void TheListingTellsDeliveredFromWaitingForEventsAndUserPropertiesAndCountsThem()
    {
        // The odd milliseconds show that the listing prints them, and the two times differ so that
        // logging and delivery can't be confused.
        var loggedAt = new DateTime(2026, 12, 23, 4, 12, 10, 123, DateTimeKind.Utc);
        var deliveredAt = new DateTime(2026, 12, 23, 4, 12, 11, 500, DateTimeKind.Utc);
        using (var service = new LocalAnalyticsService(new ServiceContext(_engine.Runtime, _dir.Path, seed: 1), () => loggedAt))
        {
            service.LogEvent("Level_Start_Classic", [AnalyticsParameter.OfText("level", "3")]);
            service.LogEvent("ads_Banner_show", []);
            service.SetUserProperty("mode", "classic \"fast\"");
            service.SetUserProperty("level", "7");
        }

        using (var connection = GameDatabase.Open(Database))
        using (var transaction = connection.BeginTransaction())
        {
            // The limit of 1 takes just the event logged first and leaves ads_Banner_show waiting.
            var first = AnalyticsEventTable.ReadUndelivered(connection, 1);
            AnalyticsEventTable.MarkDelivered(connection, transaction, first.Select(e => e.Id), deliveredAt);
            var level = UserPropertyTable.ReadUndelivered(connection, 10).Where(p => p.Name == "level");
            UserPropertyTable.MarkDelivered(connection, transaction, level, deliveredAt);
            // Without the commit, disposing the transaction would roll both marks back and
            // everything would be listed as waiting.
            transaction.Commit();
        }

        var listing = new StringWriter();
        Assert.Equal(0, AnalyticsEventList.Print(Database, listing, TextWriter.Null));

        // Events come first in the order logged, then user properties by name: level stands before
        // mode though it was set later. Quotes within a value are escaped, and the tally closes
        // the listing.
        Assert.Equal(
            "2026-12-23T04:12:10.123Z Level_Start_Classic level=\"3\"  [delivered 2026-12-23T04:12:11.500Z]\n" +
            "2026-12-23T04:12:10.123Z ads_Banner_show  [waiting]\n" +
            "user property level=\"7\" set 2026-12-23T04:12:10.123Z  [delivered 2026-12-23T04:12:11.500Z]\n" +
            "user property mode=\"classic \\\"fast\\\"\" set 2026-12-23T04:12:10.123Z  [waiting]\n" +
            "events: 1 delivered, 1 waiting; user properties: 1 delivered, 1 waiting\n",
            listing.ToString().Replace("\r\n", "\n"));
    }

    [Fact]
    public void AUserPropertyTableFromBeforeDeliveryKeepsItsValuesAndLeavesThemToBeSent()
    {
        // This table has no column for the delivery time, so reading it must cope with the gap and
        // the service must add it.
        WriteAsAnEarlierVersionDid(
            "CREATE TABLE analytics_user_properties (name TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL, set_at TEXT NOT NULL);" +
            "INSERT INTO analytics_user_properties VALUES ('level', '7', '2026-12-01T10:00:00.0000000Z');" +
            "INSERT INTO analytics_user_properties VALUES ('mode', 'classic', '2026-12-01T10:01:00.0000000Z');");

        // Read as it is, before the game has brought it up to date.
        Assert.All(UserPropertyTable.ReadAll(Database), p => Assert.Null(p.DeliveredAtUtc));

        using (var service = Service())
        {
            // Only mode is set anew. The level row is left untouched, so its value can only come
            // from the upgrade having kept it.
            service.SetUserProperty("mode", "challenge");
        }

        Assert.Equal(
            [("level", "7", (DateTime?)null), ("mode", "challenge", null)],
            UserPropertyTable.ReadAll(Database).Select(p => (p.Name, p.Value, p.DeliveredAtUtc)));
        using var connection = GameDatabase.Open(Database);
        // Both must be found as undelivered: the old row as well as the one just replaced.
        Assert.Equal(["level", "mode"], UserPropertyTable.ReadUndelivered(connection, 10).Select(p => p.Name));
    }

    [Fact]
    public void AnEventTableFromBeforeIdsAndDeliveryKeepsItsEventsGivesThemIdsAndLeavesThemToBeSent()
    {
        // The old shape has no event id, kind or delivery time. One row carries a parameter and
        // the other an empty list, so both forms are read back.
        WriteAsAnEarlierVersionDid(
            "CREATE TABLE analytics_events (id INTEGER PRIMARY KEY, name TEXT NOT NULL, parameters TEXT NOT NULL, logged_at TEXT NOT NULL, frame INTEGER NOT NULL);" +
            "INSERT INTO analytics_events (name, parameters, logged_at, frame) VALUES ('Level_Start_Classic', '[{\"key\":\"level\",\"text\":\"3\"}]', '2026-12-01T10:00:00.0000000Z', 5);" +
            "INSERT INTO analytics_events (name, parameters, logged_at, frame) VALUES ('Level_Failed_Classic', '[]', '2026-12-01T10:05:00.0000000Z', 900);");

        // Reading works on the old table as it stands, before a service has opened it.
        Assert.Equal(["Level_Start_Classic", "Level_Failed_Classic"], AnalyticsEventTable.ReadAll(Database).Select(e => e.Name));

        using (var service = Service())
        {
            service.LogEvent("ads_Banner_show", []);
        }

        var recorded = AnalyticsEventTable.ReadAll(Database);
        Assert.Equal(["Level_Start_Classic", "Level_Failed_Classic", "ads_Banner_show"], recorded.Select(e => e.Name));
        Assert.Equal(AnalyticsParameter.OfText("level", "3"), Assert.Single(recorded[0].Parameters));
        // Three different ids of 32 characters: the two old rows each got their own and not a
        // shared filler value.
        Assert.Equal(3, recorded.Select(e => e.EventId).Where(id => id.Length == 32).Distinct().Count());
        Assert.All(recorded, e => Assert.Null(e.DeliveredAtUtc));
    }

    [Fact]
    public void AnEventTheTableCouldNotTakeIsKeptAndWrittenBeforeTheNextOne()
    {
        using var service = Service();
        service.LogEvent("first", []);
        // The table is dropped through a second connection while the service is running, so its
        // next write fails.
        using (var other = GameDatabase.Open(Database))
        using (var drop = other.CreateCommand())
        {
            drop.CommandText = "DROP TABLE analytics_events;";
            drop.ExecuteNonQuery();
        }

        service.LogEvent("lost_table", []);
        // The failed write doesn't throw; the event is held in memory and counted.
        Assert.Equal(1, service.UnsavedCount);
        // This write finds a table again and takes the held event along first, which keeps the
        // order of logging.
        service.LogEvent("after", []);

        Assert.Single(_engine.Runtime.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Analytics events are not being saved to " + Database, StringComparison.Ordinal));
        Assert.True(_engine.Runtime.Log.Contains("Analytics events are being saved again to " + Database));
        // The event "first" is gone with the dropped table, since it had already been saved and
        // was no longer held.
        Assert.Equal(["lost_table", "after"], AnalyticsEventTable.ReadAll(Database).Select(e => e.Name));
        Assert.Equal(0, service.UnsavedCount);
    }

    [Fact]
    public void WhileAnotherProgramHoldsTheDatabaseEventsWaitInMemoryInOrderAndTheGamesNextSaveWritesEachOnce()
    {
        var loggedAt = new DateTime(2026, 12, 23, 4, 0, 0, DateTimeKind.Utc);
        // The assignment is also the delegate's result, so each reading of the clock is a second
        // later than the one before: 04:00:01, 04:00:02 and so on. The order of the times then
        // shows the order of logging.
        using var service = new LocalAnalyticsService(new ServiceContext(_engine.Runtime, _dir.Path, seed: 1), () => loggedAt = loggedAt.AddSeconds(1));
        service.LogEvent("before", []);
        // Pooling is off so that disposing the connection really closes it, which ends the open
        // transaction and frees the lock.
        using (var other = new SqliteConnection($"Data Source={Database};Pooling=False"))
        {
            other.Open();
            using (var begin = other.CreateCommand())
            {
                begin.CommandText = "BEGIN EXCLUSIVE;";
                begin.ExecuteNonQuery();
            }

            // Real time, not the engine's: it covers five frames, ten refused writes and one
            // refused save.
            var clock = Stopwatch.StartNew();
            for (int i = 1; i <= 5; i++)
            {
                // The frame is stepped before logging, so held_1 belongs to frame 1 and "before"
                // to frame 0.
                _engine.Step();
                service.LogEvent($"held_{i}", [AnalyticsParameter.OfNumber("n", i)]);
                service.SetUserProperty("level", $"{i}");
            }

            _engine.Runtime.Settings.Save();
            clock.Stop();

            // Each write used to wait out the client's own retries, a second or more.
            Assert.InRange(clock.ElapsedMilliseconds, 0, 250);
            // Five events and five property values. Repeated values for the same name are counted
            // one by one, although only the last will remain in the table.
            Assert.Equal(10, service.UnsavedCount);
            Assert.StartsWith(
                "5 analytics event(s) and 5 user property value(s) could not be saved to ",
                _engine.Runtime.Settings.UnsavedSummary());
            Assert.EndsWith(": another program is holding the database", _engine.Runtime.Settings.UnsavedSummary());
        }

        // A game's end saves the settings, and with them what the service kept.
        _engine.Runtime.Settings.Save();
        Assert.Equal(0, service.UnsavedCount);
        Assert.Null(_engine.Runtime.Settings.UnsavedSummary());

        var recorded = AnalyticsEventTable.ReadAll(Database);
        Assert.Equal(["before", "held_1", "held_2", "held_3", "held_4", "held_5"], recorded.Select(e => e.Name));
        Assert.Equal(recorded.Select(e => e.LoggedAtUtc).Order(), recorded.Select(e => e.LoggedAtUtc));
        // The frame numbers are those at the time of logging. Had they been taken when the rows
        // were written, the held events would all show the same one.
        Assert.Equal([0L, 1, 2, 3, 4, 5], recorded.Select(e => e.Frame));
        Assert.Equal(6, recorded.Select(e => e.EventId).Distinct().Count());
        // The five values end in a single row with the last one, so they were written in the order
        // they were set.
        Assert.Equal(("level", "5"), UserPropertyTable.ReadAll(Database).Select(p => (p.Name, p.Value)).Single());
    }

    [Fact]
    public async Task AStartWithACollectorRemovesTheOldestDeliveredEventsBeyondTheBoundAndNoEventStillWaiting()
    {
        // With 400 rows over the bound, of which 260 are still waiting, 400 - 260 = 140 delivered
        // events are too many.
        const int total = AnalyticsEventTable.DeliveredKept + 400;
        // Prepare creates the table in its present shape, so the rows can be inserted straight
        // away with ids and delivery times. A single recursive statement writes them, much faster
        // than logging them one by one.
        using (var connection = GameDatabase.Open(Database, prepare: AnalyticsEventTable.Prepare))
        using (var fill = connection.CreateCommand())
        {
            // Every 40th event is still waiting, among delivered ones, as after a long outage.
            fill.CommandText =
                "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < $total) " +
                "INSERT INTO analytics_events (id, name, parameters, logged_at, frame, event_id, kind, delivered_at) " +
                "SELECT i, 'e' || i, '[]', '2026-12-01T10:00:00.0000000Z', i, lower(hex(randomblob(16))), 'Custom', " +
                "CASE WHEN i % 40 = 0 THEN NULL ELSE '2026-12-01T11:00:00.0000000Z' END FROM n;";
            fill.Parameters.AddWithValue("$total", total);
            fill.ExecuteNonQuery();
        }

        // A collector that refuses everything: nothing more is delivered meanwhile.
        using var collector = new LocalHttpServer(_ => HttpReply.Status(503));
        using var service = Service(new AnalyticsSettings { Endpoint = collector.Address });
        // Pruning runs apart from the frames, so the test waits for it to end before reading the
        // table, and steps a frame before looking at the log.
        await service.Pruner!.Completion;
        _engine.Step();

        var recorded = AnalyticsEventTable.ReadAll(Database);
        var delivered = recorded.Where(e => e.DeliveredAtUtc != null).ToList();
        Assert.Equal(AnalyticsEventTable.DeliveredKept, delivered.Count);
        Assert.Equal(total / 40, recorded.Count(e => e.DeliveredAtUtc == null));
        // The ones removed were the oldest delivered: the first 143 rows but the 3 still waiting among them.
        Assert.Equal(total - 140, recorded.Count);
        // e40, e80 and e120 survive because they are waiting, though they are older than the
        // removed rows. e144 is the oldest delivered event that is kept.
        Assert.Equal(["e40", "e80", "e120", "e144"], recorded.Take(4).Select(e => e.Name));
        Assert.True(_engine.Runtime.Log.Contains($"Analytics: 140 delivered event(s) beyond the newest {AnalyticsEventTable.DeliveredKept} removed from {Database}"));
    }

    /// <summary>Runs <paramref name="sql"/> on the database file directly, as a game from before delivery left it.</summary>
    private void WriteAsAnEarlierVersionDid(string sql)
    {
        // Opened directly, so that nothing but the given SQL shapes the file. Without pooling, the
        // file is closed by the time the service opens it.
        using var old = new SqliteConnection($"Data Source={Database};Pooling=False");
        old.Open();
        using var command = old.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The caller disposes the service. It shares the test's engine and directory, so its rows land
    /// in Database, and the seed is fixed.
    /// </summary>
    private LocalAnalyticsService Service(AnalyticsSettings? settings = null) =>
        new(new ServiceContext(_engine.Runtime, _dir.Path, seed: 1), settings: settings);
}
