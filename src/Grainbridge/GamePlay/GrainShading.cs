using Grainbridge.Engine.Graphics;

namespace Grainbridge;

/// <summary>The bevel shading of a grain: each channel but alpha moves by a tenth of the pattern value.</summary>
public static class GrainShading
{
    public static Color Shade(Color color, int value)
    {
        if (value == 0)
        {
            return color;
        }

        float delta = 0.1f * value;
        return new Color(
            Math.Clamp(color.r + delta, 0f, 1f),
            Math.Clamp(color.g + delta, 0f, 1f),
            Math.Clamp(color.b + delta, 0f, 1f),
            color.a);
    }
}
