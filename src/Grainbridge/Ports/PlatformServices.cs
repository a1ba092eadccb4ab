namespace Grainbridge.Ports;

/// <summary>The platform services a host hands to the game at boot.</summary>
public sealed class PlatformServices
{
    public IAnalyticsService Analytics { get; init; } = new NullAnalytics();

    public IHaptics Haptics { get; init; } = new NullHaptics();

    /// <summary>The ad-mediation service; without one, the service never initialises and no advert is ever ready.</summary>
    public IMediationService Mediation { get; init; } = new UnavailableMediation();

    public IReachability Reachability { get; init; } = new AlwaysReachable();

    public IHostLookup HostLookup { get; init; } = new NoHostLookup();

    private sealed class NullAnalytics : IAnalyticsService
    {
        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
        {
        }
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
