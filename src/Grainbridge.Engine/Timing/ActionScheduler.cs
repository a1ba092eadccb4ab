using System.Collections.Concurrent;

namespace Grainbridge.Engine.Timing;

/// <summary>
/// Actions posted for the next frame or after seconds of game time (standing still at time scale 0)
/// or of real time, owned by no scene object; each post returns a <see cref="ScheduledAction"/> that
/// cancels it. The engine runs the scheduler once per frame after the timed routines. An action never
/// runs in the frame it was posted in, and the actions that fall due in one frame run in the order
/// they fell due within that frame (a next-frame post at its start, a timed one where its clock crossed
/// the due time), equal moments in posting order. An action posted while the pass runs waits for the
/// next frame. <see cref="PostFromAnyThread"/> is the one member that is safe off the main thread
/// (an HTTP or DNS completion): the action is queued and runs on the main thread at the next frame.
/// </summary>
public sealed class ActionScheduler
{
    // Small tolerance so that accumulated frame times land a wait on the intended frame.
    private const double Epsilon = 1e-7;

    private static readonly IComparer<ScheduledAction> DueOrder = Comparer<ScheduledAction>.Create(
        static (a, b) => a.FellDueAt != b.FellDueAt ? a.FellDueAt.CompareTo(b.FellDueAt) : a.Sequence.CompareTo(b.Sequence));

    private readonly GameClock _clock;
    private readonly EngineRuntime _runtime;
    private readonly List<ScheduledAction> _waiting = new();
    private readonly List<ScheduledAction> _due = new();
    private readonly ConcurrentQueue<ScheduledAction> _fromOtherThreads = new();
    private long _sequence;
    private double _lastGameTime;
    private double _lastRealTime;

    internal ActionScheduler(EngineRuntime runtime)
    {
        _runtime = runtime;
        _clock = runtime.Clock;
    }

    /// <summary>Actions neither run nor cancelled, those queued from other threads included.</summary>
    public int PendingCount => _waiting.Count(a => a.IsPending) + _fromOtherThreads.Count(a => a.IsPending);

    public ScheduledAction NextFrame(Action action) => Add(action, ActionClock.NextFrame, 0);

    public ScheduledAction AfterGameSeconds(double seconds, Action action) =>
        Add(action, ActionClock.GameTime, _clock.TimeAsDouble + Math.Max(0, seconds));

    public ScheduledAction AfterRealSeconds(double seconds, Action action) =>
        Add(action, ActionClock.RealTime, _clock.RealTimeAsDouble + Math.Max(0, seconds));

    /// <summary>Queues an action from any thread; it runs on the main thread at the next frame.</summary>
    public ScheduledAction PostFromAnyThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var posted = new ScheduledAction(action, Interlocked.Increment(ref _sequence))
        {
            Clock = ActionClock.NextFrame,
            PostedFrame = long.MinValue,
        };
        _fromOtherThreads.Enqueue(posted);
        return posted;
    }

    /// <summary>Runs the actions due in this frame.</summary>
    internal void RunFrame()
    {
        while (_fromOtherThreads.TryDequeue(out var posted))
        {
            _waiting.Add(posted);
        }

        double gameTime = _clock.TimeAsDouble;
        double realTime = _clock.RealTimeAsDouble;
        if (_waiting.Count > 0)
        {
            CollectDue(_clock.FrameCount, gameTime, realTime);
            RunDue();
        }

        _lastGameTime = gameTime;
        _lastRealTime = realTime;
    }

    private ScheduledAction Add(Action action, ActionClock clock, double dueAt)
    {
        ArgumentNullException.ThrowIfNull(action);
        var posted = new ScheduledAction(action, Interlocked.Increment(ref _sequence))
        {
            Clock = clock,
            DueAt = dueAt,
            PostedFrame = _clock.FrameCount,
        };
        _waiting.Add(posted);
        return posted;
    }

    /// <summary>Moves the due actions from the waiting list to the due list, in due order.</summary>
    private void CollectDue(long frame, double gameTime, double realTime)
    {
        int kept = 0;
        for (int i = 0; i < _waiting.Count; i++)
        {
            var a = _waiting[i];
            if (!a.IsPending)
            {
                continue;
            }

            double fellDueAt = a.PostedFrame >= frame ? double.NaN : a.Clock switch
            {
                ActionClock.GameTime => FellDueAt(a.DueAt, _lastGameTime, gameTime),
                ActionClock.RealTime => FellDueAt(a.DueAt, _lastRealTime, realTime),
                _ => 0,
            };
            if (double.IsNaN(fellDueAt))
            {
                _waiting[kept++] = a;
                continue;
            }

            a.FellDueAt = fellDueAt;
            _due.Add(a);
        }

        _waiting.RemoveRange(kept, _waiting.Count - kept);
        _due.Sort(DueOrder);
    }

    /// <summary>Where in the frame from <paramref name="from"/> to <paramref name="to"/> the due time was crossed; NaN when not yet.</summary>
    private static double FellDueAt(double dueAt, double from, double to)
    {
        if (to + Epsilon < dueAt)
        {
            return double.NaN;
        }

        return to > from ? Math.Clamp((dueAt - from) / (to - from), 0, 1) : 0;
    }

    private void RunDue()
    {
        int i = 0;
        try
        {
            for (; i < _due.Count; i++)
            {
                var a = _due[i];
                if (a.TryClaim())
                {
                    Run(a.Action);
                }
            }
        }
        finally
        {
            // A fault rethrown for a test leaves the actions after it waiting, not lost.
            for (i++; i < _due.Count; i++)
            {
                _waiting.Add(_due[i]);
            }

            _due.Clear();
        }
    }

    private void Run(Action action)
    {
        if (_runtime.RethrowExceptions)
        {
            action();
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            _runtime.Log.Error($"Scheduled action {action.Method.DeclaringType?.Name}.{action.Method.Name} failed: {e}");
        }
    }
}
