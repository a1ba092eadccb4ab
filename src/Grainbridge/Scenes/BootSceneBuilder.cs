using System.Numerics;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Scenes;

namespace Grainbridge.Scenes;

/// <summary>
/// Builds the boot scene: the drifting sand backdrop, the game's name and tagline, a spinner and the
/// loading bar, and both loading controllers. The game scene arrives when both have let it in.
/// </summary>
public static class BootSceneBuilder
{
    public const int BuildIndex = 0;

    /// <summary>
    /// Seconds the bar takes to fill. With its half-second hold it lets go a tenth of a second before
    /// the loader's default two seconds (summed frame times can cost the bar a frame), so the app-open
    /// request comes at a full bar and the loader alone decides when the game scene arrives.
    /// </summary>
    public const float BarSeconds = 1.4f;

    private static readonly Vector2 BarSize = new(360, 22);

    public static void Build(Scene scene, PersistentObjectsBuilder persistent)
    {
        persistent.Build();
        var canvas = Ui.Canvas("BootCanvas", sortingOrder: 0);
        var backdrop = Ui.Panel(canvas, "Background", Vector2.Zero, canvas.Size, Palette.Background);
        ScrollingBackground.Attach(backdrop, scrollSpeed: 0.05f);

        BuildEmblem(canvas);
        Ui.Label(canvas, "Title", new Vector2(0, -80), new Vector2(520, 90), t => t.GameTitle, 64, Palette.Accent);
        Ui.Label(canvas, "Tagline", new Vector2(0, -22), new Vector2(520, 40), t => t.Tagline, 24, Palette.TextMuted);
        BuildSpinner(canvas, new Vector2(0, 150));
        var fill = BuildBar(canvas, new Vector2(0, 290));

        new GameObject("Loading").AddComponent<Loading>();
        var bar = new GameObject("LoadingManager").AddComponent<LoadingManager>();
        bar.time_Loading = BarSeconds;
        bar.img_Fill = fill;
    }

    /// <summary>Six sand cells, one per colour, standing as a shallow arch above the name.</summary>
    private static void BuildEmblem(GameObject canvas)
    {
        var sand = Palette.Sand;
        const float step = 38;
        for (int i = 0; i < sand.Length; i++)
        {
            float x = (i - (sand.Length - 1) / 2f) * step;
            float lift = 18 * (1 - MathF.Pow(x / (step * 3), 2));
            Ui.Panel(canvas, $"Cell{i}", new Vector2(x, -160 - lift), new Vector2(30, 30), sand[i], cornerRadius: 6);
        }
    }

    private static void BuildSpinner(GameObject canvas, Vector2 center)
    {
        const int count = 8;
        const float radius = 30;
        var ring = Ui.Group(canvas, "Spinner", center, new Vector2(2 * radius + 16, 2 * radius + 16));
        var dots = new Image[count];
        for (int i = 0; i < count; i++)
        {
            // Clockwise from the top, in the layout's y-down space.
            float angle = 2 * MathF.PI * i / count;
            var at = new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * radius;
            dots[i] = Ui.Panel(ring, $"Dot{i}", at, new Vector2(12, 12), Palette.TextLight, cornerRadius: 6);
        }

        var spinner = ring.AddComponent<LoadingSpinner>();
        spinner.dots = dots;
        spinner.color = Palette.TextLight;
    }

    /// <summary>A rounded track with the fill image the loading bar drives; returns the fill.</summary>
    private static Image BuildBar(GameObject canvas, Vector2 center)
    {
        float radius = BarSize.Y / 2;
        var track = Ui.Panel(canvas, "BarTrack", center, BarSize, Palette.Card, cornerRadius: radius);
        track.OutlineColor = Palette.BoardFrame;
        track.OutlineWidth = 2;
        var fill = Ui.Panel(track.GameObject, "BarFill", Vector2.Zero, BarSize, Palette.Accent, cornerRadius: radius);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        Ui.Label(canvas, "LoadingText", center + new Vector2(0, 36), new Vector2(300, 30), t => t.Loading, 18, Palette.TextMuted);
        return fill;
    }
}
