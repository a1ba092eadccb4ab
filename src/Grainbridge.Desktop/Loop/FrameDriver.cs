using System.Diagnostics;
using Grainbridge.Desktop.Input;
using Grainbridge.Desktop.Script;
using Grainbridge.Engine.Inputs;

namespace Grainbridge.Desktop.Loop;

/// <summary>
/// Runs the simulation steps that are due in one display frame: each step gets its own snapshot from the
/// latch, after the scripted events of its frame number have been fed in. With a fixed pace (the
/// <c>--frames</c> runs) every display frame runs exactly one step, as fast as the machine goes.
/// </summary>
public sealed class FrameDriver
{
    private readonly ISimulation _simulation;
    private readonly InputLatch _latch;
    private readonly FixedStepClock _clock;
    private readonly ScriptPlayer? _script;
    private readonly InputSnapshot _snapshot = new();
    private bool _stopped;

    public FrameDriver(ISimulation simulation, InputLatch latch, FixedStepClock clock, ScriptPlayer? script = null)
    {
        _simulation = simulation;
        _latch = latch;
        _clock = clock;
        _script = script;
    }

    /// <summary>One step per display frame, each of 1 / frame rate seconds, whatever real time passed.</summary>
    public bool FixedPace { get; init; }

    /// <summary>Stop after this many steps; null runs until the window closes.</summary>
    public long? StepLimit { get; init; }

    public long StepsTaken { get; private set; }

    public bool Finished => _stopped || (StepLimit is long limit && StepsTaken >= limit);

    /// <summary>No more steps, for instance once a replay has left its recording.</summary>
    public void Stop() => _stopped = true;

    /// <summary>Held steering keys repeat at its pace, when set.</summary>
    public KeyRepeat? KeyRepeat { get; init; }

    /// <summary>Called after every step with its frame number (1 = the first).</summary>
    public Action<long>? AfterStep { get; init; }

    /// <summary>Step durations in milliseconds, when set.</summary>
    public FrameStats? StepTimes { get; init; }

    /// <summary>Runs the steps due after a display frame of <paramref name="realSeconds"/>; returns how many ran.</summary>
    public int RunFrame(double realSeconds)
    {
        int ran = 0;
        if (FixedPace)
        {
            if (!Finished)
            {
                RunStep(1.0 / Math.Max(1, _simulation.TargetFrameRate));
                ran = 1;
            }

            return ran;
        }

        _clock.BeginFrame(realSeconds);
        while (!Finished && _clock.TryTakeStep(_simulation.TargetFrameRate, out double step))
        {
            RunStep(step);
            ran++;
        }

        return ran;
    }

    /// <summary>The window went to the background: no steps, and no burst of them on return.</summary>
    public void Suspend() => _clock.Reset();

    private void RunStep(double seconds)
    {
        long frame = StepsTaken + 1;
        _script?.Feed(frame, _latch);
        _latch.FillStep(_snapshot);
        KeyRepeat?.Apply(_snapshot, seconds);
        long start = Stopwatch.GetTimestamp();
        _simulation.Step(seconds, _snapshot);
        StepTimes?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        StepsTaken = frame;
        AfterStep?.Invoke(frame);
    }
}
