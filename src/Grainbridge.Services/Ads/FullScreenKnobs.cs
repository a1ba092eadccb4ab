namespace Grainbridge.Services.Ads;

/// <summary>How the simulated network serves one full-screen format (interstitial, rewarded, app-open).</summary>
public sealed record FullScreenKnobs
{
    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public double FillRate { get; init; } = 0.85;

    public double LatencyMinSeconds { get; init; } = 0.5;

    public double LatencyMaxSeconds { get; init; } = 2;

    /// <summary>Share of shows of a ready advert that fail to display, 0 to 1.</summary>
    public double DisplayFailureRate { get; init; } = 0.02;

    /// <summary>Whole seconds before the close button appears (and a rewarded advert grants its reward).</summary>
    public int CountdownSeconds { get; init; } = 5;

    public double RevenueMin { get; init; } = 0.002;

    public double RevenueMax { get; init; } = 0.02;
}
