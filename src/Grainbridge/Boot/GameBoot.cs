using Grainbridge.Engine;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Storage;
using Grainbridge.Ports;
using Grainbridge.Scenes;

namespace Grainbridge.Boot;

/// <summary>
/// Starts the game as a fresh process would: every static of the engine and the game back to its
/// initial value, the stored settings kept on disk, the platform services built on the new engine, the
/// scenes registered, the first scene loaded.
/// </summary>
public static class GameBoot
{
    public const string DatabaseFileName = GameDatabase.FileName;
    public const string LogFileName = "grainbridge.log";

    public static EngineRuntime Start(GameBootOptions options) => Start(options, Claim(options));

    /// <summary>
    /// What a start checks and takes before anything of it is built or shown, each failure one message
    /// (<see cref="StartupException"/>, <see cref="DataDirectoryException"/>): the level list, and the data
    /// directory, writable and held by this copy alone. A host may show its window after this and build
    /// the rest meanwhile (<see cref="Start(GameBootOptions, BootClaim)"/>, on any one thread).
    /// </summary>
    public static BootClaim Claim(GameBootOptions options)
    {
        var levels = LevelData.Load(options.LevelFile);
        string? dir = options.DataDirectory;
        if (dir == null)
        {
            return new BootClaim(levels, null);
        }

        EnsureWritable(dir);
        return new BootClaim(levels, DataDirectoryLock.Acquire(dir));
    }

    /// <summary>The rest of the start, on what <see cref="Claim"/> took; the claim's lock goes with the engine.</summary>
    public static EngineRuntime Start(GameBootOptions options, BootClaim claim)
    {
        var levels = claim.Levels;
        ResetStatics();
        PlayerController.GamesKeepTheSessionStream = options.GamesKeepTheSessionStream;

        string? dir = options.DataDirectory;
        var directoryLock = claim.Lock;
        EngineRuntime runtime;
        try
        {
            runtime = new EngineRuntime(new EngineOptions
            {
                SettingsPath = dir == null ? null : Path.Combine(dir, DatabaseFileName),
                LogFilePath = dir == null ? null : Path.Combine(dir, LogFileName),
                Seed = options.Seed,
                AudioBackend = options.AudioBackend,
                RethrowExceptions = options.RethrowExceptions,
                EchoLogToConsole = options.EchoLogToConsole,
                HeldUntilClosed = directoryLock,
            });
        }
        catch
        {
            directoryLock?.Dispose();
            throw;
        }

        if (directoryLock?.Limitation is string limitation)
        {
            runtime.Log.Warning(limitation);
        }

        try
        {
            KeySave.MergeStoredProgress(runtime.Settings);
            if (options.ColourMode is { } mode)
            {
                ColourModes.Store(mode);
            }

            WireServicesAndLoad(runtime, options, levels);
        }
        catch
        {
            runtime.Dispose();
            throw;
        }

        return runtime;
    }

    private static void WireServicesAndLoad(EngineRuntime runtime, GameBootOptions options, DataChallenger levels)
    {
        if (options.ServicesFactory is { } factory)
        {
            GamePlatform.Wire(runtime, factory(new ServiceContext(runtime, options.DataDirectory, options.Seed)));
        }

        LanguageChoice.Apply(runtime, options.Language);
        StorageNotice.Attach(runtime);
        // Painted while the loading screen runs, for the game scene that follows it.
        Icons.PrepareInBackground();
        var persistent = new PersistentObjectsBuilder(options.AdSettings);
        runtime.Scenes.Register(BootSceneBuilder.BuildIndex, "Boot", scene => BootSceneBuilder.Build(scene, persistent));
        runtime.Scenes.Register(GameSceneBuilder.BuildIndex, "Game", new GameSceneBuilder(levels, persistent).Build);
        if (options.ShowFps)
        {
            // Made before the first scene and kept, so it shows whichever scene opens first.
            var fps = new GameObject("Fps");
            fps.MarkKeepAcrossSceneLoads();
            fps.AddComponent<Fps>();
        }

        if (options.BoardFixturePath is string fixture)
        {
            BoardFixtureLoader.LoadWhenTheGameSceneArrives(runtime, fixture);
        }

        runtime.Scenes.LoadScene(options.StartScene);
    }

    /// <summary>Every static of the engine, the game and the services back to a fresh process's value.</summary>
    public static void ResetStatics()
    {
        FreshProcess.Record(typeof(EngineRuntime).Assembly);
        FreshProcess.Record(typeof(GameBoot).Assembly);
        FreshProcess.ResetEveryRecordedAssembly();
    }

    /// <summary>The default data directory (see the overload); never under the current directory.</summary>
    public static string DefaultDataDirectory() => DefaultDataDirectory(Environment.GetEnvironmentVariable, AccountHome.Lookup);

    /// <summary>
    /// $XDG_DATA_HOME/grainbridge, else HOME/.local/share/grainbridge with HOME from the environment or,
    /// when it is unset, from the account database; relative values are ignored, as the convention says.
    /// With no home known at all it is a <see cref="DataDirectoryException"/> asking for --data-dir.
    /// </summary>
    public static string DefaultDataDirectory(Func<string, string?> environment, Func<string?> accountHome)
    {
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "grainbridge");
        }

        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
        {
            home = accountHome();
        }

        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
        {
            throw new DataDirectoryException("No home directory is known (HOME and XDG_DATA_HOME are unset and the account has none): start the game with --data-dir <directory>.");
        }

        return Path.Combine(home, ".local", "share", "grainbridge");
    }

    private static void EnsureWritable(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            string probe = Path.Combine(dir, ".write-test");
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DataDirectoryException($"The data directory {dir} cannot be created or written: {e.Message}", e);
        }
    }
}
