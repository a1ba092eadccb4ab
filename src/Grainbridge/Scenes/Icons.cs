using System.Numerics;
using Grainbridge.Engine.Graphics;
using static Grainbridge.Scenes.IconPainter;

namespace Grainbridge.Scenes;

/// <summary>
/// The icons of the screens and panels, painted once per process (<see cref="Shared"/>) and shared by
/// every build of the game scene. The boot starts the painting on a worker thread
/// (<see cref="PrepareInBackground"/>), so that the game scene's build does not wait for it.
/// </summary>
public sealed class Icons
{
    private static readonly Lazy<Icons> SharedIcons = new(() => new Icons(), LazyThreadSafetyMode.ExecutionAndPublication);

    private static readonly Lazy<Sprite> CloseIcon = new(PaintClose, LazyThreadSafetyMode.ExecutionAndPublication);

    private Icons()
    {
    }

    public static Icons Shared => SharedIcons.Value;

    /// <summary>The close icon alone, for what is built before the whole set is needed.</summary>
    public static Sprite CloseAlone => CloseIcon.Value;

    public static void PrepareInBackground() => Task.Run(() => _ = Shared);

    public Sprite Left { get; } = Paint(Polygon(0.05f, new(0.27f, 0.5f), new(0.68f, 0.24f), new(0.68f, 0.76f)));

    public Sprite Right { get; } = Paint(MirrorX(Polygon(0.05f, new(0.27f, 0.5f), new(0.68f, 0.24f), new(0.68f, 0.76f))));

    /// <summary>Two chevrons pointing down: drop fast.</summary>
    public Sprite Drop { get; } = Paint(Union(
        Polyline(0.065f, new(0.28f, 0.27f), new(0.5f, 0.46f), new(0.72f, 0.27f)),
        Polyline(0.065f, new(0.28f, 0.53f), new(0.5f, 0.72f), new(0.72f, 0.53f))));

    /// <summary>A clockwise circular arrow: turn the block.</summary>
    public Sprite Rotate { get; } = Paint(RotateArrow());

    public Sprite Pause { get; } = Paint(Union(Box(0.37f, 0.5f, 0.07f, 0.22f, 0.04f), Box(0.63f, 0.5f, 0.07f, 0.22f, 0.04f)));

    public Sprite Gear { get; } = Paint(GearShape());

    public Sprite Home { get; } = Paint(Subtract(
        Union(Polygon(0.03f, new(0.5f, 0.15f), new(0.14f, 0.47f), new(0.86f, 0.47f)), Box(0.5f, 0.63f, 0.25f, 0.21f, 0.04f)),
        Box(0.5f, 0.75f, 0.07f, 0.13f, 0.02f)));

    public Sprite Play { get; } = Paint(Polygon(0.05f, new(0.34f, 0.22f), new(0.34f, 0.78f), new(0.8f, 0.5f)));

    public Sprite Close => CloseAlone;

    /// <summary>Two beamed notes: the music switch.</summary>
    public Sprite Music { get; } = Paint(Union(
        Circle(0.31f, 0.73f, 0.1f),
        Circle(0.69f, 0.65f, 0.1f),
        Segment(0.4f, 0.73f, 0.4f, 0.27f, 0.04f),
        Segment(0.78f, 0.65f, 0.78f, 0.19f, 0.04f),
        Polygon(0f, new(0.36f, 0.22f), new(0.82f, 0.12f), new(0.82f, 0.26f), new(0.36f, 0.36f))));

    /// <summary>A speaker with two sound waves: the sound-effects switch.</summary>
    public Sprite Sound { get; } = Paint(Union(
        Polygon(0.03f, new(0.16f, 0.4f), new(0.32f, 0.4f), new(0.52f, 0.22f), new(0.52f, 0.78f), new(0.32f, 0.6f), new(0.16f, 0.6f)),
        Arc(0.52f, 0.5f, 0.16f, -45f, 45f, 0.045f),
        Arc(0.52f, 0.5f, 0.29f, -45f, 45f, 0.045f)));

    /// <summary>A phone shaking: the vibration switch.</summary>
    public Sprite Vibrate { get; } = Paint(Union(
        Outline(Box(0.5f, 0.5f, 0.15f, 0.27f, 0.06f), 0.04f),
        Segment(0.45f, 0.7f, 0.55f, 0.7f, 0.03f),
        Segment(0.2f, 0.38f, 0.2f, 0.62f, 0.035f),
        Segment(0.1f, 0.44f, 0.1f, 0.56f, 0.035f),
        Segment(0.8f, 0.38f, 0.8f, 0.62f, 0.035f),
        Segment(0.9f, 0.44f, 0.9f, 0.56f, 0.035f)));

    /// <summary>The off mark laid over a switch: a red slash edged in the card colour so it reads on the icon.</summary>
    public Sprite OffSlash { get; } = Paint(
        (Segment(0.16f, 0.16f, 0.84f, 0.84f, 0.11f), Palette.Card),
        (Segment(0.16f, 0.16f, 0.84f, 0.84f, 0.065f), Palette.Off));

    public Sprite Star { get; } = Paint(StarShape());

    /// <summary>A cup with two handles on a foot: the leaderboard.</summary>
    public Sprite Trophy { get; } = Paint(TrophyShape());

    private static Sprite PaintClose() => Paint(Union(Segment(0.28f, 0.28f, 0.72f, 0.72f, 0.07f), Segment(0.72f, 0.28f, 0.28f, 0.72f, 0.07f)));

    private static Shape RotateArrow()
    {
        const float cx = 0.5f, cy = 0.53f, radius = 0.26f, end = 200f;
        var arc = Arc(cx, cy, radius, -70f, end, 0.06f);
        var at = OnCircle(cx, cy, radius, end);
        float a = end * MathF.PI / 180f;
        var tangent = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        var normal = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var head = Polygon(0.02f, at + tangent * 0.17f, at + normal * 0.14f, at - normal * 0.14f);
        return Union(arc, head);
    }

    private static Shape GearShape()
    {
        var teeth = new Shape[8];
        for (int i = 0; i < teeth.Length; i++)
        {
            teeth[i] = Rotate(Box(0.5f, 0.2f, 0.075f, 0.09f, 0.02f), 0.5f, 0.5f, i * 45f);
        }

        return Subtract(Union(Circle(0.5f, 0.5f, 0.25f), Union(teeth)), Circle(0.5f, 0.5f, 0.1f));
    }

    private static Shape TrophyShape()
    {
        var cup = Polygon(0.03f, new(0.29f, 0.17f), new(0.71f, 0.17f), new(0.65f, 0.45f), new(0.5f, 0.55f), new(0.35f, 0.45f));
        var handle = Arc(0.29f, 0.3f, 0.1f, 90f, 270f, 0.035f);
        return Union(cup, handle, MirrorX(handle), Segment(0.5f, 0.52f, 0.5f, 0.72f, 0.045f), Box(0.5f, 0.8f, 0.17f, 0.05f, 0.02f));
    }

    private static Shape StarShape()
    {
        var points = new Vector2[10];
        for (int i = 0; i < points.Length; i++)
        {
            float radius = i % 2 == 0 ? 0.42f : 0.18f;
            points[i] = OnCircle(0.5f, 0.54f, radius, -90f + 36f * i);
        }

        return Polygon(0.03f, points);
    }
}
