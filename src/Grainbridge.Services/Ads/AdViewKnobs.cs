namespace Grainbridge.Services.Ads;

/// <summary>How the simulated network serves one view format (banner or medium rectangle).</summary>
public sealed record AdViewKnobs
{
    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public double FillRate { get; init; } = 0.9;

    public double LatencyMinSeconds { get; init; } = 0.3;

    public double LatencyMaxSeconds { get; init; } = 1.2;

    /// <summary>Seconds of real time between the service's own reloads of a shown view.</summary>
    public double RefreshSeconds { get; init; } = 15;

    public double RevenueMin { get; init; } = 0.0001;

    public double RevenueMax { get; init; } = 0.002;
}
