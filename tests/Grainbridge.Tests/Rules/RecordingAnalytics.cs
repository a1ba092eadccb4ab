using Grainbridge.Ports;

namespace Grainbridge.Tests.Rules;

/// <summary>An analytics service that keeps every event in memory.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = new();

    public string Name => "RecordingAnalytics";

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add((name, parameters.ToArray()));

    /// <summary>Never answers, so the advertising analytics stay not ready.</summary>
    public void CheckDependencies(Action<DependencyStatus> completion)
    {
    }

    public void LogLoginEvent() => Events.Add(("login", []));

    public void SetUserProperty(string property, string value)
    {
    }
}
