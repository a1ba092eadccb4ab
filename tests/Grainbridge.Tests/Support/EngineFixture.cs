using Grainbridge.Engine;

namespace Grainbridge.Tests.Support;

/// <summary>A bare engine on the headless host, for testing the runtime without the game.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture(int frameRate = 60, string? settingsPath = null)
    {
        Runtime = new EngineRuntime(new EngineOptions { Seed = 7, SettingsPath = settingsPath });
        Runtime.Clock.TargetFrameRate = frameRate;
        Host = new HeadlessHost(Runtime);
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Writes every lifecycle call it gets into a shared journal.</summary>
public class JournalComponent : Component
{
    public List<string> Journal { get; set; } = new();

    public string Tag { get; set; } = "c";

    protected override void Awake() => Journal.Add($"{Tag}.Awake");

    protected override void OnEnable() => Journal.Add($"{Tag}.OnEnable");

    protected override void Start() => Journal.Add($"{Tag}.Start");

    protected override void Update() => Journal.Add($"{Tag}.Update@{Time.FrameCount}");

    protected override void OnDisable() => Journal.Add($"{Tag}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Tag}.OnDestroy");

    protected override void OnApplicationPause(bool paused) => Journal.Add($"{Tag}.Pause:{paused}");

    protected override void OnApplicationFocus(bool hasFocus) => Journal.Add($"{Tag}.Focus:{hasFocus}");
}
