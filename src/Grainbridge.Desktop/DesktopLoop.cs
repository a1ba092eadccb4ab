using System.Diagnostics;
using System.Runtime.InteropServices;
using Grainbridge.Controls;
using Grainbridge.Desktop.Audio;
using Grainbridge.Desktop.Input;
using Grainbridge.Desktop.Loop;
using Grainbridge.Desktop.Options;
using Grainbridge.Desktop.Platform;
using Grainbridge.Desktop.Rendering;
using Grainbridge.Engine;
using Grainbridge.Engine.Inputs;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop;

/// <summary>
/// The window's frame loop. Per display frame: F11 and window size, focus and minimize, input into the
/// latch, the simulation steps that are due, audio upkeep, the drawing of what changed, then the wait
/// for the frame cap. A frame that changed nothing is not drawn again: the window keeps showing the
/// last one (shown anew now and then, in case the window system lost it), and only the events are
/// read. Minimized, it only waits.
/// </summary>
public sealed class DesktopLoop
{
    public const int MaxCatchUpSteps = 5;

    /// <summary>The longest the window goes without being shown anew, changed or not.</summary>
    public const double ShowAgainSeconds = 1.0;

    /// <summary>Set (to anything) in the environment, every frame is drawn whole: for comparing with the drawing of changes.</summary>
    public const string WholeFramesVariable = "GRAINBRIDGE_DRAW_WHOLE_FRAMES";

    /// <summary>Set in the environment, the picture is kept in a texture and shown whole, as where the window cannot be shown in part.</summary>
    public const string WholeWindowVariable = "GRAINBRIDGE_SHOW_WHOLE_WINDOW";

    private readonly EngineRuntime _runtime;
    private readonly DesktopWindow _window;
    private readonly RaylibAudioBackend? _device;
    private readonly GamepadSource _gamepad;
    private readonly DesktopOptions _options;
    private readonly SessionInput _input;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private readonly InputLatch _latch = new();
    private readonly KeyboardSource _keyboard;
    private readonly PointerSource _pointer = new();
    private readonly RunStats? _stats;
    private volatile bool _interrupted;

    public DesktopLoop(EngineRuntime runtime, DesktopWindow window, RaylibAudioBackend? device, GamepadSource gamepad, DesktopOptions options, SessionInput input, TextWriter output, TextWriter error)
    {
        _input = input;
        _runtime = runtime;
        _window = window;
        _device = device;
        _gamepad = gamepad;
        var bindings = ControlsStore.InForce;
        _keyboard = new KeyboardSource(bindings);
        gamepad.Bind(bindings);
        _options = options;
        _output = output;
        _error = error;
        if (options.PrintStats)
        {
            _stats = new RunStats();
        }
    }

