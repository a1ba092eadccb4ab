namespace Grainbridge.Ports;

/// <summary>The platform services a host hands to the game at boot.</summary>
public sealed class PlatformServices
{
    public IAnalyticsService Analytics { get; init; } = new NullAnalytics();

    public IRemoteConfigService RemoteConfig { get; init; } = new UnreachableRemoteConfig();

    public IHaptics Haptics { get; init; } = new NullHaptics();

    /// <summary>The ad-mediation service; without one, the service never initialises and no advert is ever ready.</summary>
    public IMediationService Mediation { get; init; } = new UnavailableMediation();

    public IReachability Reachability { get; init; } = new AlwaysReachable();

    public IHostLookup HostLookup { get; init; } = new NoHostLookup();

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
}
