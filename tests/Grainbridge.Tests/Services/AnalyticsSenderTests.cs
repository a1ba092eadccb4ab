using System.Collections.Concurrent;
using System.Text.Json;
using Grainbridge.Engine.Storage;
using Grainbridge.Ports;
using Grainbridge.Services.Analytics;
using Grainbridge.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Tests.Services;

public class AnalyticsSenderTests : IDisposable
{
    private readonly EngineFixture _engine = new();
    private readonly TempDirectory _dir = new();
    private readonly ConcurrentQueue<string> _reports = new();
    private readonly ConcurrentDictionary<string, int> _received = new();

    private string Database => GameDatabase.PathIn(_dir.Path);

    public void Dispose()
    {
        _engine.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void WhileTheCollectorIsDownNothingIsMarkedAndOnceItAnswersEveryEventArrivesInBatches()
    {
        Record(250);
        int requests = 0;
        int markedWhileDown = -1;
        using var collector = new LocalHttpServer(request =>
        {
            int n = Interlocked.Increment(ref requests);
            if (n <= 3)
            {
                if (n == 3)
                {
                    markedWhileDown = AnalyticsEventTable.ReadAll(Database).Count(e => e.DeliveredAtUtc != null);
                }

                return n == 2 ? HttpReply.Drop : HttpReply.Status(503);
            }

            Take(request);
            return HttpReply.Json("{}");
        });
        using var sender = Sender(collector.Address);

        sender.Start();
        Assert.True(WaitFor(() => sender.Delivered == 250));
        Assert.Equal(0, markedWhileDown);
        var recorded = AnalyticsEventTable.ReadAll(Database);
        Assert.All(recorded, e => Assert.NotNull(e.DeliveredAtUtc));
        Assert.Equal(recorded.Select(e => e.EventId).Order(), _received.Keys.Order());
        Assert.Equal(3 + 3, collector.Requests.Count);
        Assert.Single(_reports, r => r.Contains("stopped"));
        Assert.Single(_reports, r => r.Contains("resumed"));
    }

    [Fact]
    public void ASenderKilledMidDeliveryMarksNothingAndTheNextOneDeliversEveryEventAtLeastOnce()
    {
        Record(30);
        var firstPost = new TaskCompletionSource<HttpReply>();
        int posts = 0;
        using var collector = new LocalHttpServer(request =>
        {
            Take(request);
            return Interlocked.Increment(ref posts) == 1 ? HttpReply.After(firstPost.Task) : HttpReply.Json("{}");
        });

        var killed = Sender(collector.Address);
        killed.Start();
        Assert.True(WaitFor(() => collector.Requests.Count == 1));
        killed.Dispose();
        firstPost.SetResult(HttpReply.Json("{}"));
        Assert.All(AnalyticsEventTable.ReadAll(Database), e => Assert.Null(e.DeliveredAtUtc));

        Record(5);
        using var next = Sender(collector.Address);
        next.Start();
        Assert.True(WaitFor(() => next.Delivered == 35));

        var recorded = AnalyticsEventTable.ReadAll(Database);
        Assert.All(recorded, e => Assert.NotNull(e.DeliveredAtUtc));
        Assert.Equal(recorded.Select(e => e.EventId).Order(), _received.Keys.Order());
        Assert.All(recorded.Take(10), e => Assert.Equal(2, _received[e.EventId]));
    }

    public static TheoryData<string, HttpReply, string[]> CollectorsThatDoNotTakeThePost => new()
    {
        { "302 to a page that answers 200", HttpReply.Status(302, ("Location", "/taken")), ["answered 302 ", "a redirect, which a post does not follow"] },
        { "307, which a follower would post again", HttpReply.Status(307, ("Location", "/taken")), ["answered 307 ", "a redirect, which a post does not follow"] },
        { "a megabyte of headers", HttpReply.Json("{}", 200, ("X-Filler", new string('a', 1 << 20))), ["its answer read: ", "headers length exceeded"] },
    };

    [Theory]
    [MemberData(nameof(CollectorsThatDoNotTakeThePost))]
    public void OnlyA2xxToThePostItselfIsTakenAndARedirectIsNeverFollowed(string what, HttpReply reply, string[] said)
    {
        Record(8);
        using var collector = new LocalHttpServer(request => request.Path == "/taken" ? HttpReply.Json("{}") : reply);
        using var sender = Sender(collector.Address);

        sender.Start();
        Assert.True(WaitFor(() => collector.Requests.Count >= 3), what);

        // Each failure is retried, as the post again: nothing went to the page redirected to.
        Assert.All(collector.Requests, r => Assert.Equal(("POST", "/"), (r.Method, r.Path)));
        Assert.Equal(0, sender.Delivered);
        Assert.All(AnalyticsEventTable.ReadAll(Database), e => Assert.Null(e.DeliveredAtUtc));
        string stopped = Assert.Single(_reports, r => r.Contains("stopped"));
        Assert.All(said, part => Assert.Contains(part, stopped));
    }

    [Fact]
    public void AnAnswerWithoutEndIsTakenByItsStatusAndItsBodyIsLetGoUnread()
    {
        Record(5);
        using var collector = new LocalHttpServer(_ => HttpReply.Endless(200));
        using var sender = Sender(collector.Address);

        sender.Start();
        Assert.True(WaitFor(() => sender.Delivered == 5));
        Assert.True(WaitFor(() => collector.EndlessBodiesLetGo == 1));

        Assert.Single(collector.Requests);
        Assert.All(AnalyticsEventTable.ReadAll(Database), e => Assert.NotNull(e.DeliveredAtUtc));
        // At most what the sockets of both ends hold (a few MB on loopback) was sent before the sender hung up.
        Assert.InRange(collector.EndlessBytesSent, 0, 64L << 20);
    }

    [Fact]
    public void UnreadableRowsAreSaidOnceEachAndPassedOverWhileEveryOtherEventAndPropertyGoes()
    {
        Record(6);
        using (var service = new LocalAnalyticsService(Context()))
        {
            service.SetUserProperty("level", "7");
            service.SetUserProperty("mode", "classic");
        }

        Damage(
            "UPDATE analytics_events SET parameters = 'not json' WHERE id = 1;" +
            "UPDATE analytics_events SET logged_at = 'yesterday' WHERE id = 2;" +
            "UPDATE analytics_events SET parameters = '[{\"key\": 1, \"text\": \"x\"}]' WHERE id = 4;" +
            "UPDATE analytics_user_properties SET set_at = 'soon' WHERE name = 'level';");
        using var collector = new LocalHttpServer(request =>
        {
            Take(request);
            return HttpReply.Json("{}");
        });
        // Batches of two: the first is made of unreadable rows only, and must not hold up the rest.
        using var sender = Sender(collector.Address, batchSize: 2);

        sender.Start();
        Assert.True(WaitFor(() => sender.Delivered == 3 && sender.DeliveredUserProperties == 1));
        // One more event makes the sender read the table again: the damaged rows are not said again.
        Record(1);
        Assert.True(WaitFor(() => sender.Delivered == 4));

        var unreadable = _reports.Where(r => r.Contains("cannot be read")).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(4, unreadable.Count);
        Assert.Collection(
            unreadable,
            r => Assert.Contains("event row 1 in ", r),
            r => Assert.Contains("event row 2 in ", r),
            r => Assert.Contains("event row 4 in ", r),
            r => Assert.Contains("user property \"level\" in ", r));
        Assert.Contains("\"yesterday\"", unreadable[1]);
        Assert.DoesNotContain(_reports, r => r.Contains("stopped"));
        Assert.Equal(4, _received.Count);
        Assert.Equal([1L, 2L, 4L], Undelivered("analytics_events", "id").Select(long.Parse));
        Assert.Equal(["level"], Undelivered("analytics_user_properties", "name"));
    }

    [Fact]
    public void APostCarriesEachEventsIdNameKindAndParametersInOrder()
    {
        using (var service = new LocalAnalyticsService(Context()))
        {
            service.LogLoginEvent();
            service.LogEvent("ad_impression", [AnalyticsParameter.OfText("ad_format", "INTER"), AnalyticsParameter.OfNumber("value", 0.0125)]);
        }

        using var collector = new LocalHttpServer(_ => HttpReply.Json("{}"));
        using var sender = Sender(collector.Address);
        sender.Start();
        Assert.True(WaitFor(() => sender.Delivered == 2));

        var post = Assert.Single(collector.Requests);
        Assert.Equal("POST", post.Method);
        using var body = JsonDocument.Parse(post.Body);
        var events = body.RootElement.GetProperty("events").EnumerateArray().ToList();
        var recorded = AnalyticsEventTable.ReadAll(Database);
        Assert.Equal(recorded.Select(e => e.EventId), events.Select(e => e.GetProperty("event_id").GetString()));
        Assert.Equal(["login", "login", "ad_impression", "custom"], events.SelectMany(e => new[] { e.GetProperty("name").GetString(), e.GetProperty("kind").GetString() }));
        Assert.Equal(
            """[{"key":"ad_format","text":"INTER"},{"key":"value","number":0.0125}]""",
            events[1].GetProperty("parameters").GetRawText());
    }

    [Fact]
    public void UserPropertiesGoBesideTheEventsAndAreMarkedOnlyOnceTheCollectorTakesThem()
    {
        using (var service = new LocalAnalyticsService(Context()))
        {
            service.LogEvent("ads_Banner_show", []);
            service.SetUserProperty("level", "7");
            service.SetUserProperty("mode", "classic");
        }

        int posts = 0;
        int markedWhileDown = -1;
        using var collector = new LocalHttpServer(_ =>
        {
            int n = Interlocked.Increment(ref posts);
            if (n == 2)
            {
                markedWhileDown = UserPropertyTable.ReadAll(Database).Count(p => p.DeliveredAtUtc != null);
            }

            return n <= 2 ? HttpReply.Status(503) : HttpReply.Json("{}");
        });
        using var sender = Sender(collector.Address);
        sender.Start();
        Assert.True(WaitFor(() => sender.DeliveredUserProperties == 2));

        Assert.Equal(0, markedWhileDown);
        var stored = UserPropertyTable.ReadAll(Database);
        Assert.All(stored, p => Assert.NotNull(p.DeliveredAtUtc));
        var taken = collector.Requests[2];
        Assert.Single(Events(taken));
        Assert.Equal(
            stored.Select(p => (p.Name, p.Value, AnalyticsEventTable.FormatTime(p.SetAtUtc))),
            Properties(taken).OrderBy(p => p.Name, StringComparer.Ordinal));
        Assert.Equal(3, collector.Requests.Count);

        // A delivered property set anew waits again, and goes alone.
        using (var service = new LocalAnalyticsService(Context()))
        {
            service.SetUserProperty("level", "8");
        }

        Assert.True(WaitFor(() => sender.DeliveredUserProperties == 3));
        Assert.Equal([("level", "8")], Properties(collector.Requests[^1]).Select(p => (p.Name, p.Value)));
        Assert.All(UserPropertyTable.ReadAll(Database), p => Assert.NotNull(p.DeliveredAtUtc));
    }

    [Fact]
    public void APropertySetAgainWhileItsPostIsOnTheWayIsSentAgainWithTheNewValue()
    {
        using var service = new LocalAnalyticsService(Context());
        service.SetUserProperty("level", "7");
        var firstPost = new TaskCompletionSource<HttpReply>();
        int posts = 0;
        using var collector = new LocalHttpServer(_ =>
            Interlocked.Increment(ref posts) == 1 ? HttpReply.After(firstPost.Task) : HttpReply.Json("{}"));
        using var sender = Sender(collector.Address);

        sender.Start();
        Assert.True(WaitFor(() => collector.Requests.Count == 1));
        service.SetUserProperty("level", "8");
        firstPost.SetResult(HttpReply.Json("{}"));
        Assert.True(WaitFor(() => sender.DeliveredUserProperties == 2));

        Assert.Equal([("level", "7"), ("level", "8")], collector.Requests.SelectMany(Properties).Select(p => (p.Name, p.Value)));
        Assert.Empty(Events(collector.Requests[1]));
        var stored = Assert.Single(UserPropertyTable.ReadAll(Database));
        Assert.Equal(("8", true), (stored.Value, stored.DeliveredAtUtc != null));
    }

    [Fact]
    public void ASenderThatStartsBeforeTheStoreExistsLeavesTheFileToTheGameAndSendsOnceItIsThere()
    {
        using var collector = new LocalHttpServer(request =>
        {
            Take(request);
            return HttpReply.Json("{}");
        });
        using var sender = Sender(collector.Address);

        sender.Start();
        Assert.True(WaitFor(() => _reports.Any(r => r.Contains("cannot be read or marked"))));
        Assert.False(File.Exists(Database));

        Record(3);
        Assert.True(WaitFor(() => sender.Delivered == 3));
        Assert.True(WaitFor(() => _reports.Any(r => r.Contains("resumed"))));
        Assert.Equal(3, _received.Count);
    }

    [Fact]
    public void WithoutAnEndpointNothingLeavesTheMachine()
    {
        using var service = new LocalAnalyticsService(Context());
        service.LogEvent("ads_Banner_show", []);

        Assert.Null(service.Sender);
        Assert.All(AnalyticsEventTable.ReadAll(Database), e => Assert.Null(e.DeliveredAtUtc));
    }

    private ServiceContext Context() => new(_engine.Runtime, _dir.Path, seed: 1);

    private void Record(int count)
    {
        using var service = new LocalAnalyticsService(Context());
        for (int i = 0; i < count; i++)
        {
            service.LogEvent("ad_impression", [AnalyticsParameter.OfNumber("value", i)]);
        }
    }

    private void Take(HttpRequestSeen request)
    {
        using var body = JsonDocument.Parse(request.Body);
        foreach (var e in body.RootElement.GetProperty("events").EnumerateArray())
        {
            _received.AddOrUpdate(e.GetProperty("event_id").GetString()!, 1, (_, n) => n + 1);
        }
    }

    private static List<string> Events(HttpRequestSeen request)
    {
        using var body = JsonDocument.Parse(request.Body);
        return body.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("event_id").GetString()!).ToList();
    }

