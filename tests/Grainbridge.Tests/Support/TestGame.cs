using Grainbridge.Boot;
using Grainbridge.Engine;
using Grainbridge.Engine.Audio;
using Grainbridge.Engine.Scenes;
using Grainbridge.Ports;
using Grainbridge.Scenes;

namespace Grainbridge.Tests.Support;

/// <summary>
/// The real game booted as a fresh process on the headless host: manual clock, recorded audio,
/// settings in a temp data directory that survives <see cref="Restart"/>.
/// </summary>
public sealed class TestGame : IDisposable
{
    private readonly TempDirectory? _ownedDir;

    private TestGame(string dataDir, TempDirectory? ownedDir, int seed, int startScene, Func<ServiceContext, PlatformServices> services, string? boardFixture, AdSceneSettings? adSettings = null, LanguageRequest? language = null)
    {
        AdSettings = adSettings ?? AdSceneSettings.Default;
        Language = language;
        _ownedDir = ownedDir;
        DataDirectory = dataDir;
        Seed = seed;
        StartScene = startScene;
        Services = services;
        Audio = new RecordingAudioBackend();
        Runtime = GameBoot.Start(new GameBootOptions
        {
            DataDirectory = dataDir,
            Seed = seed,
            AudioBackend = Audio,
            ServicesFactory = services,
            StartScene = startScene,
            BoardFixturePath = boardFixture,
            AdSettings = AdSettings,
            Language = language,
        });
        Host = new HeadlessHost(Runtime);
    }

    public string DataDirectory { get; }

    public AdSceneSettings AdSettings { get; }

    /// <summary>The language asked for at each boot, restarts included; null keeps the written texts.</summary>
    public LanguageRequest? Language { get; }

    public int Seed { get; }

    public int StartScene { get; }

    /// <summary>Builds the services of each boot, restarts included.</summary>
    public Func<ServiceContext, PlatformServices> Services { get; }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public RecordingAudioBackend Audio { get; }

    /// <summary>Boots the game scene directly (skipping the boot scene) unless told otherwise.</summary>
    public static TestGame Boot(int seed = 1, int startScene = GameSceneBuilder.BuildIndex, Func<ServiceContext, PlatformServices>? services = null, string? dataDir = null, string? boardFixture = null, AdSceneSettings? adSettings = null, LanguageRequest? language = null)
    {
        var owned = dataDir == null ? new TempDirectory() : null;
        return new TestGame(dataDir ?? owned!.Path, owned, seed, startScene, services ?? (_ => new PlatformServices()), boardFixture, adSettings, language);
    }

    /// <summary>Ends this process and boots a fresh one on the same data directory.</summary>
    public TestGame Restart(int? startScene = null)
    {
        Runtime.Dispose();
        return new TestGame(DataDirectory, _ownedDir, Seed, startScene ?? StartScene, Services, null, AdSettings, Language);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public GameObject Object(string name) => Runtime.FindObject(name) ?? throw new InvalidOperationException($"No object named {name}");

    public void Dispose()
    {
        Runtime.Dispose();
        _ownedDir?.Dispose();
    }
}
