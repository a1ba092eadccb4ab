using Grainbridge.Ports;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Services.RemoteConfig;

/// <summary>
/// The remote-configuration service on one machine. The server is an HTTP(S) address or a file (see
/// <see cref="RemoteConfigSettings"/>), asked off the main thread; every fetch completes on the main
/// thread through the game's scheduler, its info already updated, so a continuation attached with
/// <see cref="TaskContinuationOptions.ExecuteSynchronously"/> runs there. A failed fetch faults its
/// task. Fetches that come faster than the set rate, or before a server's Retry-After, are throttled
/// without asking. Fetched values are read only once activated, and live only as long as the process;
/// the outcome of the latest fetch is kept in the game's database for <c>--list-settings</c>.
/// </summary>
public sealed class RemoteConfigService : IRemoteConfigService, IDisposable
{
    private readonly ServiceContext _context;
    private readonly RemoteConfigSettings _settings;
    private readonly TimeProvider _time;
    private readonly RemoteConfigServer _server;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Queue<DateTime> _recentFetches = new();
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private IReadOnlyDictionary<string, string>? _fetched;
    private IReadOnlyDictionary<string, string> _active = new Dictionary<string, string>();
    private DateTime _lastSuccessUtc = DateTime.MinValue;
    private DateTime _serverThrottleEndUtc = DateTime.MinValue;
    private long _latestFetch;
    private bool _disposed;

    public RemoteConfigService(ServiceContext context, RemoteConfigSettings? settings = null, TimeProvider? time = null)
    {
        _context = context;
        _settings = settings ?? new RemoteConfigSettings();
        _time = time ?? TimeProvider.System;
        string? location = _settings.Source
            ?? (context.DataDirectory is string dir ? Path.Combine(dir, RemoteConfigSettings.DefaultFileName) : null);
        _server = new RemoteConfigServer(location, _settings, _time);
    }

    /// <summary>The address or file asked; null when there is none.</summary>
    public string? Location => _server.Location;

    /// <summary>The location as logs and listings show it.</summary>
    public string ShownLocation => _server.Shown;

    public RemoteFetchInfo Info { get; private set; }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        foreach (var (key, value) in defaults)
        {
            _defaults[key] = RemoteValue.Of(value).Text!;
        }

        return Task.CompletedTask;
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var done = new TaskCompletionSource();
        long fetch = ++_latestFetch;
        Info = Info with { LastFetchStatus = RemoteFetchStatus.Pending };
        var now = UtcNow;

        if (_fetched != null && cacheExpiration > TimeSpan.Zero && now - _lastSuccessUtc < cacheExpiration)
        {
            var cached = ServerAnswer.Of(_fetched, "the last fetch's values are recent enough");
            _context.Scheduler.NextFrame(() => Finish(fetch, done, cached));
            return done.Task;
        }

        if (ThrottledUntil(now) is DateTime end)
        {
            var throttled = ServerAnswer.Failed(RemoteFetchFailureReason.Throttled, "too many fetches; not asked", end);
            _context.Scheduler.NextFrame(() => Finish(fetch, done, throttled));
            return done.Task;
        }

        _recentFetches.Enqueue(now);
        var token = _stopping.Token;
        _ = Task.Run(() => _server.AskAsync(token), token).ContinueWith(
            asked =>
            {
                // Cancelled only when the service is disposed; an unforeseen fault still ends the fetch, as an error.
                if (asked.IsCanceled)
                {
                    return;
                }

                var answer = asked.IsCompletedSuccessfully
                    ? asked.Result
                    : ServerAnswer.Failed(RemoteFetchFailureReason.Error, $"cannot be asked: {asked.Exception!.GetBaseException().Message}");
                _context.Scheduler.PostFromAnyThread(() => Finish(fetch, done, answer));
            },
            TaskScheduler.Default);
        return done.Task;
    }

    public Task<bool> ActivateAsync()
    {
        if (_fetched == null || ReferenceEquals(_fetched, _active))
        {
            return Task.FromResult(false);
        }

        _active = _fetched;
        return Task.FromResult(true);
    }

    public RemoteValue GetValue(string key) =>
        new(_active.TryGetValue(key, out string? text) || _defaults.TryGetValue(key, out text) ? text : null);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _stopping.Cancel();
        _server.Dispose();
        _stopping.Dispose();
    }

    private DateTime UtcNow => _time.GetUtcNow().UtcDateTime;

    /// <summary>The end of the throttle in force at <paramref name="now"/>, the server's or the rate's own; null when none.</summary>
    private DateTime? ThrottledUntil(DateTime now)
    {
        while (_recentFetches.Count > 0 && now - _recentFetches.Peek() >= _settings.ThrottleWindow)
        {
            _recentFetches.Dequeue();
        }

        DateTime? end = null;
        if (_recentFetches.Count >= _settings.FetchesPerWindow)
        {
            end = _recentFetches.Peek() + _settings.ThrottleWindow;
        }

        if (_serverThrottleEndUtc > now && (end == null || _serverThrottleEndUtc > end))
        {
            end = _serverThrottleEndUtc;
        }

        return end;
    }

    /// <summary>On the main thread: takes in the answer, updates the info when this is the latest fetch, then completes the task.</summary>
    private void Finish(long fetch, TaskCompletionSource done, ServerAnswer answer)
    {
        if (_disposed)
        {
            return;
        }

        var now = UtcNow;
        if (answer.Reason == RemoteFetchFailureReason.Throttled && answer.ThrottledUntilUtc > _serverThrottleEndUtc)
        {
            _serverThrottleEndUtc = answer.ThrottledUntilUtc;
        }

        if (answer.Values != null)
        {
            _fetched = answer.Values;
            _lastSuccessUtc = now;
        }

        if (fetch == _latestFetch)
        {
            Info = answer.Values != null
                ? new RemoteFetchInfo(RemoteFetchStatus.Success, RemoteFetchFailureReason.None, Info.ThrottledEndTime)
                : new RemoteFetchInfo(RemoteFetchStatus.Failure, answer.Reason, answer.Reason == RemoteFetchFailureReason.Throttled ? answer.ThrottledUntilUtc : Info.ThrottledEndTime);
        }

        Record(now, answer);
        if (answer.Values != null)
        {
            done.SetResult();
        }
        else
        {
            done.SetException(new RemoteFetchException(answer.Reason, answer.Detail));
        }
    }

    private void Record(DateTime now, ServerAnswer answer)
    {
        var status = answer.Values != null ? RemoteFetchStatus.Success : RemoteFetchStatus.Failure;
        var record = new RemoteFetchRecord(now, ShownLocation, status, answer.Reason,
            answer.Reason == RemoteFetchFailureReason.Throttled ? answer.ThrottledUntilUtc : null, answer.Detail);
        // A failed fetch leaves the earlier values in force, which a person looking at the log should notice.
        string line = $"Remote configuration fetch: {record}";
        if (status == RemoteFetchStatus.Success)
        {
            _context.Log.Info(line);
        }
        else
        {
            _context.Log.Warning(line);
        }

        if (_context.DataDirectory == null)
        {
            return;
        }

        try
        {
            using var connection = _context.OpenDatabase(static c =>
            {
                using var create = c.CreateCommand();
                create.CommandText = RemoteFetchRecord.CreateSql;
                create.ExecuteNonQuery();
            });
            record.Write(connection);
        }
        catch (Exception e) when (e is SqliteException or Engine.Storage.DataDirectoryException)
        {
            _context.Log.Warning($"The outcome of a remote-configuration fetch was not kept: {e.Message}");
        }
    }
}
