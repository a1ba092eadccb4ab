namespace Grainbridge.Engine.Timing;

/// <summary>The running engine's clock, reached from anywhere in game code.</summary>
public static class Time
{
    private static GameClock Clock => EngineRuntime.Current.Clock;

    public static long FrameCount => Clock.FrameCount;

    /// <summary>Seconds of game time since start (still while the time scale is 0).</summary>
    public static float GameSeconds => Clock.Time;

    public static float DeltaTime => Clock.DeltaTime;

    /// <summary>Seconds of real time since the program started.</summary>
    public static float RealSeconds => Clock.RealTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }

    public static DateTime WallClock => Clock.Now;
}
