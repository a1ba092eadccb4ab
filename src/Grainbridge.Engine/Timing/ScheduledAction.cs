namespace Grainbridge.Engine.Timing;

/// <summary>The handle of an action posted to an <see cref="ActionScheduler"/>: cancel it, or ask whether it is still to run.</summary>
public sealed class ScheduledAction
{
    private const int Waiting = 0;
    private const int Ran = 1;
    private const int Cancelled = 2;

    private int _state;

    internal ScheduledAction(Action action, long sequence)
    {
        Action = action;
        Sequence = sequence;
    }

    /// <summary>Neither run nor cancelled yet.</summary>
    public bool IsPending => Volatile.Read(ref _state) == Waiting;

    public bool HasRun => Volatile.Read(ref _state) == Ran;

    internal Action Action { get; }

    /// <summary>Posting order, the tie-break between actions due at the same moment.</summary>
    internal long Sequence { get; }

    internal ActionClock Clock { get; init; }

    /// <summary>The frame it was posted in; it never runs in that frame.</summary>
    internal long PostedFrame { get; init; }

    /// <summary>The game or real time it is due at (unused for next-frame posts).</summary>
    internal double DueAt { get; init; }

    /// <summary>Where in the current frame it fell due, 0 (the frame's start) to 1 (its end); set while sorting.</summary>
    internal double FellDueAt { get; set; }

    /// <summary>Stops the action from running; does nothing once it has run. Safe from any thread.</summary>
    public void Cancel() => Interlocked.CompareExchange(ref _state, Cancelled, Waiting);

    /// <summary>Claims the action for running; false when it was cancelled meanwhile.</summary>
    internal bool TryClaim() => Interlocked.CompareExchange(ref _state, Ran, Waiting) == Waiting;
}

/// <summary>The clock an action waits on.</summary>
internal enum ActionClock
{
    NextFrame,
    GameTime,
    RealTime,
}
