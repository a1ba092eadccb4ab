using System.Numerics;
using Grainbridge.Engine.Graphics;

namespace Grainbridge.Scenes;

/// <summary>A shape as a signed distance: negative inside, in icon units (the icon spans 0 to 1, y downwards).</summary>
public delegate float Shape(Vector2 p);

/// <summary>
/// Paints small anti-aliased icons from signed-distance shapes into textures, so the game's art is
/// made by code like its sounds. Icons are white, to be tinted by the image colour, unless a layer
/// gives its own colour.
/// </summary>
public static class IconPainter
{
    public const int Resolution = 64;

    public static Sprite Paint(Shape shape) => Paint((shape, Color.White));

    /// <summary>Paints layers in order, each over the ones before.</summary>
    public static Sprite Paint(params (Shape Shape, Color Color)[] layers)
    {
        var texture = new Texture2D(Resolution, Resolution, FilterMode.Bilinear) { Wrap = WrapMode.Clamp };
        var pixels = new Color[Resolution * Resolution];
        for (int y = 0; y < Resolution; y++)
        {
            // Texture row 0 is the bottom row; shapes are drawn with y downwards.
            float v = 1f - (y + 0.5f) / Resolution;
            for (int x = 0; x < Resolution; x++)
            {
                var p = new Vector2((x + 0.5f) / Resolution, v);
                var c = Color.Clear;
                foreach (var (shape, color) in layers)
                {
                    float coverage = Math.Clamp(0.5f - shape(p) * Resolution, 0f, 1f) * color.a;
                    c = Over(c, color, coverage);
                }

                pixels[x + Resolution * y] = c;
            }
        }

        texture.SetPixels(pixels);
        texture.Apply();
        return Sprite.Create(texture);
    }

    public static Shape Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    /// <summary>A stroke from a to b with round ends, <paramref name="r"/> its half width.</summary>
    public static Shape Segment(float ax, float ay, float bx, float by, float r)
    {
        var a = new Vector2(ax, ay);
        var ab = new Vector2(bx, by) - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-9f);
        return p =>
        {
            float h = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.Distance(p, a + ab * h) - r;
        };
    }

    /// <summary>A stroke through the points in order.</summary>
    public static Shape Polyline(float r, params Vector2[] points)
    {
        var parts = new Shape[points.Length - 1];
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = Segment(points[i].X, points[i].Y, points[i + 1].X, points[i + 1].Y, r);
        }

        return Union(parts);
    }

    /// <summary>A box centred at (cx, cy) with half sizes (hx, hy) and rounded corners.</summary>
    public static Shape Box(float cx, float cy, float hx, float hy, float radius = 0)
    {
        var c = new Vector2(cx, cy);
        var half = new Vector2(hx, hy);
        return p =>
        {
            var q = Vector2.Abs(p - c) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        };
    }

    /// <summary>A filled polygon through the points (either winding), grown by <paramref name="round"/> for soft corners.</summary>
    public static Shape Polygon(float round, params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y;
            bool c2 = p.Y < v[j].Y;
            bool c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                sign = -sign;
            }
        }

        return sign * MathF.Sqrt(d) - round;
    };

    /// <summary>A stroke along a circle from one angle to another (degrees, clockwise on screen).</summary>
    public static Shape Arc(float cx, float cy, float radius, float fromDegrees, float toDegrees, float r)
    {
        const int steps = 24;
        var points = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            points[i] = OnCircle(cx, cy, radius, fromDegrees + (toDegrees - fromDegrees) * i / steps);
        }

        return Polyline(r, points);
    }

    public static Vector2 OnCircle(float cx, float cy, float radius, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a));
    }

    public static Shape Union(params Shape[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes)
        {
            d = MathF.Min(d, s(p));
        }

        return d;
    };

    public static Shape Subtract(Shape from, Shape cut) => p => MathF.Max(from(p), -cut(p));

    /// <summary>The outline of a shape, <paramref name="halfWidth"/> to each side of its edge.</summary>
    public static Shape Outline(Shape shape, float halfWidth) => p => MathF.Abs(shape(p)) - halfWidth;

    /// <summary>The shape turned about (cx, cy) by <paramref name="degrees"/>.</summary>
    public static Shape Rotate(Shape shape, float cx, float cy, float degrees)
    {
        float a = -degrees * MathF.PI / 180f;
        float cos = MathF.Cos(a);
        float sin = MathF.Sin(a);
        return p =>
        {
            float x = p.X - cx;
            float y = p.Y - cy;
            return shape(new Vector2(cx + x * cos - y * sin, cy + x * sin + y * cos));
        };
    }

    /// <summary>The shape mirrored left to right.</summary>
    public static Shape MirrorX(Shape shape) => p => shape(new Vector2(1f - p.X, p.Y));

    private static Color Over(Color under, Color over, float coverage)
    {
        float a = coverage + under.a * (1f - coverage);
        if (a <= 0f)
        {
            return Color.Clear;
        }

        float Mix(float u, float o) => (o * coverage + u * under.a * (1f - coverage)) / a;
        return new Color(Mix(under.r, over.r), Mix(under.g, over.g), Mix(under.b, over.b), a);
    }
}
