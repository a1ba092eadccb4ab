using Grainbridge.Engine.Graphics;

namespace Grainbridge.Scenes;

/// <summary>
/// The colours of the game's look: a deep night-blue ground, cards a step lighter, warm sand yellow
/// for what matters most. Sand colours stay apart in hue and brightness on the dark board.
/// </summary>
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
    public static Color BoardFrame => Color.FromBytes(0x3A, 0x40, 0x63);
    public static Color Card => Color.FromBytes(0x23, 0x27, 0x3D);
    public static Color CardEdge => Color.FromBytes(0x34, 0x3A, 0x5C);
    /// <summary>The empty part of a progress bar: lighter than the ground, so an empty bar still shows.</summary>
    public static Color Track => Color.FromBytes(0x3A, 0x40, 0x63);
    /// <summary>The veil under a panel; result panels add a second one with their content.</summary>
    public static Color Dim => new(0.03f, 0.035f, 0.07f, 0.5f);
    /// <summary>The settings panel's backdrop: opaque, so nothing behind it (board, hint, titles) competes with the panel.</summary>
    public static Color DeepDim => new(0.03f, 0.035f, 0.07f, 1f);
    public static Color Accent => Color.FromBytes(0xF2, 0xC9, 0x3A);
    public static Color OnAccent => Color.FromBytes(0x2B, 0x21, 0x08);
    public static Color OnAccentMuted => Color.FromBytes(0x5E, 0x4A, 0x16);
    public static Color Button => Color.FromBytes(0x3A, 0x40, 0x63);
    public static Color ControlButton => Color.FromBytes(0x2C, 0x31, 0x4E);
    public static Color Highlight => new(1f, 1f, 1f, 0.05f);
    public static Color TextLight => Color.FromBytes(0xF4, 0xF1, 0xEA);
    public static Color TextMuted => Color.FromBytes(0xA0, 0xA6, 0xC0);
    public static Color Off => Color.FromBytes(0xE8, 0x4A, 0x3F);
    /// <summary>Opaque, as an advert is: nothing behind the slot shows through.</summary>
    public static Color AdSlot => Color.FromBytes(0x10, 0x12, 0x1E);
    public static Color AdSlotEdge => TextMuted.WithAlpha(0.35f);
}
