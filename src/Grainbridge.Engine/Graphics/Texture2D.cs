namespace Grainbridge.Engine.Graphics;

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum WrapMode
{
    Clamp,
    Repeat,
}

/// <summary>
/// A texture the game writes from a colour array. Pixel (x, y) is element x + width·y with y = 0 the
/// bottom row. <see cref="Apply"/> bumps <see cref="Version"/>, which tells the host to upload it.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, FilterMode filter = FilterMode.Point)
    {
        Width = width;
        Height = height;
        Filter = filter;
        Pixels = new Color[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public FilterMode Filter { get; set; }

    /// <summary>Clamped edges for the board and previews; repeat for scrolling backgrounds.</summary>
    public WrapMode Wrap { get; set; } = WrapMode.Clamp;

    public Color[] Pixels { get; }

    public int Version { get; private set; }

    public void SetPixels(Color[] colors) => Array.Copy(colors, Pixels, Math.Min(colors.Length, Pixels.Length));

    public Color GetPixel(int x, int y) => Pixels[x + Width * y];

    public void Apply() => Version++;
}
