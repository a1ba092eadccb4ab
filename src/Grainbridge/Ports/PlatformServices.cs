namespace Grainbridge.Ports;

/// <summary>The platform services a host hands to the game at boot.</summary>
public sealed class PlatformServices
{
    public IAnalyticsService Analytics { get; init; } = new NullAnalytics();

    public IHaptics Haptics { get; init; } = new NullHaptics();

    private sealed class NullAnalytics : IAnalyticsService
    {
        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
        {
        }
    }

    private sealed class NullHaptics : IHaptics
    {
        public void PlayContinuous(float intensity, float sharpness, float seconds)
        {
        }
    }
}
