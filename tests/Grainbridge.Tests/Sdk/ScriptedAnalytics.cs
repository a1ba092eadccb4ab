using Grainbridge.Ports;

namespace Grainbridge.Tests.Sdk;

/// <summary>An analytics service whose dependency checks stay open until the test answers them.</summary>
internal sealed class ScriptedAnalytics : IAnalyticsService
{
    private readonly List<Action<DependencyStatus>> _checks = new();

    public string Name => "ScriptedAnalytics";

    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = new();

    public Dictionary<string, string> UserProperties { get; } = new();

    public int ChecksStarted => _checks.Count;

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add((name, parameters.ToArray()));

    public void CheckDependencies(Action<DependencyStatus> completion) => _checks.Add(completion);

    public void LogLoginEvent() => Events.Add(("login", []));

    public void SetUserProperty(string property, string value) => UserProperties[property] = value;

    /// <summary>Completes the check started <paramref name="index"/>-th (from 0) with <paramref name="status"/>.</summary>
    public void Answer(int index, DependencyStatus status) => _checks[index](status);
}
