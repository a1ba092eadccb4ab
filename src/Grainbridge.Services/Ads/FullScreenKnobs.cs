namespace Grainbridge.Services.Ads;

/// <summary>How the simulated network serves one full-screen format (interstitial, rewarded or app-open).</summary>
public sealed record FullScreenKnobs
{
    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public double FillRate { get; init; } = 0.85;

    public double LatencyMinSeconds { get; init; } = 0.4;

    public double LatencyMaxSeconds { get; init; } = 1.6;

    /// <summary>Share of shows of a ready advert that fail to display, 0 to 1.</summary>
    public double DisplayFailureRate { get; init; } = 0.03;

    /// <summary>Real seconds between the show call and the advert covering the window, as a real service takes to present.</summary>
    public double PresentSeconds { get; init; } = 0.5;

    /// <summary>Real seconds the close button stays hidden behind the countdown.</summary>
    public double CountdownSeconds { get; init; } = 3;

    public double RevenueMin { get; init; } = 0.002;

    public double RevenueMax { get; init; } = 0.02;
}
