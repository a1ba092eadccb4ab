namespace Grainbridge.Ports;

/// <summary>The platform services of the running boot, set by <see cref="Boot.GameBoot"/>.</summary>
public static class GamePlatform
{
    private static PlatformServices? _services;

    public static PlatformServices Services => _services ??= new PlatformServices();

    public static IAnalyticsService Analytics => Services.Analytics;

    public static IHaptics Haptics => Services.Haptics;

    public static ILeaderboardService Leaderboard => Services.Leaderboard;

    internal static void Use(PlatformServices services) => _services = services;
}
