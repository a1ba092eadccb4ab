/*
 * Holds a colour as four floats that are stored as given, with no clamping, so keeping them within
 * 0 to 1 is up to the caller. The named colours build a new value on each read, and equality,
 * operators and hash all work on the same four channels.
 */
namespace Grainbridge.Engine.Graphics;

/// <summary>A colour of four floats from 0 to 1, as the game stores and shades it.</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Grey => new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>Builds a colour from 0–255 channels (handy for authored palettes).</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>
    /// Exact comparison with no tolerance: FromBytes(128, 128, 128) gives about 0.502 a channel and
    /// so differs from Grey at 0.5. A NaN channel makes a colour unequal even to itself.
    /// </summary>
    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public static bool operator ==(Color left, Color right) => left.Equals(right);

    public static bool operator !=(Color left, Color right) => !left.Equals(right);

    public override readonly string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
