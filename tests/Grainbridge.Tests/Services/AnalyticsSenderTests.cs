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
