namespace Grainbridge;

/// <summary>One column of the sand store: its landed grains in order of rising row.</summary>
public sealed class TypeColPixelSand
{
    public List<SandPixel> sandPixels = new();
}
