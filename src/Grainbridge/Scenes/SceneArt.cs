using Grainbridge.Engine.Graphics;

namespace Grainbridge.Scenes;

/// <summary>
/// Pixel art made by code for the screens: a repeating scatter of sand grains for backgrounds and
/// the menu's picture of sand layers with one colour bridging wall to wall. Seeded by our own hash,
/// so it is the same every run and draws nothing from the game's random source.
/// </summary>
public static class SceneArt
{
    /// <summary>Layout units per texel of the background pattern.</summary>
    public const float PatternTexelUnits = 4f;

    /// <summary>A tile of faint grains that repeats seamlessly (its texture wraps).</summary>
    public static Sprite GrainPattern()
    {
        const int size = 32;
        var texture = new Texture2D(size, size, FilterMode.Point) { Wrap = WrapMode.Repeat };
        var pixels = new Color[size * size];
        var sand = Palette.Sand;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                uint h = PixelHash.Of(x, y, 7);
                if (h % 100 < 7)
                {
                    pixels[x + size * y] = sand[h / 100 % (uint)sand.Length].WithAlpha(0.06f + h / 7000 % 8 * 0.012f);
                }
            }
        }

        texture.SetPixels(pixels);
        texture.Apply();
        return Sprite.Create(texture);
    }

    /// <summary>How many times the pattern repeats over a rectangle of the given size.</summary>
    public static System.Numerics.Vector2 PatternTiling(System.Numerics.Vector2 size) =>
        size / (32 * PatternTexelUnits);

    /// <summary>Dunes of green, yellow, blue and pink sand; the yellow layer runs from wall to wall.</summary>
    public static Sprite BridgePicture()
    {
        const int width = 64, height = 28;
        var texture = new Texture2D(width, height, FilterMode.Point);
        var pixels = new Color[width * height];
        var sand = Palette.Sand;
        for (int x = 0; x < width; x++)
        {
            float green = 6f + 2.5f * MathF.Sin(0.17f * x + 0.5f);
            float yellow = green + 5f + MathF.Sin(0.3f * x);
            float dune = 21f - 0.012f * (x - 40) * (x - 40);
            float blue = MathF.Max(yellow + 1f, MathF.Min(yellow + 4f + 3f * MathF.Sin(0.11f * x + 2f), dune));
            float pink = blue + (x > 30 && x < 50 ? 2.5f + MathF.Sin(0.5f * x) : 0f);
            for (int y = 0; y < height; y++)
            {
                int layer = y < green ? 0 : y < yellow ? 3 : y < blue ? 1 : y < pink ? 5 : -1;
                if (layer < 0)
                {
                    continue;
                }

                // Grains vary a little in brightness, like the board's shading.
                float shade = (PixelHash.Of(x, y, 3) % 5 - 2) * 0.035f;
                var c = sand[layer];
                pixels[x + width * y] = new Color(Math.Clamp(c.r + shade, 0, 1), Math.Clamp(c.g + shade, 0, 1), Math.Clamp(c.b + shade, 0, 1), 1);
            }
        }

        // A few grains still falling onto the dune.
        foreach (var (x, y, layer) in new[] { (37, 25, 5), (42, 27, 5), (40, 26, 1), (24, 22, 1) })
        {
            pixels[x + width * y] = sand[layer];
        }

        texture.SetPixels(pixels);
        texture.Apply();
        return Sprite.Create(texture);
    }
}
