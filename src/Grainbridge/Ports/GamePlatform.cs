using Grainbridge.Engine;

namespace Grainbridge.Ports;

/// <summary>The platform services of the running boot, wired by <see cref="Boot.GameBoot"/> and released with its engine.</summary>
public static class GamePlatform
{
    private static PlatformServices? _services;

    public static PlatformServices Services => _services ?? throw new InvalidOperationException(
        "No platform services are wired: the host must give GameBootOptions.ServicesFactory to GameBoot.Start, " +
        "and the services live only as long as the engine they were built on.");

    public static IAnalyticsService Analytics => Services.Analytics;

    public static IRemoteConfigService RemoteConfig => Services.RemoteConfig;

    public static IHaptics Haptics => Services.Haptics;

    public static ILeaderboardService Leaderboard => Services.Leaderboard;

    public static IMediationService Mediation => Services.Mediation;

    /// <summary>Makes <paramref name="services"/> the running ones until <paramref name="runtime"/> is disposed, which disposes them.</summary>
    internal static void Wire(EngineRuntime runtime, PlatformServices services)
    {
        _services = services;
        runtime.DisposeWith(new Release(services));
    }

    private sealed class Release(PlatformServices services) : IDisposable
    {
        public void Dispose()
        {
            if (_services == services)
            {
                _services = null;
            }

            services.Dispose();
        }
    }
}
