namespace Grainbridge.Ports;

/// <summary>The platform services a host hands to the game at boot.</summary>
public sealed class PlatformServices
{
    public IAnalyticsService Analytics { get; init; } = new NullAnalytics();

    public IHaptics Haptics { get; init; } = new NullHaptics();

    public ILeaderboardService Leaderboard { get; init; } = new NullLeaderboard();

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

    /// <summary>No leaderboard service: nothing ever answers, as with a platform that has none.</summary>
    private sealed class NullLeaderboard : ILeaderboardService
    {
        public void SignIn(Action<bool> completed)
        {
        }

        public void ReportScore(long score, string leaderboardId, Action<bool> completed)
        {
        }

        public void ShowLeaderboard()
        {
        }
    }
}
