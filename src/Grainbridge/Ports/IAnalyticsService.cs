namespace Grainbridge.Ports;

/// <summary>One event parameter: a text or a number, in the order the event gives.</summary>
public readonly record struct AnalyticsParameter(string Key, string? Text, double? Number)
{
    public static AnalyticsParameter OfText(string key, string value) => new(key, value, null);

    public static AnalyticsParameter OfNumber(string key, double value) => new(key, null, value);

    public override string ToString() => Number is double n ? $"{Key}={n.ToString(System.Globalization.CultureInfo.InvariantCulture)}" : $"{Key}=\"{Text}\"";
}

/// <summary>The analytics service: log an event with its ordered parameters.</summary>
public interface IAnalyticsService
{
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}
