using Grainbridge.Engine;

namespace Grainbridge.Scenes;

/// <summary>Builds the boot scene, which lets the game scene in.</summary>
public static class BootSceneBuilder
{
    public const int BuildIndex = 0;

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("BootCanvas", sortingOrder: 0);
        Ui.Panel(canvas, "Background", System.Numerics.Vector2.Zero, canvas.Size, Palette.Background);
        Ui.Label(canvas, "Title", new System.Numerics.Vector2(0, -60), new System.Numerics.Vector2(500, 80), "GRAINBRIDGE", 56, Palette.Accent);
        new GameObject("Loading").AddComponent<Loading>();
    }
}
