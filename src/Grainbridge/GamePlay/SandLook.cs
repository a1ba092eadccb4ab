using Grainbridge.Engine.Graphics;

namespace Grainbridge;

/// <summary>
/// The sand as the chosen colour mode shows it. The board goes on drawing its own colours into its
/// colour buffer, which the replays and the board checksum read; a drawn grain colour turns into the
/// shown one only on its way to a texture (the board's and the preview's), by its palette index, its
/// bevel shading and the colour's mark at its cell. Anything else (the empty ground, the flash of a
/// bridge) is shown as drawn.
/// </summary>
public static class SandLook
{
    // Per palette index k and bevel shading v (-1, 0 or 1), at k * 3 + v + 1: the colour the board
    // draws, and at twice that the colour shown without the mark, one more with it; null before
    // the first mode is used.
    private static Color[]? _drawn;
    private static Color[]? _shown;

    public static ColourMode Mode { get; private set; }

    /// <summary>The mode shows something other than the drawn colours.</summary>
    public static bool ChangesColours { get; private set; }

    /// <summary>Shows the board's palette in the mode from now on.</summary>
    public static void Use(ColourMode mode, Color[] palette)
    {
        Mode = mode;
        // Both other modes carry the marks.
        ChangesColours = mode != ColourMode.Standard;
        var drawn = new Color[palette.Length * 3];
        var shown = new Color[palette.Length * 6];
        for (int k = 0; k < palette.Length; k++)
        {
            var colour = mode == ColourMode.Contrast ? ContrastPalette.For(k, palette[k]) : palette[k];
            int mark = ChangesColours && k < SandMarks.Kinds ? SandMarks.Shade(k) : 0;
            for (int v = -1; v <= 1; v++)
            {
                int at = k * 3 + v + 1;
                drawn[at] = GrainShading.Shade(palette[k], v);
                shown[2 * at] = GrainShading.Shade(colour, v);
                shown[2 * at + 1] = GrainShading.Shade(colour, v + mark);
            }
        }

        _drawn = drawn;
        _shown = shown;
    }

    /// <summary>
    /// The colour shown for one drawn at the board cell (x, y), whose palette index the board holds as
    /// <paramref name="index"/> (below 0: unknown, looked for among the palette's colours).
    /// </summary>
    public static Color Shown(Color drawn, int index, int x, int y)
    {
        if (!ChangesColours || _drawn is not { } table || _shown is not { } shown)
        {
            return drawn;
        }

        int at = index >= 0 ? Find(table, drawn, index) : -1;
        for (int k = 0; at < 0 && k * 3 < table.Length; k++)
        {
            at = Find(table, drawn, k);
        }

        if (at < 0)
        {
            return drawn;
        }

        int kind = at / 3;
        return shown[(2 * at) + (kind < SandMarks.Kinds && SandMarks.Covers(kind, x, y) ? 1 : 0)];
    }

    // The place of the drawn colour among the index's three shadings in the table, or -1.
    private static int Find(Color[] table, Color drawn, int index)
    {
        int first = index * 3;
        for (int at = first; at < first + 3 && at < table.Length; at++)
        {
            var c = table[at];
            if (c.r == drawn.r && c.g == drawn.g && c.b == drawn.b && c.a == drawn.a)
            {
                return at;
            }
        }

        return -1;
    }
}
