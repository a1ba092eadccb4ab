namespace Grainbridge;

/// <summary>
/// The pattern each sand colour carries in the marks modes, laid over the board in board cells (x from
/// the left wall, y from the floor) rather than carried by the grains: sand that flows keeps a whole
/// pattern, and a bridge shows one pattern from wall to wall. Each repeats every four cells, a cell
/// being 4 units of the 540×960 layout, so a line is still three pixels wide at 360×640.
/// </summary>
public static class SandMarks
{
    /// <summary>How far a marked grain's shading moves: lighter on the dark colours, darker on the light ones.</summary>
    private static readonly int[] Shades = { -3, 3, 3, -3, -3, -3 };

    /// <summary>The palette indices that have a pattern.</summary>
    public static int Kinds => Shades.Length;

    /// <summary>The shading a marked grain of the palette index takes on top of its own.</summary>
    public static int Shade(int index) => Shades[index];

    /// <summary>The palette index's pattern covers the cell (x, y).</summary>
    public static bool Covers(int index, int x, int y) => IsMarked(index, x & 3, y & 3);

    // x and y are within the 4×4 tile.
    private static bool IsMarked(int index, int x, int y) => index switch
    {
        0 => y < 2, // green: level stripes
        1 => (x == 0 && y == 0) || (x == 2 && y == 2), // blue: dots
        2 => ((x + y) & 3) < 2, // purple: rising stripes
        3 => x == 0 || y == 0, // yellow: a grid
        4 => x < 2, // red: upright stripes
        _ => (((x >> 1) + (y >> 1)) & 1) == 0, // pink: a checker
    };
}
