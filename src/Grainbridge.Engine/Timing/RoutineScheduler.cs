using System.Collections;
using Grainbridge.Engine.Scenes;

namespace Grainbridge.Engine.Timing;

/// <summary>
/// Runs timed routines: the first step at once when started, then one resumption per frame
/// (never in the frame that started it), honouring game-time, real-time and condition waits. A
/// routine of a held component (see <see cref="Component.HoldWhile"/>) waits out the hold.
/// </summary>
public sealed class RoutineScheduler
{
    // Small tolerance so that accumulated frame times land a wait on the intended frame.
    private const double Epsilon = 1e-7;

    private readonly EngineRuntime _runtime;
    private readonly List<Routine> _routines = new();
    private Routine[] _pass = new Routine[16];

    internal RoutineScheduler(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    public int Count => _routines.Count(r => !r.IsFinished);

    public IEnumerable<Routine> Running => _routines.Where(r => !r.IsFinished);

    internal Routine Start(Component owner, IEnumerator steps, string? name)
    {
        return Launch(new Routine(owner, steps, name, _runtime.Clock.FrameCount), listed: false);
    }

    /// <summary>
    /// Runs a routine again from the first step of its (already reset) steps, as if started anew: an
    /// effect that plays often reuses one routine instead of leaving one behind each time.
    /// </summary>
    internal Routine Restart(Routine routine)
    {
        routine.Reopen(_runtime.Clock.FrameCount);
        // One still listed keeps its place; its start frame keeps this frame's pass from resuming it.
        return Launch(routine, listed: _routines.Contains(routine));
    }

    private Routine Launch(Routine routine, bool listed)
    {
        var owner = routine.Owner;
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            _runtime.Log.Warning($"Routine {routine.Name ?? routine.Steps.GetType().Name} not started: {owner.GameObject.Name} is inactive");
            routine.Finish();
            return routine;
        }

        if (!listed)
        {
            _routines.Add(routine);
        }

        Advance(routine);
        return routine;
    }

    internal void StopByName(Component owner, string name)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner && r.Name == name)
            {
                r.Stop();
            }
        }
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    /// <summary>One resumption pass over the routines that existed before this frame (only the platform layer's while covered).</summary>
    internal void RunFrame(bool onlyPlatform = false)
    {
        int count = _routines.Count;
        if (_pass.Length < count)
        {
            _pass = new Routine[Math.Max(count, _pass.Length * 2)];
        }

        _routines.CopyTo(_pass, 0);
        long frame = _runtime.Clock.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var r = _pass[i];
            _pass[i] = null!;
            if (r.IsFinished || r.StartFrame == frame || (onlyPlatform && !_runtime.Platform.Owns(r.Owner.GameObject)) || r.Owner.IsHeld || !IsDue(r))
            {
                continue;
            }

            Advance(r);
        }

        _routines.RemoveAll(static r => r.IsFinished);
    }

    private bool IsDue(Routine r)
    {
        if (!double.IsNaN(r.ResumeAtGameTime))
        {
            return _runtime.Clock.TimeAsDouble + Epsilon >= r.ResumeAtGameTime;
        }

        if (!double.IsNaN(r.ResumeAtRealTime))
        {
            return _runtime.Clock.RealTimeAsDouble + Epsilon >= r.ResumeAtRealTime;
        }

        if (r.ResumeWhen != null)
        {
            return r.ResumeWhen();
        }

        if (r.WaitingFor != null)
        {
            return r.WaitingFor.IsFinished;
        }

        return true;
    }

    private void Advance(Routine r)
    {
        r.ResumeAtGameTime = double.NaN;
        r.ResumeAtRealTime = double.NaN;
        r.ResumeWhen = null;
        r.WaitingFor = null;
        bool more;
        try
        {
            more = r.Steps.MoveNext();
        }
        catch (Exception e) when (!_runtime.RethrowExceptions)
        {
            _runtime.Log.Error($"Routine {r.Name ?? r.Steps.GetType().Name} on {r.Owner.GameObject.Name} failed: {e}");
            r.Finish();
            return;
        }

        if (!more || r.IsFinished)
        {
            r.Finish();
            return;
        }

        switch (r.Steps.Current)
        {
            case WaitForSeconds w:
                r.ResumeAtGameTime = _runtime.Clock.TimeAsDouble + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.ResumeAtRealTime = _runtime.Clock.RealTimeAsDouble + w.Seconds;
                break;
            case WaitUntil w:
                r.ResumeWhen = w.Condition;
                break;
            case Routine other:
                r.WaitingFor = other;
                break;
        }
    }
}
