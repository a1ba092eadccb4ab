using Grainbridge.Ports;

namespace Grainbridge.Tests.Rules;

/// <summary>An analytics service that keeps every event in memory.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = new();

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add((name, parameters.ToArray()));
}
