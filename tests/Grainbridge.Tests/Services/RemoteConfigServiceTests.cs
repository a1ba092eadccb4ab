using Grainbridge.Engine.Storage;
using Grainbridge.Ports;
using Grainbridge.Services.RemoteConfig;
using Grainbridge.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Tests.Services;

public class RemoteConfigServiceTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2026, 12, 23, 20, 0, 0, TimeSpan.Zero);

    private static readonly IReadOnlyDictionary<string, object> Defaults = new Dictionary<string, object>
    {
        ["inter_ad_capping_time"] = 15,
        ["banner_ad_on_off"] = true,
        ["time_loading_scene"] = 4.0f,
    };

    private readonly EngineFixture _engine = new();
    private readonly TempDirectory _dir = new();
    private readonly ManualTimeProvider _time = new(Start);
    private readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        foreach (var owned in Enumerable.Reverse(_owned))
        {
            owned.Dispose();
        }

        _engine.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void AFetchOverHttpCompletesOnTheMainThreadAndItsValuesAreReadOnlyOnceActivated()
    {
        var server = Serve(_ => HttpReply.Json("""{"inter_ad_capping_time": 20, "banner_ad_on_off": false, "time_loading_scene": 6.0, "extra": "text"}"""));
        var service = Service(server.Address.ToString());

        int? completedOn = null;
        var fetch = service.FetchAsync(TimeSpan.Zero);
        var seen = fetch.ContinueWith(_ => completedOn = Environment.CurrentManagedThreadId, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        Assert.Equal(RemoteFetchStatus.Pending, service.Info.LastFetchStatus);
        StepUntilDone(seen);

        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        Assert.Equal(new RemoteFetchInfo(RemoteFetchStatus.Success, RemoteFetchFailureReason.None, default), service.Info);
        Assert.Equal("GET", Assert.Single(server.Requests).Method);

        Assert.Equal("15", service.GetValue("inter_ad_capping_time").Text);
        Assert.True(Activate(service));
        Assert.Equal(["20", "false", "6", "text"], new[] { "inter_ad_capping_time", "banner_ad_on_off", "time_loading_scene", "extra" }.Select(k => service.GetValue(k).Text));
        Assert.False(Activate(service));
        Assert.Null(service.GetValue("never_registered").Text);
    }

    public static TheoryData<string, HttpReply, RemoteFetchFailureReason, string> FailingServers => new()
    {
        { "server error", HttpReply.Status(500), RemoteFetchFailureReason.Error, "answered 500" },
        { "not found", HttpReply.Status(404), RemoteFetchFailureReason.Error, "answered 404" },
        { "dropped connection", HttpReply.Drop, RemoteFetchFailureReason.Error, "cannot be read" },
        { "not JSON", HttpReply.Json("<html>maintenance</html>"), RemoteFetchFailureReason.Invalid, "not JSON" },
        { "an array", HttpReply.Json("[1, 2]"), RemoteFetchFailureReason.Invalid, "not an object" },
        { "a nested value", HttpReply.Json("""{"inter_ad_capping_time": {"value": 20}}"""), RemoteFetchFailureReason.Invalid, "\"inter_ad_capping_time\" is a JSON object" },
        { "a null value", HttpReply.Json("""{"banner_ad_on_off": null}"""), RemoteFetchFailureReason.Invalid, "\"banner_ad_on_off\" is a JSON null" },
        { "a body without end", HttpReply.Endless(), RemoteFetchFailureReason.Invalid, "the document is larger than the limit of 1048576 bytes, so it is refused" },
        { "a declared length over the limit", HttpReply.Json(new string(' ', (1 << 20) + 1)), RemoteFetchFailureReason.Invalid, "larger than the limit" },
        { "a megabyte of headers", HttpReply.Json("{}", 200, ("X-Filler", new string('a', 1 << 20))), RemoteFetchFailureReason.Error, "headers length exceeded" },
    };

    [Theory]
    [MemberData(nameof(FailingServers))]
    public void AFailedFetchFaultsWithAPlainReasonAndKeepsTheActiveValues(string what, HttpReply reply, RemoteFetchFailureReason reason, string detail)
    {
        var answers = new Queue<HttpReply>([HttpReply.Json("""{"inter_ad_capping_time": 20}"""), reply]);
        var server = Serve(_ => answers.Dequeue());
        var service = Service(server.Address.ToString());
        StepUntilDone(service.FetchAsync(TimeSpan.Zero));
        _ = service.ActivateAsync();

        var fetch = service.FetchAsync(TimeSpan.Zero);
        StepUntilDone(fetch);

        var fault = Assert.IsType<RemoteFetchException>(fetch.Exception!.InnerException);
        Assert.Equal(reason, fault.Reason);
        Assert.Contains(detail, fault.Message);
        Assert.Equal((RemoteFetchStatus.Failure, reason), (service.Info.LastFetchStatus, service.Info.LastFetchFailureReason));
        Assert.False(Activate(service), what);
        Assert.Equal("20", service.GetValue("inter_ad_capping_time").Text);
        Assert.Contains(_engine.Runtime.Log.Lines, l => l.Text.Contains(detail));
    }

    [Fact]
    public void AnUnreachableServerIsAnError()
    {
        // A port that was free a moment ago and is closed now.
        var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        int port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var service = Service($"http://127.0.0.1:{port}/config.json");

        var fetch = service.FetchAsync(TimeSpan.Zero);
        StepUntilDone(fetch);

        Assert.Equal(RemoteFetchFailureReason.Error, Assert.IsType<RemoteFetchException>(fetch.Exception!.InnerException).Reason);
        Assert.Equal("15", service.GetValue("inter_ad_capping_time").Text);
    }

    [Fact]
    public void ASlowServerNeverHoldsUpAFrameAndOneTooSlowTimesOutAsAnError()
    {
        var release = new TaskCompletionSource<HttpReply>();
        var server = Serve(_ => HttpReply.After(release.Task));
        var service = Service(server.Address.ToString(), new RemoteConfigSettings { Timeout = TimeSpan.FromMinutes(5) });

        var fetch = service.FetchAsync(TimeSpan.Zero);
        long before = _engine.Runtime.Clock.FrameCount;
        _engine.Step(30);
        Assert.Equal(before + 30, _engine.Runtime.Clock.FrameCount);
        Assert.False(fetch.IsCompleted);
        Assert.Equal(RemoteFetchStatus.Pending, service.Info.LastFetchStatus);

        release.SetResult(HttpReply.Json("""{"inter_ad_capping_time": 21}"""));
        StepUntilDone(fetch);
        Assert.True(fetch.IsCompletedSuccessfully);

        var hung = Serve(_ => HttpReply.After(new TaskCompletionSource<HttpReply>().Task));
        var impatient = Service(hung.Address.ToString(), new RemoteConfigSettings { Timeout = TimeSpan.FromMilliseconds(200) });
        var late = impatient.FetchAsync(TimeSpan.Zero);
        StepUntilDone(late);
        var fault = Assert.IsType<RemoteFetchException>(late.Exception!.InnerException);
        Assert.Equal(RemoteFetchFailureReason.Error, fault.Reason);
        Assert.Contains("no answer", fault.Message);
    }

    [Theory]
    [InlineData("120", 120)]
    [InlineData("", 60)]
    [InlineData("Wed, 23 Dec 2026 20:10:00 GMT", 600)]
    public void A429IsThrottledUntilItsRetryAfterAndTheServerIsNotAskedAgainBeforeThen(string retryAfter, int seconds)
    {
        var server = Serve(_ => retryAfter.Length > 0 ? HttpReply.Status(429, ("Retry-After", retryAfter)) : HttpReply.Status(429));
        var service = Service(server.Address.ToString(), new RemoteConfigSettings { DefaultRetryAfter = TimeSpan.FromSeconds(60) });

        var fetch = service.FetchAsync(TimeSpan.Zero);
        StepUntilDone(fetch);

        var end = Start.UtcDateTime.AddSeconds(seconds);
        Assert.Equal(new RemoteFetchInfo(RemoteFetchStatus.Failure, RemoteFetchFailureReason.Throttled, end), service.Info);

        _time.Advance(TimeSpan.FromSeconds(seconds - 1));
        StepUntilDone(service.FetchAsync(TimeSpan.Zero));
        Assert.Single(server.Requests);
        Assert.Equal(RemoteFetchFailureReason.Throttled, service.Info.LastFetchFailureReason);

        _time.Advance(TimeSpan.FromSeconds(1));
        StepUntilDone(service.FetchAsync(TimeSpan.Zero));
        Assert.Equal(2, server.Requests.Count);
    }

    [Fact]
    public void FetchesFasterThanTheSetRateAreThrottledWithoutAskingTheServer()
    {
        var server = Serve(_ => HttpReply.Json("{}"));
        var service = Service(server.Address.ToString(), new RemoteConfigSettings { FetchesPerWindow = 2, ThrottleWindow = TimeSpan.FromMinutes(1) });

        StepUntilDone(service.FetchAsync(TimeSpan.Zero));
        _time.Advance(TimeSpan.FromSeconds(10));
        StepUntilDone(service.FetchAsync(TimeSpan.Zero));
        var third = service.FetchAsync(TimeSpan.Zero);
        StepUntilDone(third);

        Assert.Equal(2, server.Requests.Count);
        Assert.Equal(RemoteFetchFailureReason.Throttled, Assert.IsType<RemoteFetchException>(third.Exception!.InnerException).Reason);
        Assert.Equal(Start.UtcDateTime.AddMinutes(1), service.Info.ThrottledEndTime);

        _time.Advance(TimeSpan.FromSeconds(50));
        StepUntilDone(service.FetchAsync(TimeSpan.Zero));
        Assert.Equal(3, server.Requests.Count);
        Assert.Equal(RemoteFetchStatus.Success, service.Info.LastFetchStatus);
    }

    public static TheoryData<string?, RemoteFetchStatus, RemoteFetchFailureReason, string?> Files => new()
    {
        { """{"inter_ad_capping_time": 25, "banner_ad_on_off": "false"}""", RemoteFetchStatus.Success, RemoteFetchFailureReason.None, "25" },
        { null, RemoteFetchStatus.Failure, RemoteFetchFailureReason.Error, "15" },
        { "a directory", RemoteFetchStatus.Failure, RemoteFetchFailureReason.Error, "15" },
        { "fifo", RemoteFetchStatus.Failure, RemoteFetchFailureReason.Error, "15" },
        { "/dev/zero", RemoteFetchStatus.Failure, RemoteFetchFailureReason.Error, "15" },
        { "a document over the limit", RemoteFetchStatus.Failure, RemoteFetchFailureReason.Invalid, "15" },
        { "{}", RemoteFetchStatus.Success, RemoteFetchFailureReason.None, "15" },
        { "inter_ad_capping_time = 25", RemoteFetchStatus.Failure, RemoteFetchFailureReason.Invalid, "15" },
        { "\"just a text\"", RemoteFetchStatus.Failure, RemoteFetchFailureReason.Invalid, "15" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void AFileServesLikeAServerAndAMissingOneGivenAsTheSourceIsAnError(string? content, RemoteFetchStatus status, RemoteFetchFailureReason reason, string? capping)
    {
        string file = _dir.File("config.json");
        if (content == "a directory")
        {
            Directory.CreateDirectory(file);
        }
        else if (content is "fifo" or "/dev/zero")
        {
            SpecialFiles.Make(content, file);
        }
        else if (content == "a document over the limit")
        {
            File.WriteAllText(file, $$"""{"inter_ad_capping_time": 25{{new string(' ', (int)new RemoteConfigSettings().MaxDocumentBytes)}}}""");
        }
        else if (content != null)
        {
            File.WriteAllText(file, content);
        }

        var service = Service(file);
        StepUntilDone(service.FetchAsync(TimeSpan.Zero));
        _ = service.ActivateAsync();

        Assert.Equal((status, reason), (service.Info.LastFetchStatus, service.Info.LastFetchFailureReason));
        Assert.Equal(capping, service.GetValue("inter_ad_capping_time").Text);
    }

    [Fact]
    public void WithoutASourceTheDataDirectorysDocumentIsAskedAndTheLatestOutcomeIsKeptThere()
    {
        var absent = Service(null);
        StepUntilDone(absent.FetchAsync(TimeSpan.Zero));
        Assert.Equal(RemoteFetchStatus.Success, absent.Info.LastFetchStatus);
        Assert.StartsWith("last fetch: success at 2026-12-23T20:00:00Z", Listing());
        Assert.Contains("a server holding no keys", Listing());
        _time.Advance(TimeSpan.FromHours(1));

        File.WriteAllText(_dir.File(RemoteConfigSettings.DefaultFileName), """{"inter_ad_capping_time": 33}""");
        var service = Service(null);
        Assert.Equal(_dir.File(RemoteConfigSettings.DefaultFileName), service.Location);

        StepUntilDone(service.FetchAsync(TimeSpan.Zero));
        _ = service.ActivateAsync();
        Assert.Equal("33", service.GetValue("inter_ad_capping_time").Text);

        Assert.Equal($"last fetch: success at 2026-12-23T21:00:00Z from {service.Location}: 1 key", Listing());
    }

    [Fact]
    public void TheSecretsOfTheAddressReachNeitherTheLogNorTheKeptOutcome()
    {
        var server = Serve(_ => HttpReply.Json("""{"inter_ad_capping_time": 20}"""));
        var service = Service($"http://ops:hunter2@127.0.0.1:{server.Address.Port}/remote.json?key=k3y#token=t0ken");

        StepUntilDone(service.FetchAsync(TimeSpan.Zero));

        Assert.Equal(RemoteFetchStatus.Success, service.Info.LastFetchStatus);
        string shown = $"http://***@127.0.0.1:{server.Address.Port}/remote.json?***#***";
        Assert.Equal($"last fetch: success at 2026-12-23T20:00:00Z from {shown}: 1 key", Listing());
        Assert.Contains(_engine.Runtime.Log.Lines, l => l.Text.Contains(shown));
        Assert.DoesNotContain(_engine.Runtime.Log.Lines, l => l.Text.Contains("hunter2") || l.Text.Contains("k3y") || l.Text.Contains("t0ken"));
    }

    [Theory]
    [InlineData("finished_at = 'soon'", "its finish time \"soon\" is not a time")]
    [InlineData("status = 'Glorious'", "its status \"Glorious\" is not one the game writes")]
    public void ADamagedKeptOutcomeIsListedAsUnreadableAndTheNextFetchReplacesIt(string damage, string said)
    {
        StepUntilDone(Service(null).FetchAsync(TimeSpan.Zero));
        using (var connection = new SqliteConnection($"Data Source={GameDatabase.PathIn(_dir.Path)};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = $"UPDATE remote_config_fetch SET {damage};";
            command.ExecuteNonQuery();
        }

        Assert.Equal($"last fetch: the kept outcome cannot be read ({said}); the next fetch replaces it", Listing());

        StepUntilDone(Service(null).FetchAsync(TimeSpan.Zero));
        Assert.StartsWith("last fetch: success at 2026-12-23T20:00:00Z", Listing());
    }

    private string Listing()
    {
        var listing = new StringWriter();
        Assert.Equal(0, RemoteSettingsList.Print(_dir.Path, listing, TextWriter.Null));
        return listing.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].TrimEnd('\r');
    }

    [Fact]
    public void TwoOverlappingFetchesLeaveTheInfoOfTheLatest()
    {
        var first = new TaskCompletionSource<HttpReply>();
        var answers = new Queue<HttpReply>([HttpReply.After(first.Task), HttpReply.Json("{}")]);
        var server = Serve(_ => { lock (answers) { return answers.Dequeue(); } });
        var service = Service(server.Address.ToString());

        var older = service.FetchAsync(TimeSpan.Zero);
        Assert.True(_engine.Host.StepUntil(() => server.Requests.Count == 1 || Pause(), 5000));
        var newer = service.FetchAsync(TimeSpan.Zero);
        StepUntilDone(newer);
        first.SetResult(HttpReply.Status(500));
        StepUntilDone(older);

        Assert.True(older.IsFaulted);
        Assert.Equal(RemoteFetchStatus.Success, service.Info.LastFetchStatus);
    }

    /// <summary>Activation completes at once; true when the fetched values differed from the active ones.</summary>
    private static bool Activate(RemoteConfigService service)
    {
        var activation = service.ActivateAsync();
        Assert.True(activation.IsCompletedSuccessfully);
        return activation.Result;
    }

    private LocalHttpServer Serve(Func<HttpRequestSeen, HttpReply> handler)
    {
        var server = new LocalHttpServer(handler);
        _owned.Add(server);
        return server;
    }

    private RemoteConfigService Service(string? source, RemoteConfigSettings? settings = null)
    {
        var context = new ServiceContext(_engine.Runtime, _dir.Path, seed: 1);
        var service = new RemoteConfigService(context, (settings ?? new RemoteConfigSettings()) with { Source = source }, _time);
        _ = service.SetDefaultsAsync(Defaults);
        _owned.Add(service);
        return service;
    }

    /// <summary>Runs frames until <paramref name="task"/> ends: the answer comes from another thread and lands at a frame.</summary>
    private void StepUntilDone(Task task)
    {
        Assert.True(_engine.Host.StepUntil(() => task.IsCompleted || Pause(), 20_000), "the fetch never completed");
    }

    private static bool Pause()
    {
        Thread.Sleep(1);
        return false;
    }
}
