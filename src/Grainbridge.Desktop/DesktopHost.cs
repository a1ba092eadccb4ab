using System.Diagnostics;
using Grainbridge.Boot;
using Grainbridge.Desktop.Audio;
using Grainbridge.Desktop.Input;
using Grainbridge.Desktop.Loop;
using Grainbridge.Desktop.Options;
using Grainbridge.Desktop.Platform;
using Grainbridge.Desktop.Rendering;
using Grainbridge.Desktop.Script;
using Grainbridge.Engine;
using Grainbridge.Ports;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop;

/// <summary>
/// Runs the game in a window: boots it, then per display frame reads input, runs the fixed simulation
/// steps that are due, plays audio and draws once.
/// </summary>
public static class DesktopHost
{
    public const int ExitOk = 0;
    public const int ExitStartupFailed = 2;

    private const int MaxCatchUpSteps = 5;

    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        if (!DisplayCheck.HasDisplay())
        {
            error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitStartupFailed;
        }

        SetTraceLogLevel(TraceLogLevel.Error);
        var device = RaylibAudioBackend.Open(error);
        var gamepad = new GamepadSource();
        EngineRuntime runtime;
        try
        {
            runtime = GameBoot.Start(new GameBootOptions
            {
                DataDirectory = options.DataDirectory,
                Seed = options.Seed,
                AudioBackend = new RecordingAudioBackend(device),
                Services = new PlatformServices { Haptics = new DesktopHaptics(gamepad) },
                RethrowExceptions = false,
            });
        }
        catch (Exception e) when (e is DataDirectoryException or StartupException)
        {
            device?.Dispose();
            error.WriteLine(e.Message);
            return ExitStartupFailed;
        }

        bool fixedPace = options.Frames.HasValue;
        var window = DesktopWindow.Open(fixedPace);
        if (window == null)
        {
            runtime.Dispose();
            error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitStartupFailed;
        }

        using (window)
        {
            try
            {
                return RunLoop(runtime, window, device, gamepad, options, output, error);
            }
            finally
            {
                runtime.Dispose();
            }
        }
    }

    private static int RunLoop(EngineRuntime runtime, DesktopWindow window, RaylibAudioBackend? device, GamepadSource gamepad, DesktopOptions options, TextWriter output, TextWriter error)
    {
        runtime.Clock.FollowSystemClock = true;
        bool interrupted = false;
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            interrupted = true;
        };
        Console.CancelKeyPress += onCancel;

        var stepTimes = options.PrintStats ? new FrameStats("simulation step") : null;
        var drawTimes = options.PrintStats ? new FrameStats("drawing") : null;
        var latch = new InputLatch();
        var keyboard = new KeyboardSource();
        var pointer = new PointerSource();
        var driver = new FrameDriver(
            new EngineSimulation(runtime),
            latch,
            new FixedStepClock(MaxCatchUpSteps),
            options.Script is { } script ? new ScriptPlayer(script, runtime.Screen) : null)
        {
            FixedPace = options.Frames.HasValue,
            StepLimit = options.Frames,
            StepTimes = stepTimes,
        };
        var lifecycle = new AppLifecycle(runtime.NotifyFocus, runtime.NotifyPause);
        using var renderer = new Renderer(GameFont.Load(GameFont.DefaultDirectory, error));

        int exitCode = ExitOk;
        double last = GetTime();
        try
        {
            while (!window.ShouldClose && !interrupted)
            {
                window.Update(runtime.Screen);
                lifecycle.Update(window.IsFocused, window.IsMinimized);
                double now = GetTime();
                double elapsed = now - last;
                last = now;
                if (lifecycle.Paused)
                {
                    // In the background: no steps and no drawing, only events, at a gentle pace.
                    driver.Suspend();
                    PollInputEvents();
                    WaitTime(0.05);
                    continue;
                }

                keyboard.Poll(latch);
                pointer.Poll(latch);
                gamepad.Poll(latch);
                driver.RunFrame(elapsed);
                device?.Update();

                BeginDrawing();
                long drawStart = Stopwatch.GetTimestamp();
                renderer.Draw(runtime);
                drawTimes?.Add(Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds);
                if (driver.Finished && options.ScreenshotPath is { } shot && !SaveScreenshot(shot, error))
                {
                    exitCode = ExitStartupFailed;
                }

                EndDrawing();
                if (driver.Finished)
                {
                    break;
                }
            }
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }

        if (stepTimes != null && drawTimes != null)
        {
            output.WriteLine(stepTimes.Summary());
            output.WriteLine(drawTimes.Summary());
        }

        return exitCode;
    }

    private static bool SaveScreenshot(string path, TextWriter error)
    {
        try
        {
            if (Screenshot.Save(path))
            {
                return true;
            }

            error.WriteLine($"--screenshot: could not write {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"--screenshot: could not write {path}: {e.Message}");
        }

        return false;
    }
}
