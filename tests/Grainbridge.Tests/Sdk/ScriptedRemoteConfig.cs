using Grainbridge.Ports;

namespace Grainbridge.Tests.Sdk;

/// <summary>
/// A remote-configuration service whose server the test fills in. A fetch stays open until
/// <see cref="Finish"/> (or finishes at once with <see cref="AnswerAtOnce"/>), and the info it leaves is
/// whatever the test says.
/// </summary>
internal sealed class ScriptedRemoteConfig : IRemoteConfigService
{
    private readonly Dictionary<string, object> _defaults = new();
    private readonly List<TaskCompletionSource> _fetches = new();
    private Dictionary<string, object> _fetched = new();
    private Dictionary<string, object> _active = new();

    /// <summary>What the server holds.</summary>
    public Dictionary<string, object> Server { get; } = new();

    public bool AnswerAtOnce { get; set; } = true;

    public int FetchesStarted => _fetches.Count;

    public RemoteFetchInfo Info { get; set; }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        foreach (var (key, value) in defaults)
        {
            _defaults[key] = value;
        }

        return Task.CompletedTask;
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var fetch = new TaskCompletionSource();
        _fetches.Add(fetch);
        if (AnswerAtOnce)
        {
            Succeed(_fetches.Count - 1);
        }

        return fetch.Task;
    }

    /// <summary>Ends fetch <paramref name="index"/> as the server would on success.</summary>
    public void Succeed(int index)
    {
        _fetched = new Dictionary<string, object>(Server);
        Info = new RemoteFetchInfo(RemoteFetchStatus.Success, RemoteFetchFailureReason.None, default);
        _fetches[index].SetResult();
    }

    /// <summary>Ends fetch <paramref name="index"/> in the given task state, leaving <paramref name="info"/>.</summary>
    public void Finish(int index, TaskStatus state, RemoteFetchInfo info)
    {
        Info = info;
        switch (state)
        {
            case TaskStatus.Canceled:
                _fetches[index].SetCanceled();
                break;
            case TaskStatus.Faulted:
                _fetches[index].SetException(new InvalidOperationException("fetch failed"));
                break;
            default:
                _fetches[index].SetResult();
                break;
        }
    }

    public Task<bool> ActivateAsync()
    {
        _active = _fetched;
        return Task.FromResult(true);
    }

    public RemoteValue GetValue(string key) =>
        _active.TryGetValue(key, out var v) || _defaults.TryGetValue(key, out v) ? RemoteValue.Of(v) : default;
}
