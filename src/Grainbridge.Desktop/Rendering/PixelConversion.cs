using Grainbridge.Engine.Graphics;

namespace Grainbridge.Desktop.Rendering;

/// <summary>
/// The engine's texture pixels (float colours, element 0 the bottom-left pixel) as RGBA8 rows from the
/// top, which is how raylib uploads them.
/// </summary>
public static class PixelConversion
{
    public static void ToRgba8TopDown(ReadOnlySpan<Color> pixels, int width, int height, Span<byte> rgba)
    {
        if (pixels.Length < width * height || rgba.Length < width * height * 4)
        {
            throw new ArgumentException($"A {width}x{height} texture needs {width * height} pixels and {width * height * 4} bytes.");
        }

        for (int y = 0; y < height; y++)
        {
            var sourceRow = pixels.Slice(y * width, width);
            var targetRow = rgba.Slice((height - 1 - y) * width * 4, width * 4);
            for (int x = 0; x < width; x++)
            {
                var c = sourceRow[x];
                int i = x * 4;
                targetRow[i] = ColorConversion.ToByte(c.r);
                targetRow[i + 1] = ColorConversion.ToByte(c.g);
                targetRow[i + 2] = ColorConversion.ToByte(c.b);
                targetRow[i + 3] = ColorConversion.ToByte(c.a);
            }
        }
    }
}
