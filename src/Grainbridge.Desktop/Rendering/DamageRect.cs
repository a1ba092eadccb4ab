using Raylib_cs;

namespace Grainbridge.Desktop.Rendering;

/// <summary>Whole-pixel rectangles of a window that need drawing again: unions, clipping and the empty rectangle.</summary>
public readonly record struct DamageRect(int X, int Y, int Width, int Height)
{
    public static readonly DamageRect Empty = new(0, 0, 0, 0);

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public int Right => X + Width;

    public int Bottom => Y + Height;

    /// <summary>The whole pixels a rectangle touches, one pixel more on each side for rounding and smoothing.</summary>
    public static DamageRect Around(Rectangle r)
    {
        if (!(r.Width > 0 && r.Height > 0) || !float.IsFinite(r.X) || !float.IsFinite(r.Y))
        {
            return Empty;
        }

        int x = (int)MathF.Floor(r.X) - 1;
        int y = (int)MathF.Floor(r.Y) - 1;
        return new(x, y, (int)MathF.Ceiling(r.X + r.Width) + 1 - x, (int)MathF.Ceiling(r.Y + r.Height) + 1 - y);
    }

    public DamageRect Union(DamageRect other)
    {
        if (IsEmpty)
        {
            return other;
        }

        if (other.IsEmpty)
        {
            return this;
        }

        int x = Math.Min(X, other.X), y = Math.Min(Y, other.Y);
        return new(x, y, Math.Max(Right, other.Right) - x, Math.Max(Bottom, other.Bottom) - y);
    }

    public DamageRect Intersect(DamageRect other)
    {
        int x = Math.Max(X, other.X), y = Math.Max(Y, other.Y);
        int right = Math.Min(Right, other.Right), bottom = Math.Min(Bottom, other.Bottom);
        return right > x && bottom > y ? new(x, y, right - x, bottom - y) : Empty;
    }
}
