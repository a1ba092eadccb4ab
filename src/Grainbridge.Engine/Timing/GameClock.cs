namespace Grainbridge.Engine.Timing;

/// <summary>
/// Frame counter, game time (scaled, still at scale 0), real time and the local wall clock.
/// The host advances it once per simulation frame; tests drive every part of it by hand.
/// </summary>
public sealed class GameClock
{
    private double _time;
    private double _realTime;
    private (DateTime Start, double AtRealTime)? _wallClockStart;

    public long FrameCount { get; private set; }

    /// <summary>Seconds of game time since start; stands still while <see cref="TimeScale"/> is 0.</summary>
    public float Time => (float)_time;

    public double TimeAsDouble => _time;

    public float DeltaTime { get; private set; }

    /// <summary>Seconds of real time since start, unaffected by the time scale.</summary>
    public float RealTime => (float)_realTime;

    public double RealTimeAsDouble => _realTime;

    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>The frame rate the game asks for; the host runs its fixed step at this rate.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The local wall-clock date-time. Hosts set it from the system clock; tests move it by hand.</summary>
    public DateTime Now { get; set; } = DateTime.Now;

    /// <summary>When true (the desktop host), <see cref="Now"/> follows the system clock at every frame.</summary>
    public bool FollowSystemClock { get; set; }

    /// <summary>
    /// From now on <see cref="Now"/> is <paramref name="start"/> plus the real time stepped since, instead
    /// of the system clock: a recorded session and its replay then see the same dates at the same frames.
    /// </summary>
    public void RunWallClockOnFrames(DateTime start)
    {
        FollowSystemClock = false;
        _wallClockStart = (start, _realTime);
        Now = start;
    }

    /// <summary>Starts a frame; while <paramref name="gameTimeStands"/> (the game is covered) only real time moves.</summary>
    internal void BeginFrame(double realDelta, bool gameTimeStands = false)
    {
        if (realDelta < 0)
        {
            realDelta = 0;
        }

        FrameCount++;
        UnscaledDeltaTime = (float)realDelta;
        double scaled = gameTimeStands ? 0 : realDelta * TimeScale;
        DeltaTime = (float)scaled;
        _time += scaled;
        _realTime += realDelta;
        if (_wallClockStart is (DateTime start, double atRealTime))
        {
            Now = start.AddSeconds(_realTime - atRealTime);
        }
        else if (FollowSystemClock)
        {
            Now = DateTime.Now;
        }
    }
}
