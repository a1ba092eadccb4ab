using System.Numerics;
using Grainbridge.Boot;
using Grainbridge.Engine;
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;
using Grainbridge.Scenes;

namespace Grainbridge.Tests.Support;

/// <summary>
/// A bare engine on the headless host, with one canvas and no game: for components and engine
/// behaviour that are clearer without the whole game around them.
/// </summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture(int frameRate = 60, string? settingsPath = null)
    {
        // Statics such as API.Instance must not leak in from an earlier boot.
        GameBoot.ResetStatics();
        Runtime = new EngineRuntime(new EngineOptions { Seed = 1, SettingsPath = settingsPath });
        Runtime.Clock.TargetFrameRate = frameRate;
        Host = new HeadlessHost(Runtime);
        Canvas = Ui.Canvas("Canvas", sortingOrder: 0);
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public GameObject Canvas { get; }

    public double GameSeconds => Runtime.Clock.TimeAsDouble;

    public double RealSeconds => Runtime.Clock.RealTimeAsDouble;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A pointer-hit image centred on the canvas.</summary>
    public Image AddImage(string name, Vector2? size = null) =>
        Ui.Panel(Canvas, name, Vector2.Zero, size ?? new Vector2(200, 100), Color.White, blocksPointer: true);

    /// <summary>Moves the pointer over (or off) <paramref name="target"/> with the given hold state and runs a frame.</summary>
    public void PointerStep(GameObject target, bool held, bool over = true)
    {
        var at = over ? target.WorldCenter : target.WorldCenter + new Vector2(0, 300);
        Host.PointerAtLayout(at, held);
        Host.Step();
    }

    public void Dispose() => Runtime.Dispose();
}
