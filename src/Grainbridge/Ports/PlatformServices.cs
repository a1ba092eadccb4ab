namespace Grainbridge.Ports;

/// <summary>
/// The platform services of one boot, built by the host's factory from a <see cref="ServiceContext"/>
/// and disposed with the engine. A port the host leaves unset does nothing. Disposing disposes every
/// port that is disposable, each once, the last declared first.
/// </summary>
public sealed class PlatformServices : IDisposable
{
    public IAnalyticsService Analytics { get; init; } = new NullAnalytics();

    public IHaptics Haptics { get; init; } = new NullHaptics();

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
