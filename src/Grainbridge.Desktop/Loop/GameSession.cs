using Grainbridge.Desktop.Input;
using Grainbridge.Desktop.Replay;
using Grainbridge.Desktop.Script;
using Grainbridge.Engine;
using Grainbridge.Records;

namespace Grainbridge.Desktop.Loop;

/// <summary>What drives a session's input besides the player: a script, a replay, a recorder.</summary>
public sealed record SessionInput
{
    public InputScript? Script { get; init; }

    public ReplayFile? Replay { get; init; }

    /// <summary>Where the session is recorded, as a <see cref="ReplayFile"/>.</summary>
    public TextWriter? Record { get; init; }

    /// <summary>Where a recording that stops short is said besides the log: the terminal, which may be on another disk.</summary>
    public TextWriter RecordNotices { get; init; } = TextWriter.Null;

    /// <summary>The seed the game was booted with, written into the recording.</summary>
    public int Seed { get; init; }

    public KeyRepeatTiming KeyRepeat { get; init; } = KeyRepeatTiming.Default;
}

/// <summary>
/// The simulation side of one run of the game: the frame driver over the engine, the window events,
/// and the script, replay or recorder that the run uses. A replay feeds its recorded input through
/// the same latch and key repeat as live input, and the driver stops at its last frame or at the first
/// board checksum that differs. The window loop and the tests drive it the same way.
/// </summary>
public sealed class GameSession : IDisposable
{
    public GameSession(EngineRuntime runtime, InputLatch latch, SessionInput input, bool fixedPace, long? stepLimit, FrameStats? stepTimes = null)
    {
        Window = new WindowEvents(runtime);
        if (input.Record is { } writer)
        {
            var start = DateTime.Now;
            runtime.Clock.RunWallClockOnFrames(start);
            Recorder = new SessionRecorder(writer, runtime.Screen, BoardChecksum.OfGame, input.Seed, start, runtime.Settings.Entries(), notice =>
            {
                runtime.Log.Warning(notice);
                input.RecordNotices.WriteLine(notice);
            });
            latch.Recorder = Recorder;
            Window.Recorder = Recorder;
        }

        var script = input.Script;
        if (input.Replay is { } replay)
        {
            runtime.Clock.RunWallClockOnFrames(replay.Clock);
            Checker = new ReplayChecker(replay, BoardChecksum.OfGame);
            script = replay.Script;
            stepLimit = stepLimit is long limit ? Math.Min(limit, replay.Frames) : replay.Frames;
        }

        Driver = new FrameDriver(
            new EngineSimulation(runtime),
            latch,
            new FixedStepClock(DesktopLoop.MaxCatchUpSteps),
            script is null ? null : new ScriptPlayer(script, runtime.Screen, Window))
        {
            FixedPace = fixedPace,
            StepLimit = stepLimit,
            StepTimes = stepTimes,
            KeyRepeat = new KeyRepeat(input.KeyRepeat),
            AfterStep = AfterStep,
        };
    }

    public FrameDriver Driver { get; }

    public WindowEvents Window { get; }

    public SessionRecorder? Recorder { get; }

    public ReplayChecker? Checker { get; }

    /// <summary>Replays take no live input: the recording is the input.</summary>
    public bool TakesLiveInput => Checker == null;

    /// <summary>Ends the recording, if any, after the last frame that ran; false when it could not be written whole.</summary>
    public bool FinishRecording()
    {
        Recorder?.Finish(Driver.StepsTaken);
        return Recorder is not { Incomplete: true };
    }

    public void Dispose()
    {
        FinishRecording();
        Recorder?.Dispose();
    }

    private void AfterStep(long frame)
    {
        Recorder?.AfterStep(frame);
        if (Checker != null && !Checker.AfterStep(frame))
        {
            Driver.Stop();
        }
    }
}
