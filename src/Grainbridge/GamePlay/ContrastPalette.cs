using Grainbridge.Engine.Graphics;

namespace Grainbridge;

/// <summary>
/// The second palette: six colours chosen to stay far apart for players without red-green colour
/// vision (either kind), and as far as one palette can for blue-yellow, while each keeps the place of
/// the colour it stands for (green, blue, purple, yellow, red and a pale one for pink).
/// </summary>
public static class ContrastPalette
{
    public static readonly Color[] Sand =
    {
        Color.FromBytes(0x1E, 0xD9, 0x8B),
        Color.FromBytes(0x4C, 0x6E, 0xFD),
        Color.FromBytes(0x84, 0x5F, 0x7E),
        Color.FromBytes(0xFF, 0xD5, 0x00),
        Color.FromBytes(0xD1, 0x3D, 0x00),
        Color.FromBytes(0xCE, 0xDD, 0xFF),
    };

    /// <summary>The colour shown for the palette index; indices beyond the six keep their own colour.</summary>
    public static Color For(int index, Color own) => (uint)index < (uint)Sand.Length ? Sand[index] : own;
}
