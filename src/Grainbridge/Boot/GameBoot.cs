using Grainbridge.Engine;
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

    public static EngineRuntime Start(GameBootOptions options)
    {
        var levels = LevelData.Load(options.LevelFile);

        ResetStatics();

        string? dir = options.DataDirectory;
        if (dir != null)
        {
            EnsureWritable(dir);
        }

        var runtime = new EngineRuntime(new EngineOptions
        {
            SettingsPath = dir == null ? null : Path.Combine(dir, DatabaseFileName),
            LogFilePath = dir == null ? null : Path.Combine(dir, LogFileName),
            Seed = options.Seed,
            AudioBackend = options.AudioBackend,
            RethrowExceptions = options.RethrowExceptions,
            EchoLogToConsole = options.EchoLogToConsole,
        });
        try
        {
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

    /// <summary>The default data directory: $XDG_DATA_HOME/grainbridge, else ~/.local/share/grainbridge.</summary>
    public static string DefaultDataDirectory()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(baseDir, "grainbridge");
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
