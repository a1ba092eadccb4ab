namespace Grainbridge.Services.Analytics;

/// <summary>
/// How the analytics stand-in behaves. Its dependency check answers after <see cref="CheckDelay"/> of
/// real time: "unavailable" for the first <see cref="UnavailableAnswers"/> checks, then "available";
/// with <see cref="NeverAnswer"/> no check ever answers. With an <see cref="Endpoint"/> a background
/// sender posts the recorded events there (see <see cref="AnalyticsSender"/>); without one nothing
/// leaves the machine.
/// </summary>
public sealed record AnalyticsSettings
{
    public TimeSpan CheckDelay { get; init; } = TimeSpan.FromSeconds(0.25);

    public int UnavailableAnswers { get; init; }

    public bool NeverAnswer { get; init; }

    /// <summary>An http:// or https:// address of a collector; null sends nothing.</summary>
    public Uri? Endpoint { get; init; }

    /// <summary>The most events posted in one request.</summary>
    public int BatchSize { get; init; } = 100;

    /// <summary>How long a post may take before it counts as failed.</summary>
    public TimeSpan PostTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How often the sender looks for new events when nothing wakes it.</summary>
    public TimeSpan PollInterval { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The first wait after a failed post; each further failure doubles it, up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(1);
}
