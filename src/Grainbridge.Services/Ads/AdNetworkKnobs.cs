namespace Grainbridge.Services.Ads;

/// <summary>Everything the simulated network can be told: its start-up delay, its country and how each format serves.</summary>
public sealed record AdNetworkKnobs
{
    public static readonly AdNetworkKnobs Default = new();

    /// <summary>Seconds of real time before the service reports itself initialised; null: it never does.</summary>
    public double? InitDelaySeconds { get; init; } = 1;

    /// <summary>Two-letter country code of the service configuration; null takes the system locale's region.</summary>
    public string? Country { get; init; }

    public AdViewKnobs Banner { get; init; } = new();

    public AdViewKnobs MRec { get; init; } = new();

    public FullScreenKnobs Interstitial { get; init; } = new();

    public FullScreenKnobs Rewarded { get; init; } = new();

    public FullScreenKnobs AppOpen { get; init; } = new();
}
