using System.Text;

namespace Grainbridge.Tests.Perf;

/// <summary>
/// The boards the benchmarks measure, as board-fixture pictures (top row first), shared with the
/// tests that check the search on them. A cell function gives the palette index at (x, row from
/// the floor), or -1 for an empty cell.
/// </summary>
internal static class PerfBoards
{
    public static readonly int Width = KeySave.MatrixRows;
    public static readonly int Height = KeySave.MatrixCols;

    /// <summary>The tallest a column can stand without losing the game.</summary>
    public static readonly int FullHeight = Height - 1;

    /// <summary>
    /// The bridge search's worst board: every column full, column 0 alternating two colours so that
    /// every grain starts a run of its own, the columns up to 77 a random mix of the same two colours
    /// (so that every start's patch is large and ragged), and the last two columns a third colour, so
    /// that no patch of the first two reaches the right wall and every start is searched in vain.
    /// </summary>
    public static string WorstSearch(int seed = 7)
    {
        var random = new Random(seed);
        var cells = new int[Width, FullHeight];
        for (int x = 0; x < Width; x++)
        {
            for (int y = 0; y < FullHeight; y++)
            {
                cells[x, y] = x == 0 ? y % 2 : x >= Width - 2 ? 2 : random.Next(2);
            }
        }

        return Picture((x, y) => y < FullHeight ? cells[x, y] : -1);
    }

    /// <summary>Every column full, in 8×8 patches of the given number of colours, as landed blocks leave them.</summary>
    public static string Full(int seed, int colours = 6) => Patches(seed, colours, _ => FullHeight);

    /// <summary>
    /// A board in the middle of a game: columns about 100 grains high in a gentle wave (neighbours
    /// differ by one grain at most, so the sand is at rest), in 8×8 patches of four colours, with
    /// room above for the falling block.
    /// </summary>
    public static string Busy(int seed) => Patches(seed, 4, x => 100 + (int)Math.Round(4 * Math.Sin(x / 7.0)));

    /// <summary>A picture from a cell function: palette index at (x, row from the floor), or -1.</summary>
    public static string Picture(Func<int, int, int> cell)
    {
        var text = new StringBuilder(Height * (Width + 1));
        for (int y = Height - 1; y >= 0; y--)
        {
            for (int x = 0; x < Width; x++)
            {
                int index = cell(x, y);
                text.Append(index < 0 ? '.' : (char)('0' + index));
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    private static string Patches(int seed, int colours, Func<int, int> height)
    {
        var random = new Random(seed);
        int side = KeySave.LengBlock;
        var patch = new int[Width / side, (Height + side - 1) / side];
        for (int px = 0; px < patch.GetLength(0); px++)
        {
            for (int py = 0; py < patch.GetLength(1); py++)
            {
                patch[px, py] = random.Next(colours);
            }
        }

        return Picture((x, y) => y < height(x) ? patch[x / side, y / side] : -1);
    }
}
