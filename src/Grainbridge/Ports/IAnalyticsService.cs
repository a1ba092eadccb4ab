namespace Grainbridge.Ports;

/// <summary>One event parameter: a text or a number, in the order the event gives.</summary>
public readonly record struct AnalyticsParameter(string Key, string? Text, double? Number)
{
    public static AnalyticsParameter OfText(string key, string value) => new(key, value, null);

    public static AnalyticsParameter OfNumber(string key, double value) => new(key, null, value);

    public override string ToString() => Number is double n ? $"{Key}={n.ToString(System.Globalization.CultureInfo.InvariantCulture)}" : $"{Key}=\"{Text}\"";
}

/// <summary>What a dependency check found; only <see cref="Available"/> lets the service be used.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdateRequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}

/// <summary>
/// The analytics service: a dependency check, events with ordered parameters, the standard login
/// event and user properties. Every answer reaches the game on the main thread.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>The service's own name, as it appears in the game's log lines.</summary>
    string Name { get; }

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    /// <summary>
    /// Starts a dependency check. <paramref name="completion"/> runs at most once, on the main thread,
    /// possibly frames later or never; several checks may be in flight at once.
    /// </summary>
    void CheckDependencies(Action<DependencyStatus> completion);

    /// <summary>The service's predefined login event, without parameters.</summary>
    void LogLoginEvent();

    void SetUserProperty(string property, string value);
}
