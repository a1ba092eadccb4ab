using Grainbridge.Engine;

namespace Grainbridge.Scenes;

/// <summary>The colours of the game's look. Sand colours stay apart in hue and brightness on the dark board.</summary>
public static class Palette
{
    /// <summary>Green, blue, purple, yellow, red, pink at indices 0 to 5: the colour kinds of the challenge stages.</summary>
    public static Color[] Sand => new[]
    {
        Color.FromBytes(0x4C, 0xC9, 0x5A),
        Color.FromBytes(0x3D, 0x8B, 0xF2),
        Color.FromBytes(0x9B, 0x5D, 0xE5),
        Color.FromBytes(0xF2, 0xC9, 0x3A),
        Color.FromBytes(0xE8, 0x4A, 0x3F),
        Color.FromBytes(0xF2, 0x7E, 0xC3),
    };

    public static Color Background => Color.FromBytes(0x14, 0x16, 0x24);
    public static Color BoardFrame => Color.FromBytes(0x2A, 0x2E, 0x45);
    public static Color Card => Color.FromBytes(0x23, 0x27, 0x3D);
    public static Color Dim => new(0, 0, 0, 0.6f);
    public static Color Accent => Color.FromBytes(0xF2, 0xC9, 0x3A);
    public static Color Button => Color.FromBytes(0x3A, 0x40, 0x63);
    public static Color TextLight => Color.FromBytes(0xF4, 0xF1, 0xEA);
    public static Color TextMuted => Color.FromBytes(0xA0, 0xA6, 0xC0);
}