    public int Run()
    {
        _runtime.Clock.FollowSystemClock = true;

        // Ctrl+C or a polite kill closes the game as its window's close button does.
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Interrupt);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Interrupt);

        using var session = new GameSession(_runtime, _latch, _input, fixedPace: _options.Frames.HasValue, _options.Frames, _stats?.Steps);
        var driver = session.Driver;
        var pacer = new FramePacer(_window.FrameCap);

        // A replay's focus changes are in its recording; the real window's only hold the steps while minimized.
        var lifecycle = session.TakesLiveInput
            ? new AppLifecycle(session.Window.Focus, session.Window.Pause)
            : new AppLifecycle(_ => { }, _ => { });
        using var renderer = new Renderer(GameFont.Load(FontCoverage.DefaultDirectory, _error, _runtime.Log.Info), wholeWindowOnly: Environment.GetEnvironmentVariable(WholeWindowVariable) != null);
        _runtime.Log.Info(renderer.SurfaceName);

        int exitCode = DesktopHost.ExitOk;
        bool wholeFrames = Environment.GetEnvironmentVariable(WholeFramesVariable) != null;
        double lastShown = double.NegativeInfinity;
        double last = GetTime();
        long loopStart = Stopwatch.GetTimestamp();
        var loopCpuStart = ProcessCpu();
        while (!_window.ShouldClose && !_interrupted)
        {
            long frameStart = Stopwatch.GetTimestamp();

            // F11 from the latch, which counts every press, so a tap shorter than a frame still toggles;
            // toggled before the window's size is read, so the frame is laid out and drawn at the new size.
            for (int n = _latch.TakePresses(Key.F11); n > 0; n--)
            {
                _window.ToggleFullscreen();
            }

            _window.Update(_runtime.Screen);
            lifecycle.Update(_window.IsFocused, _window.IsMinimized);
            double now = GetTime();
            double elapsed = now - last;
            last = now;
            if (lifecycle.Paused)
            {
                // In the background: no steps and no drawing, only events, at a gentle pace.
                driver.Suspend();
                PollInputEvents();
                Sleep(0.05);
                continue;
            }

            if (session.TakesLiveInput)
            {
                _keyboard.Poll(_latch);
                _pointer.Poll(_latch);
                _gamepad.Poll(_latch);
            }

            driver.RunFrame(elapsed);

            _device?.Update();

            long drawStart = Stopwatch.GetTimestamp();
            var changed = renderer.Update(_runtime, whole: wholeFrames);
            string? shot = driver.Finished ? _options.ScreenshotPath : null;
            bool again = now - lastShown >= ShowAgainSeconds;
            if (!changed.IsEmpty || shot != null || again)
            {
                var region = again || shot != null ? new DamageRect(0, 0, GetScreenWidth(), GetScreenHeight()) : changed;
                renderer.Show(region, shot == null ? null : () =>
                {
                    if (!SaveScreenshot(shot))
                    {
                        exitCode = DesktopHost.ExitStartupFailed;
                    }
                });
                lastShown = now;
            }
            else
            {
                PollInputEvents();
            }

            NoteFrame(frameStart, drawStart, !changed.IsEmpty);
            if (driver.Finished)
            {
                break;
            }

            double wait = pacer.SecondsToWait(now, GetTime());
            if (wait > 0)
            {
                Sleep(wait);
            }
        }

        if (!session.FinishRecording() && exitCode == DesktopHost.ExitOk)
        {
            exitCode = DesktopHost.ExitRecordingIncomplete;
        }

        if (session.Checker is { } checker)
        {
            (checker.Mismatch == null ? _output : _error).WriteLine(checker.Summary());
            if (checker.Mismatch != null)
            {
                exitCode = DesktopHost.ExitReplayDiffers;
            }
        }

        if (_stats != null)
        {
            double loopSeconds = Stopwatch.GetElapsedTime(loopStart).TotalSeconds;
            var cpu = ProcessCpu();
            foreach (string line in _stats.Lines(loopSeconds, (cpu - loopCpuStart).TotalSeconds, cpu.TotalSeconds))
            {
                _output.WriteLine(line);
            }
        }

        return exitCode;
    }

    /// <summary>
    /// Sleeps the thread. raylib's own wait spins through the last twentieth of every wait, which for an
    /// idle window is most of the CPU it uses; the steps' clock makes up for a sleep that runs long.
    /// </summary>
    private static void Sleep(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    private static TimeSpan ProcessCpu()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }

    private void NoteFrame(long frameStart, long drawStart, bool drawn)
    {
        if (_stats == null)
        {
            return;
        }

        long end = Stopwatch.GetTimestamp();
        if (drawn)
        {
            _stats.Drawing.Add(Stopwatch.GetElapsedTime(drawStart, end).TotalMilliseconds);
        }

        _stats.Frames.Add(Stopwatch.GetElapsedTime(frameStart, end).TotalMilliseconds);
        if (_stats.LaunchSeconds == null)
        {
            using var process = Process.GetCurrentProcess();
            _stats.FirstFrameDrawn((DateTime.Now - process.StartTime).TotalSeconds);
        }
    }

    private void Interrupt(PosixSignalContext context)
    {
        context.Cancel = true;
        _interrupted = true;
    }

    private bool SaveScreenshot(string path)
    {
        try
        {
            if (Screenshot.Save(path))
            {
                return true;
            }

            _error.WriteLine($"--screenshot: could not write {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _error.WriteLine($"--screenshot: could not write {path}: {e.Message}");
        }

        return false;
    }
}
