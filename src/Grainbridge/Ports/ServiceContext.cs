using Grainbridge.Engine;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Randomness;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Storage;
using Grainbridge.Engine.Timing;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Ports;

/// <summary>
/// What a platform-service stand-in is built from, handed to the host's factory once the engine
/// exists. A stand-in takes everything from here and reads no global runtime: it answers the game on
/// the main thread through <see cref="Scheduler"/> (a thread of its own posts with
/// <see cref="ActionScheduler.PostFromAnyThread"/>), times its own screens with the platform
/// layer's scheduler, draws them under <see cref="PlatformRoot"/> (views among the game's canvases under <see cref="PlatformViewRoot"/>), draws randomness from
/// <see cref="Random"/> and keeps its tables in the game's database through <see cref="OpenDatabase"/>.
/// </summary>
public sealed class ServiceContext
{
    private readonly EngineRuntime _runtime;

    public ServiceContext(EngineRuntime runtime, string? dataDirectory, int? seed)
    {
        _runtime = runtime;
        DataDirectory = dataDirectory;
        Seed = seed;
        Random = new RandomSource(ServiceSeed(seed));
    }

    /// <summary>The game's scheduler: stands still while a platform screen covers the game, so what is posted to the game then arrives on its return.</summary>
    public ActionScheduler Scheduler => _runtime.Scheduler;

    /// <summary>The platform layer: its own scheduler (runs while covered), the root of its screens, Cover and Uncover.</summary>
    public PlatformLayer Platform => _runtime.Platform;

    /// <summary>The interface root of the platform's screens, drawn and hit-tested above every canvas of the game.</summary>
    public GameObject PlatformRoot => _runtime.Platform.Root;

    /// <summary>The interface root of the platform's views (banners, rectangles), drawn among the game's canvases: above its panels, below its modal panels and the transition overlay.</summary>
    public GameObject PlatformViewRoot => _runtime.Platform.ViewRoot;

    /// <summary>The services' own generator, seeded from the game's seed; the game's shared one is never drawn from.</summary>
    public RandomSource Random { get; }

    /// <summary>The seed the game was started with; null when it drew one from the system.</summary>
    public int? Seed { get; }

    /// <summary>The data directory; null keeps everything in memory.</summary>
    public string? DataDirectory { get; }

    /// <summary>The game database's file; null when in memory.</summary>
    public string? DatabasePath => DataDirectory == null ? null : GameDatabase.PathIn(DataDirectory);

    public DebugLog Log => _runtime.Log;

    public GameClock Clock => _runtime.Clock;

    /// <summary>The window and its letterboxed layout, for services that draw at positions in pixels.</summary>
    public ScreenInfo Screen => _runtime.Screen;

    /// <summary>
    /// A connection of the caller's own to the game database (a private in-memory one without a data
    /// directory), prepared by <paramref name="prepare"/>; see <see cref="GameDatabase.Open"/>. It is
    /// made for use inside frames: it waits for a lock a few milliseconds at most, and its tables are
    /// made in a <see cref="FrameTransaction"/>, so a database held by another program refuses it at once.
    /// </summary>
    public SqliteConnection OpenDatabase(Action<SqliteConnection>? prepare = null) =>
        GameDatabase.Open(DatabasePath, Log, FrameTransaction.Preparing(prepare ?? (_ => { })));

    /// <summary>A store of the service that keeps unsaved writes in memory: retried with the settings' saves and counted at exit.</summary>
    public void KeepTrackOf(IUnsavedWrites store) => _runtime.Settings.KeepTrackOf(store);

    // Derived so that the services' draws never repeat the game's sequence for the same seed.
    private static int? ServiceSeed(int? seed) => seed is int s ? unchecked((s * 31) + 0x5E7) : null;
}
