namespace Grainbridge.Desktop.Loop;

/// <summary>
/// Holds display frames to a cap, in the loop rather than inside raylib's EndDrawing, so that the time
/// spent drawing and the time spent waiting for the next frame can be told apart. No cap (0) never waits.
/// </summary>
public sealed class FramePacer(int framesPerSecond)
{
    public int FramesPerSecond { get; } = Math.Max(0, framesPerSecond);

    /// <summary>Seconds still to wait for a frame that started at <paramref name="frameStart"/>, at <paramref name="now"/>.</summary>
    public double SecondsToWait(double frameStart, double now)
    {
        if (FramesPerSecond == 0 || !double.IsFinite(frameStart) || !double.IsFinite(now))
        {
            return 0;
        }

        double left = 1.0 / FramesPerSecond - (now - frameStart);
        return left > 0 ? left : 0;
    }
}
