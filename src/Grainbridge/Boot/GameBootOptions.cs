using Grainbridge.Engine.Audio;
using Grainbridge.Ports;

namespace Grainbridge.Boot;

/// <summary>What a host decides before the game starts.</summary>
public sealed class GameBootOptions
{
    /// <summary>Where the settings database and the log live; null keeps everything in memory.</summary>
    public string? DataDirectory { get; init; }

    public int? Seed { get; init; }

    /// <summary>Classic games draw on from the session's stream instead of their own seeds, as replays recorded before those need.</summary>
    public bool GamesKeepTheSessionStream { get; init; }

    public IAudioBackend? AudioBackend { get; init; }

    /// <summary>
    /// Builds the platform services once the engine exists (again at every fresh boot); they are
    /// disposed with the engine. Without one, the game's first use of <see cref="GamePlatform"/> fails.
    /// </summary>
    public Func<ServiceContext, PlatformServices>? ServicesFactory { get; init; }

    /// <summary>The ad layer's scene settings: the scenes' own unless a developer file overrides them.</summary>
    public Scenes.AdSceneSettings AdSettings { get; init; } = Scenes.AdSceneSettings.Default;

    /// <summary>The scene to open first: the boot scene, or the game scene straight away (tests).</summary>
    public int StartScene { get; init; } = Scenes.BootSceneBuilder.BuildIndex;

    public string LevelFile { get; init; } = LevelData.ShippedPath;

    public bool RethrowExceptions { get; init; } = true;

    public bool EchoLogToConsole { get; init; }

    /// <summary>Shows the frame-time readout at the top left, across every scene.</summary>
    public bool ShowFps { get; init; }

    /// <summary>A developer's picture of landed sand to open the first classic game on (see <see cref="BoardFixture"/>).</summary>
    public string? BoardFixturePath { get; init; }

    /// <summary>Which language the screens show; null keeps the written texts (see <see cref="LanguageChoice"/>).</summary>
    public LanguageRequest? Language { get; init; }
    /// <summary>A colour mode to store as the player's choice before the game starts; null keeps the stored one.</summary>
    public ColourMode? ColourMode { get; init; }
}