    private static List<(string Name, string Value, string SetAt)> Properties(HttpRequestSeen request)
    {
        using var body = JsonDocument.Parse(request.Body);
        return body.RootElement.GetProperty("user_properties").EnumerateArray()
            .Select(p => (p.GetProperty("name").GetString()!, p.GetProperty("value").GetString()!, p.GetProperty("set_at").GetString()!))
            .ToList();
    }

    /// <summary>Changes the stored rows behind the game's back, as a damaged disk or another program would.</summary>
    private void Damage(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={Database};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private List<string> Undelivered(string table, string key)
    {
        using var connection = new SqliteConnection($"Data Source={Database};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {key} FROM {table} WHERE delivered_at IS NULL ORDER BY {key};";
        using var reader = command.ExecuteReader();
        var keys = new List<string>();
        while (reader.Read())
        {
            keys.Add(Convert.ToString(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture)!);
        }

        return keys;
    }

    private AnalyticsSender Sender(Uri endpoint, int batchSize = 100) => new(Database, new AnalyticsSettings
    {
        Endpoint = endpoint,
        BatchSize = batchSize,
        FirstRetryDelay = TimeSpan.FromMilliseconds(10),
        MaxRetryDelay = TimeSpan.FromMilliseconds(40),
        PollInterval = TimeSpan.FromMilliseconds(20),
    }, _reports.Enqueue);

    /// <summary>The sender works on its own thread: wait (generously) for what it must bring about.</summary>
    private static bool WaitFor(Func<bool> condition) => SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(30));
}
