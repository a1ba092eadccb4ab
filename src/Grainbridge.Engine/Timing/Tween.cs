/*
 * Moves a float towards a goal through a getter and a setter. TweenRunner calls Advance once per
 * frame with the delta of the clock RealTime selects, and drops finished tweens after its pass.
 */
namespace Grainbridge.Engine.Timing;

/// <summary>A running value tween. Default easing is out-quad.</summary>
public sealed class Tween
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;
    private Action? _then;

    internal Tween(object target, Func<float> get, Action<float> set, float to, float duration, bool realTime)
    {
        Target = target;
        _get = get;
        _set = set;
        From = get();
        To = to;
        Duration = duration;
        RealTime = realTime;
    }

    public object Target { get; }

    public float From { get; private set; }

    public float To { get; private set; }

    public float Duration { get; private set; }

    public bool RealTime { get; }

    public float Elapsed { get; private set; }

    public bool IsFinished { get; private set; }

    /// <summary>Stops where it stands, without completing.</summary>
    public void Kill() => IsFinished = true;

    /// <summary>
    /// Holds one follow-up: a second call replaces the first.
    /// </summary>
    public Tween Then(Action next)
    {
        _then = next;
        return this;
    }

    /// <summary>Starts again from where its target stands now, with no follow-up.</summary>
    internal void Restart(float to, float duration)
    {
        From = _get();
        To = to;
        Duration = duration;
        Elapsed = 0;
        IsFinished = false;
        _then = null;
    }

    internal void Advance(float dt)
    {
        if (IsFinished)
        {
            return;
        }

        Elapsed += dt;
        // A duration of zero or less completes on the first advance, without dividing by it.
        float k = Duration <= 0 ? 1 : Math.Clamp(Elapsed / Duration, 0, 1);
        // Halfway, k = 0.5 gives 1 - 0.25 = 0.75, so a tween from 0 to 10 stands at 7.5.
        float eased = 1 - (1 - k) * (1 - k);
        _set(From + (To - From) * eased);
        if (k >= 1)
        {
            // Set before the follow-up runs, so one that replays this tween leaves it running.
            IsFinished = true;
            _then?.Invoke();
        }
    }
}
