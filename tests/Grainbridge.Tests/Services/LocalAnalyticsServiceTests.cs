using Grainbridge.Engine;
using Grainbridge.Ports;
using Grainbridge.Services.Analytics;
using Grainbridge.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Tests.Services;

public class LocalAnalyticsServiceTests : IDisposable
{
    private readonly EngineFixture _engine = new();
    private readonly TempDirectory _dir = new();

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
        for (int i = 0; i < Math.Max(expected.Length, 1); i++)
        {
            service.CheckDependencies(s => answers.Add((s, Environment.CurrentManagedThreadId, _engine.RealSeconds)));
        }

        Assert.Empty(answers);
        _engine.Host.StepSeconds(0.4);
        Assert.Empty(answers);
        _engine.Host.StepSeconds(60);

        Assert.Equal(expected, answers.Select(a => a.Status));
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
        Assert.Contains("login (standard login event)  [waiting]\n", listing.ToString().Replace("\r\n", "\n"));
        Assert.Contains("login by=\"game\"  [waiting]", listing.ToString());

        Assert.Equal(
            [("favourite_mode", "challenge"), ("level", "7")],
            UserPropertyTable.ReadAll(Database).Select(p => (p.Name, p.Value)));
    }

    [Fact]
    public void TheListingTellsDeliveredFromWaitingForEventsAndUserPropertiesAndCountsThem()
    {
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
            var first = AnalyticsEventTable.ReadUndelivered(connection, 1);
            AnalyticsEventTable.MarkDelivered(connection, transaction, first.Select(e => e.Id), deliveredAt);
            var level = UserPropertyTable.ReadUndelivered(connection, 10).Where(p => p.Name == "level");
            UserPropertyTable.MarkDelivered(connection, transaction, level, deliveredAt);
            transaction.Commit();
        }

        var listing = new StringWriter();
        Assert.Equal(0, AnalyticsEventList.Print(Database, listing, TextWriter.Null));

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
        WriteAsAnEarlierVersionDid(
            "CREATE TABLE analytics_user_properties (name TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL, set_at TEXT NOT NULL);" +
            "INSERT INTO analytics_user_properties VALUES ('level', '7', '2026-12-01T10:00:00.0000000Z');" +
            "INSERT INTO analytics_user_properties VALUES ('mode', 'classic', '2026-12-01T10:01:00.0000000Z');");

        // Read as it is, before the game has brought it up to date.
        Assert.All(UserPropertyTable.ReadAll(Database), p => Assert.Null(p.DeliveredAtUtc));

        using (var service = Service())
        {
            service.SetUserProperty("mode", "challenge");
        }

        Assert.Equal(
            [("level", "7", (DateTime?)null), ("mode", "challenge", null)],
            UserPropertyTable.ReadAll(Database).Select(p => (p.Name, p.Value, p.DeliveredAtUtc)));
        using var connection = GameDatabase.Open(Database);
        Assert.Equal(["level", "mode"], UserPropertyTable.ReadUndelivered(connection, 10).Select(p => p.Name));
    }

    [Fact]
    public void AnEventTableFromBeforeIdsAndDeliveryKeepsItsEventsGivesThemIdsAndLeavesThemToBeSent()
    {
        WriteAsAnEarlierVersionDid(
            "CREATE TABLE analytics_events (id INTEGER PRIMARY KEY, name TEXT NOT NULL, parameters TEXT NOT NULL, logged_at TEXT NOT NULL, frame INTEGER NOT NULL);" +
            "INSERT INTO analytics_events (name, parameters, logged_at, frame) VALUES ('Level_Start_Classic', '[{\"key\":\"level\",\"text\":\"3\"}]', '2026-12-01T10:00:00.0000000Z', 5);" +
            "INSERT INTO analytics_events (name, parameters, logged_at, frame) VALUES ('Level_Failed_Classic', '[]', '2026-12-01T10:05:00.0000000Z', 900);");

        Assert.Equal(["Level_Start_Classic", "Level_Failed_Classic"], AnalyticsEventTable.ReadAll(Database).Select(e => e.Name));

        using (var service = Service())
        {
            service.LogEvent("ads_Banner_show", []);
        }

        var recorded = AnalyticsEventTable.ReadAll(Database);
        Assert.Equal(["Level_Start_Classic", "Level_Failed_Classic", "ads_Banner_show"], recorded.Select(e => e.Name));
        Assert.Equal(AnalyticsParameter.OfText("level", "3"), Assert.Single(recorded[0].Parameters));
        Assert.Equal(3, recorded.Select(e => e.EventId).Where(id => id.Length == 32).Distinct().Count());
        Assert.All(recorded, e => Assert.Null(e.DeliveredAtUtc));
    }

    [Fact]
    public void AWriteThatFailsIsLoggedAndTheGameGoesOn()
    {
        using var service = Service();
        service.LogEvent("first", []);
        using (var other = GameDatabase.Open(Database))
        using (var drop = other.CreateCommand())
        {
            drop.CommandText = "DROP TABLE analytics_events;";
            drop.ExecuteNonQuery();
        }

        service.LogEvent("lost_table", []);
        service.LogEvent("after", []);

        Assert.Contains(_engine.Runtime.Log.Lines, l => l.Text.StartsWith("Analytics event lost_table was not recorded in " + Database, StringComparison.Ordinal));
        Assert.Equal(["after"], AnalyticsEventTable.ReadAll(Database).Select(e => e.Name));
    }

    /// <summary>Runs <paramref name="sql"/> on the database file directly, as a game from before delivery left it.</summary>
    private void WriteAsAnEarlierVersionDid(string sql)
    {
        using var old = new SqliteConnection($"Data Source={Database};Pooling=False");
        old.Open();
        using var command = old.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private LocalAnalyticsService Service(AnalyticsSettings? settings = null) =>
        new(new ServiceContext(_engine.Runtime, _dir.Path, seed: 1), settings: settings);
}
