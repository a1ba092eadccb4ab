namespace Grainbridge.Ports;

/// <summary>
/// The platform services of one boot, built by the host's factory from a <see cref="ServiceContext"/>
/// and disposed with the engine. A port the host leaves unset does nothing. Disposing disposes every
/// port that is disposable, each once, the last declared first.
/// </summary>
public sealed class PlatformServices : IDisposable
{
    public IAnalyticsService Analytics { get; init; } = new NullAnalytics();

    public IRemoteConfigService RemoteConfig { get; init; } = new UnreachableRemoteConfig();

    public IHaptics Haptics { get; init; } = new NullHaptics();

    /// <summary>The ad-mediation service; without one, the service never initialises and no advert is ever ready.</summary>
    public IMediationService Mediation { get; init; } = new UnavailableMediation();

    public IReachability Reachability { get; init; } = new AlwaysReachable();

    public IHostLookup HostLookup { get; init; } = new NoHostLookup();

    public ILeaderboardService Leaderboard { get; init; } = new NullLeaderboard();

    public void Dispose()
    {
        var ports = typeof(PlatformServices).GetProperties()
            .Where(p => p.CanRead && p.GetIndexParameters().Length == 0)
            .Select(p => p.GetValue(this))
            .OfType<IDisposable>()
            .Distinct()
            .Reverse();
        foreach (var port in ports)
        {
            port.Dispose();
        }
    }

    /// <summary>A service whose dependency check never answers, so nothing guarded is ever sent.</summary>
    private sealed class NullAnalytics : IAnalyticsService
    {
        public string Name => "NoAnalytics";

        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
        {
        }

        public void CheckDependencies(Action<DependencyStatus> completion)
        {
        }

        public void LogLoginEvent()
        {
        }

        public void SetUserProperty(string property, string value)
        {
        }
    }

    /// <summary>No server: every fetch fails with an error and only the defaults are read.</summary>
    private sealed class UnreachableRemoteConfig : IRemoteConfigService
    {
        private readonly Dictionary<string, object> _defaults = new();

        public RemoteFetchInfo Info { get; private set; }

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
            Info = new RemoteFetchInfo(RemoteFetchStatus.Failure, RemoteFetchFailureReason.Error, default);
            return Task.FromException(new InvalidOperationException("No remote-configuration server is wired."));
        }

        public Task<bool> ActivateAsync() => Task.FromResult(false);

        public RemoteValue GetValue(string key) => _defaults.TryGetValue(key, out var v) ? RemoteValue.Of(v) : default;
    }

    private sealed class NullHaptics : IHaptics
    {
        public void PlayContinuous(float intensity, float sharpness, float seconds)
        {
        }
    }

    private sealed class AlwaysReachable : IReachability
    {
        public NetworkReachability Current => NetworkReachability.ViaLocalAreaNetwork;
    }

    private sealed class NoHostLookup : IHostLookup
    {
        public Task<bool> ResolvesAsync(string hostName, TimeSpan timeout) => Task.FromResult(false);
    }

    /// <summary>No leaderboard service: nothing ever answers, as with a platform that has none.</summary>
    private sealed class NullLeaderboard : ILeaderboardService
    {
        public void SignIn(Action<bool> completed)
        {
        }

        public void ReportScore(long score, string leaderboardId, Records.GameRecord? record, Action<bool> completed)
        {
        }

        public void ShowLeaderboard()
        {
        }
    }
}
