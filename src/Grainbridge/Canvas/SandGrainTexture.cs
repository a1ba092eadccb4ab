using Grainbridge.Engine.Graphics;
using Grainbridge.Scenes;

namespace Grainbridge;

/// <summary>
/// A small seamless tile of dark sand: soft diagonal bands with scattered light, dark and coloured
/// grains. Every term repeats with the tile's size, so the tile wraps without a seam.
/// </summary>
public static class SandGrainTexture
{
    public const int Size = 64;

    public static Texture2D Create()
    {
        var texture = new Texture2D(Size, Size) { Wrap = WrapMode.Repeat };
        var low = Palette.Background;
        var high = Palette.Card;
        var speck = Palette.TextMuted;
        var sand = Palette.Sand;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Two bands per tile along the diagonal: whole periods across the tile keep it seamless.
                float band = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * 2 * (x + y) / Size);
                var c = Mix(low, high, 0.35f + 0.4f * band);
                uint h = PixelHash.Of(x, y);
                float grain = (h & 0xFFFF) / 65536f;
                if (grain > 0.9f)
                {
                    c = Mix(c, speck, 0.18f);
                }
                else if (grain < 0.07f)
                {
                    c = Mix(c, low, 0.7f);
                }
                else if (grain < 0.085f)
                {
                    c = Mix(c, sand[(h >> 16) % (uint)sand.Length], 0.35f);
                }

                texture.Pixels[x + Size * y] = c;
            }
        }

        texture.Apply();
        return texture;
    }

    private static Color Mix(Color a, Color b, float k) =>
        new(a.r + (b.r - a.r) * k, a.g + (b.g - a.g) * k, a.b + (b.b - a.b) * k, 1f);
}
