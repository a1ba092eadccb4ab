using Grainbridge.Boot;
using Grainbridge.Desktop.Audio;
using Grainbridge.Desktop.Input;
using Grainbridge.Desktop.Loop;
using Grainbridge.Desktop.Options;
using Grainbridge.Desktop.Platform;
using Grainbridge.Desktop.Replay;
using Grainbridge.Engine;
using Grainbridge.Engine.Audio;
using Grainbridge.Engine.Storage;
using Grainbridge.Ports;
using Grainbridge.Services.Ads;
using Grainbridge.Services.Analytics;
using Grainbridge.Services.Controls;
using Grainbridge.Services.Leaderboard;
using Grainbridge.Services.Network;
using Grainbridge.Services.RemoteConfig;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop;

/// <summary>
/// Starts the game on the desktop: checks for a display, opens the audio device, boots the game, opens
/// the window, then hands over to the <see cref="DesktopLoop"/>. Start-up failures the player can fix
/// are one line on stderr and exit code 2; progress still unsaved at exit (settings, events, scores) is one line and exit code 3.
/// </summary>
public static class DesktopHost
{
    public const int ExitOk = 0;
    public const int ExitStartupFailed = 2;
    public const int ExitReplayDiffers = 1;

    /// <summary>The game ran, but some of the player's progress could not be written at exit.</summary>
    public const int ExitProgressNotSaved = 3;

    /// <summary>The game ran, but its <c>--record</c> file could not be written whole (a full disk).</summary>
    public const int ExitRecordingIncomplete = 4;

    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        if (options.ListEvents)
        {
            return AnalyticsEventList.Print(GameDatabase.PathIn(options.DataDirectory), output, error);
        }

        if (options.ListSettings)
        {
            return RemoteSettingsList.Print(options.DataDirectory, output, error);
        }

        if (options.ListScores)
        {
            return LeaderboardScoreList.Print(GameDatabase.PathIn(options.DataDirectory), output, error);
        }

        if (options.ListKeys)
        {
            return ControlsList.Print(options.DataDirectory, output, error);
        }

        if (options.VerifyRecordPath is string recordFile)
        {
            return RecordCheck.Run(recordFile, output, error);
        }

        if (!DisplayCheck.HasDisplay())
        {
            error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitStartupFailed;
        }

        // A replay runs on a scratch copy of the settings it was recorded with, so it neither depends on
        // nor changes the player's own progress.
        using var replayData = options.Replay is { } replay ? ReplayDataDirectory.Create(replay) : null;
        string dataDirectory = replayData?.Path ?? options.DataDirectory;
        int? seed = options.Replay?.Seed ?? options.Seed ?? (options.RecordPath != null ? Random.Shared.Next() : null);
        TextWriter? record = null;
        if (options.RecordPath is string recordPath)
        {
            try
            {
                // Unbuffered: each flushed line is on its way, and a failed write leaves nothing to fail again at close.
                record = new StreamWriter(new FileStream(recordPath, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0)) { NewLine = "\n" };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"--record: cannot write {recordPath}: {e.Message}");
                return ExitStartupFailed;
            }
        }

        var input = new SessionInput { Script = options.Script, Replay = options.Replay, Record = record, RecordNotices = error, Seed = seed ?? 0, KeyRepeat = options.KeyRepeat };
        try
        {
            return RunGame(options with { DataDirectory = dataDirectory, Seed = seed }, input, output, error);
        }
        finally
        {
            record?.Dispose();
        }
    }

    private static int RunGame(DesktopOptions options, SessionInput input, TextWriter output, TextWriter error)
    {
        SetTraceLogLevel(TraceLogLevel.Error);
        var device = RaylibAudioBackend.Open(error);
        var gamepad = new GamepadSource();
        var bootOptions = BootOptions(options, device, gamepad);
        BootClaim claim;
        try
        {
            claim = GameBoot.Claim(bootOptions);
        }
        catch (Exception e) when (e is DataDirectoryException or StartupException)
        {
            device?.Dispose();
            error.WriteLine(e.Message);
            return ExitStartupFailed;
        }

        // The engine and its first scene are built on a worker while this thread opens the window: the
        // two take about as long, and the first frame waits for neither twice. The engine is used from
        // this thread only once the worker is done.
        var booting = Task.Run(() => GameBoot.Start(bootOptions, claim));
        var window = DesktopWindow.Open(fixedPace: options.Frames.HasValue);
        EngineRuntime runtime;
        try
        {
            runtime = booting.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is DataDirectoryException or StartupException)
        {
            window?.Dispose();
            device?.Dispose();
            error.WriteLine(e.Message);
            return ExitStartupFailed;
        }

        int exitCode;
        var settings = runtime.Settings;

        // Disposing the engine also closes the audio device, and makes the settings' last try.
        using (runtime)
        using (window)
        {
            if (window == null)
            {
                error.WriteLine(DisplayCheck.NoDisplayMessage);
                return ExitStartupFailed;
            }

            if (!GlfwMouseButtons.Installed)
            {
                runtime.Log.Warning("Mouse buttons are read once a frame: the window library's button callback could not be hooked, so a click shorter than a frame may be lost.");
            }

            exitCode = new DesktopLoop(runtime, window, device, gamepad, options, input, output, error).Run();
        }

        if (settings.UnsavedSummary() is string unsaved)
        {
            // The log may sit on the very disk that failed: the terminal hears it too.
            error.WriteLine(unsaved + ".");
            return exitCode == ExitOk ? ExitProgressNotSaved : exitCode;
        }

        return exitCode;
    }

    private static GameBootOptions BootOptions(DesktopOptions options, RaylibAudioBackend? device, GamepadSource gamepad) => new()
    {
        DataDirectory = options.DataDirectory,
        Seed = options.Seed,
        GamesKeepTheSessionStream = options.Replay is { GameSeedsDerived: false },
        AudioBackend = new RecordingAudioBackend(device),
        ServicesFactory = context => new PlatformServices
        {
            Haptics = new DesktopHaptics(gamepad),
            Analytics = new LocalAnalyticsService(context, settings: options.Analytics),
            RemoteConfig = new RemoteConfigService(context, options.RemoteConfig),
            Mediation = AdNetwork(context, options),
            Reachability = new MachineReachability(options.ReachabilityFile, log: context.Log),
            HostLookup = new DnsHostLookup(),
            Leaderboard = SharedLeaderboardService.Choose(LeaderboardOptions(options), new SharedLeaderboardOptions { Address = options.LeaderboardUrl }, context),
        },
        AdSettings = options.AdSettings,
        RethrowExceptions = false,
        ShowFps = options.ShowFps,
        BoardFixturePath = options.BoardFixturePath,
        Language = new LanguageRequest(options.Language, GameLanguages.FromLocale(Environment.GetEnvironmentVariable)),
        ColourMode = options.ColourMode,
    };

    private static SimulatedAdNetwork AdNetwork(ServiceContext context, DesktopOptions options)
    {
        var network = new SimulatedAdNetwork(context, options.AdNetwork);
        if (options.OpenAdDebugger)
        {
            network.Initialized += network.ShowMediationDebugger;
        }

        return network;
    }

    private static LocalLeaderboardOptions LeaderboardOptions(DesktopOptions options) => new()
    {
        ShownLeaderboard = Scenes.PersistentObjectsBuilder.ClassicLeaderboardId,
        SignInFails = options.LeaderboardSignInFails,
        ChosenPlayerName = options.PlayerName,
    };
}
