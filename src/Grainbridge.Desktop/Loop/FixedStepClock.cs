namespace Grainbridge.Desktop.Loop;

/// <summary>
/// Turns real elapsed time into fixed simulation steps at the current frame rate, whatever the display
/// refresh. After a stall at most <see cref="MaxStepsPerFrame"/> steps are caught up in one display frame
/// and the rest of the backlog is dropped, so the game slows down instead of racing to catch up.
/// </summary>
public sealed class FixedStepClock(int maxStepsPerFrame = 5)
{
    // Elapsed times summed in floating point land a hair short of a whole step; treat that as a step.
    private const double Tolerance = 1e-7;

    private double _backlog;
    private int _takenThisFrame;

    public int MaxStepsPerFrame { get; } = Math.Max(1, maxStepsPerFrame);

    /// <summary>Starts a display frame that lasted <paramref name="realSeconds"/>.</summary>
    public void BeginFrame(double realSeconds)
    {
        if (double.IsFinite(realSeconds) && realSeconds > 0)
        {
            _backlog += realSeconds;
        }

        _takenThisFrame = 0;
    }

    /// <summary>Takes one step of 1 / <paramref name="frameRate"/> seconds if one is due.</summary>
    public bool TryTakeStep(int frameRate, out double stepSeconds)
    {
        stepSeconds = 1.0 / Math.Max(1, frameRate);
        if (_backlog + Tolerance < stepSeconds)
        {
            return false;
        }

        if (_takenThisFrame >= MaxStepsPerFrame)
        {
            _backlog %= stepSeconds;
            return false;
        }

        _backlog = Math.Max(0, _backlog - stepSeconds);
        _takenThisFrame++;
        return true;
    }

    /// <summary>Forgets the backlog, for instance after the window was minimized.</summary>
    public void Reset() => _backlog = 0;
}
