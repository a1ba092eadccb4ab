namespace Grainbridge.Desktop.Rendering;

/// <summary>The engine's float colours as raylib's bytes.</summary>
public static class ColorConversion
{
    /// <summary>A channel from 0–1 to 0–255, rounded; out-of-range values clamp and NaN is 0.</summary>
    public static byte ToByte(float channel)
    {
        if (!(channel > 0))
        {
            return 0;
        }

        return channel >= 1 ? (byte)255 : (byte)MathF.Round(channel * 255f);
    }

    /// <summary>The colour with its alpha multiplied and its brightness scaled (1 keeps it).</summary>
    public static Raylib_cs.Color ToRaylib(Engine.Graphics.Color c, float alpha = 1f, float brightness = 1f) =>
        new(ToByte(c.r * brightness), ToByte(c.g * brightness), ToByte(c.b * brightness), ToByte(c.a * alpha));
}
