/*
 * Analytics events are kept in call order in a list, which tests then query by name and, if
 * wanted, by placement.
 */
using Grainbridge.Ports;

namespace Grainbridge.Tests.Ads;

/// <summary>An analytics service that reports itself available at the first check and keeps every event.</summary>
internal sealed class ReadyAnalytics : IAnalyticsService
{
    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = new();

    public string Name => "ReadyAnalytics";

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    /// <summary>
    /// The parameters are copied, so a caller that reuses its list cannot alter an event already
    /// recorded.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add((name, parameters.ToArray()));

    /// <summary>
    /// The completion runs before this method returns, so callers must cope with a synchronous
    /// answer.
    /// </summary>
    public void CheckDependencies(Action<DependencyStatus> completion) => completion(DependencyStatus.Available);

    public void LogLoginEvent()
    {
    }

    public void SetUserProperty(string property, string value)
    {
    }

    /// <summary>
    /// A null placement counts by name alone. Passing the text "null" is different: it matches
    /// events whose "placement" parameter holds that word.
    /// </summary>
    public int Count(string name, string? placement = null) =>
        Events.Count(e => e.Name == name && (placement == null || e.Parameters.Any(p => p.Key == "placement" && p.Text == placement)));
}
