/*
 * Keeps the state of one iterator while RoutineScheduler drives it: after each step the scheduler
 * stores the wait that was yielded in one of the four wait properties, and clears them before the
 * next step.
 */
using System.Collections;
using Grainbridge.Engine.Scenes;

namespace Grainbridge.Engine.Timing;

/// <summary>A running timed routine: a C# iterator resumed once per frame after the per-frame calls.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator steps, string? name, long startFrame)
    {
        Owner = owner;
        Steps = steps;
        Name = name;
        StartFrame = startFrame;
    }

    public Component Owner { get; }

    public string? Name { get; }

    public bool IsFinished { get; private set; }

    internal IEnumerator Steps { get; }

    internal long StartFrame { get; private set; }

    /// <summary>
    /// NaN means no wait on this clock, since any ordinary number could be a real due time.
    /// </summary>
    internal double ResumeAtGameTime { get; set; } = double.NaN;

    internal double ResumeAtRealTime { get; set; } = double.NaN;

    internal Func<bool>? ResumeWhen { get; set; }

    internal Routine? WaitingFor { get; set; }

    public void Stop() => IsFinished = true;

    internal void Finish() => IsFinished = true;

    /// <summary>
    /// Leaves Steps untouched, so the caller must have reset them.
    /// </summary>
    internal void Reopen(long startFrame)
    {
        StartFrame = startFrame;
        IsFinished = false;
        ResumeAtGameTime = double.NaN;
        ResumeAtRealTime = double.NaN;
        ResumeWhen = null;
        WaitingFor = null;
    }
}
