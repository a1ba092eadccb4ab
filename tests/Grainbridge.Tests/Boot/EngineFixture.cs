using System.Numerics;
using Grainbridge.Boot;
using Grainbridge.Engine;
using Grainbridge.Scenes;

namespace Grainbridge.Tests.Boot;

/// <summary>
/// A bare engine on the headless host at 60 frames per second, with one canvas and no game: for
/// components and engine behaviour that are clearer without the whole game around them.
/// </summary>
internal sealed class EngineFixture : IDisposable
{
    public EngineFixture()
    {
        // Statics such as API.Instance must not leak in from an earlier boot.
        FreshProcess.ResetStatics(typeof(EngineRuntime).Assembly);
        FreshProcess.ResetStatics(typeof(GameBoot).Assembly);
        Runtime = new EngineRuntime(new EngineOptions { Seed = 1 });
        Host = new HeadlessHost(Runtime);
        Canvas = Ui.Canvas("Canvas", sortingOrder: 0);
    }

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public GameObject Canvas { get; }

    public double GameSeconds => Runtime.Clock.TimeAsDouble;

    public double RealSeconds => Runtime.Clock.RealTimeAsDouble;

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
