using Grainbridge.Boot;
using Grainbridge.Desktop.Audio;
using Grainbridge.Desktop.Input;
using Grainbridge.Desktop.Options;
using Grainbridge.Desktop.Platform;
using Grainbridge.Engine;
using Grainbridge.Ports;
using Grainbridge.Services.Analytics;
using Grainbridge.Services.Leaderboard;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop;

/// <summary>
/// Starts the game on the desktop: checks for a display, opens the audio device, boots the game, opens
/// the window, then hands over to the <see cref="DesktopLoop"/>. Start-up failures the player can fix
/// are one line on stderr and exit code 2.
/// </summary>
public static class DesktopHost
{
    public const int ExitOk = 0;
    public const int ExitStartupFailed = 2;

    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        if (options.ListEvents)
        {
            return AnalyticsEventList.Print(GameDatabase.PathIn(options.DataDirectory), output);
        }

        if (options.ListScores)
        {
            return LeaderboardScoreList.Print(GameDatabase.PathIn(options.DataDirectory), output);
        }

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
                ServicesFactory = context => new PlatformServices
                {
                    Haptics = new DesktopHaptics(gamepad),
                    Analytics = new LocalAnalyticsService(context),
                    Leaderboard = new LocalLeaderboardService(LeaderboardOptions(options), context),
                },
                RethrowExceptions = false,
                ShowFps = options.ShowFps,
                BoardFixturePath = options.BoardFixturePath,
            });
        }
        catch (Exception e) when (e is DataDirectoryException or StartupException)
        {
            device?.Dispose();
            error.WriteLine(e.Message);
            return ExitStartupFailed;
        }

        // Disposing the engine also closes the audio device.
        using (runtime)
        {
            using var window = DesktopWindow.Open(fixedPace: options.Frames.HasValue);
            if (window == null)
            {
                error.WriteLine(DisplayCheck.NoDisplayMessage);
                return ExitStartupFailed;
            }

            return new DesktopLoop(runtime, window, device, gamepad, options, output, error).Run();
        }
    }

    private static LocalLeaderboardOptions LeaderboardOptions(DesktopOptions options) => new()
    {
        ShownLeaderboard = Scenes.PersistentObjectsBuilder.ClassicLeaderboardId,
        SignInFails = options.LeaderboardSignInFails,
        ChosenPlayerName = options.PlayerName,
    };
}
