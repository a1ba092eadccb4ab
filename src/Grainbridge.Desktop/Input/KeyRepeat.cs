using Grainbridge.Engine.Inputs;

namespace Grainbridge.Desktop.Input;

/// <summary>
/// Held-key repeat for steering, as desktop falling-block games have it. The game moves the block in
/// every frame that reports Left or Right held, so the host reports a held steering key only in the
/// step it went down, then once when the delay has passed, then once every interval; each report is a fresh press. A tap is one step; a hold waits, then repeats
/// at a steady rate, whatever the frame rate. The keyboard, the gamepad's d-pad and stick and scripts
/// all reach the game through here.
/// </summary>
public sealed class KeyRepeat
{
    // Step durations summed in floating point land a hair short of a due repeat; count that as due.
    private const double Tolerance = 1e-7;

    public static readonly TimeSpan DefaultDelay = TimeSpan.FromMilliseconds(170);
    public static readonly TimeSpan DefaultInterval = TimeSpan.FromMilliseconds(17);

    private static readonly Key[] Repeated = [Key.Left, Key.Right];

    private readonly double[] _heldFor = new double[(int)Key.Count];
    private readonly double[] _nextAt = new double[(int)Key.Count];

    public KeyRepeat(KeyRepeatTiming timing)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(timing.Delay, TimeSpan.Zero);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(timing.Interval, TimeSpan.Zero);
        Timing = timing;
    }

    public KeyRepeatTiming Timing { get; }

    /// <summary>Rewrites the steering keys of a step of <paramref name="stepSeconds"/> that the latch filled.</summary>
    public void Apply(InputSnapshot snapshot, double stepSeconds)
    {
        foreach (var key in Repeated)
        {
            int k = (int)key;
            if (snapshot.WentDown(key))
            {
                _heldFor[k] = 0;
                _nextAt[k] = Timing.Delay.TotalSeconds;
            }
            else if (snapshot.IsHeld(key))
            {
                _heldFor[k] += stepSeconds;
                if (_heldFor[k] + Tolerance >= _nextAt[k])
                {
                    _nextAt[k] += Timing.Interval.TotalSeconds;
                    snapshot.SetDown(key);
                }
                else
                {
                    snapshot.SetHeld(key, false);
                }
            }
        }
    }
}
