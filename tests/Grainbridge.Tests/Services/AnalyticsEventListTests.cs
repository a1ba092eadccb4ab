using Grainbridge.Engine.Storage;
using Grainbridge.Ports;
using Grainbridge.Services.Analytics;
using Grainbridge.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Tests.Services;

public class AnalyticsEventListTests
{
    private static readonly DateTime LoggedAt = new(2026, 12, 23, 4, 12, 10, 123, DateTimeKind.Utc);

    [Fact]
    public void DamagedRowsAreListedInTheirPlaceAsUnreadableAndCountedWhileTheRestIsListed()
    {
        using var dir = new TempDirectory();
        string database = GameDatabase.PathIn(dir.Path);
        using (var engine = new EngineFixture())
        using (var service = new LocalAnalyticsService(new ServiceContext(engine.Runtime, dir.Path, seed: 1), () => LoggedAt))
        {
            foreach (string name in new[] { "first", "second", "third", "fourth" })
            {
                service.LogEvent(name, [AnalyticsParameter.OfNumber("n", 1)]);
            }

            service.SetUserProperty("level", "7");
            service.SetUserProperty("mode", "classic");
        }

        using (var connection = new SqliteConnection($"Data Source={database};Pooling=False"))
        {
            connection.Open();
            using var damage = connection.CreateCommand();
            damage.CommandText =
                "UPDATE analytics_events SET parameters = '{\"key\": \"n\"' WHERE name = 'second';" +
                $"UPDATE analytics_events SET delivered_at = 'later, {new string('x', 100)}' WHERE name = 'third';" +
                "UPDATE analytics_user_properties SET set_at = 12 WHERE name = 'level';";
            damage.ExecuteNonQuery();
        }

        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, AnalyticsEventList.Print(database, output, error));

        Assert.Equal("", error.ToString());
        Assert.Equal(
            "2026-12-23T04:12:10.123Z first n=1  [waiting]\n" +
            "event row 2 unreadable: its parameters \"{\\\"key\\\": \\\"n\\\"\" are not a JSON list of keys and values\n" +
            "event row 3 unreadable: its time delivered \"later, xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx...\" is not a time\n" +
            "2026-12-23T04:12:10.123Z fourth n=1  [waiting]\n" +
            "user property \"level\" unreadable: its time set \"12\" is not a time\n" +
            "user property mode=\"classic\" set 2026-12-23T04:12:10.123Z  [waiting]\n" +
            "events: 0 delivered, 2 waiting, 2 unreadable; user properties: 0 delivered, 1 waiting, 1 unreadable\n",
            output.ToString().Replace("\r\n", "\n"));
    }
}
