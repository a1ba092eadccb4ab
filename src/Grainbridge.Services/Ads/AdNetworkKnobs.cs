namespace Grainbridge.Services.Ads;

/// <summary>
/// Everything the simulated network can be set to: how long it takes to initialise (or that it never
/// does), each format's fill and latency, and the country it reports. The defaults give a lively but
/// playable game: most loads fill within a second or two, a few fail and are retried.
/// </summary>
public sealed record AdNetworkKnobs
{
    public static readonly AdNetworkKnobs Default = new();

    /// <summary>Real seconds from the initialise call to the initialised notification; null never initialises.</summary>
    public double? InitDelaySeconds { get; init; } = 1.5;

    public FullScreenKnobs Interstitial { get; init; } = new();

    public FullScreenKnobs Rewarded { get; init; } = new();

    public FullScreenKnobs AppOpen { get; init; } = new() { CountdownSeconds = 2 };

    public AdViewKnobs Banner { get; init; } = new();

    public AdViewKnobs MRec { get; init; } = new();

    /// <summary>Two-letter country code to report; null takes the system locale's region.</summary>
    public string? Country { get; init; }
}
