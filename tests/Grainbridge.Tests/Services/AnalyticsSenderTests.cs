using System.Collections.Concurrent;
using System.Text.Json;
using Grainbridge.Engine;
using Grainbridge.Ports;
using Grainbridge.Services.Analytics;
using Grainbridge.Tests.Support;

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

    private AnalyticsSender Sender(Uri endpoint) => new(Database, new AnalyticsSettings
    {
        Endpoint = endpoint,
        FirstRetryDelay = TimeSpan.FromMilliseconds(10),
        MaxRetryDelay = TimeSpan.FromMilliseconds(40),
        PollInterval = TimeSpan.FromMilliseconds(20),
    }, _reports.Enqueue);

    /// <summary>The sender works on its own thread: wait (generously) for what it must bring about.</summary>
    private static bool WaitFor(Func<bool> condition) => SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(30));
}
