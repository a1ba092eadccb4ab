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
    /// The boards the bridge search is timed on beside its yardsticks, by scenario name, each with
    /// whether a bridge stands on it. On the first ones the last two columns carry a colour of their
    /// own, on the others the right wall carries the starts' colours.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, Func<string> Board, bool Bridge)> SearchBoards =
    [
        ("search_worst", () => WorstSearch(), false),
        ("search_stripes", Stripes, false),
        ("search_serpentine", () => Serpentine(bridge: false), false),
        ("search_serpentine_found", () => Serpentine(bridge: true), true),
        ("search_checker", () => Checker(bridge: false), false),
        ("search_checker_found", () => Checker(bridge: true), true),
        ("search_giant", Giant, false),
        ("search_random6", () => Random6(seed: 6), false),
        ("search_diagonal", Diagonal, false),
        ("search_spiral", Spiral, false),
        ("search_comb", Comb, true),
        ("search_grains70", () => RandomGrains(seed: 70, fill: 0.70), true),
        ("search_grains95", () => RandomGrains(seed: 95, fill: 0.95), true),
        ("search_patches10", () => RandomPatches(seed: 10, fill: 0.10), true),
        ("search_patches40", () => RandomPatches(seed: 40, fill: 0.40), true),
        ("search_patches70", () => RandomPatches(seed: 70, fill: 0.70), true),
        ("search_patches95", () => RandomPatches(seed: 95, fill: 0.95), true),
        ("search_covered", Covered, true),
    ];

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
    /// A board in the middle of a game: columns about <paramref name="baseHeight"/> grains high in a
    /// gentle wave (neighbours differ by one grain at most, so the sand is at rest), in 8×8 patches of
    /// four colours, with room above for the falling block.
    /// </summary>
    public static string Busy(int seed, int baseHeight = 100) => Patches(seed, 4, x => baseHeight + (int)Math.Round(4 * Math.Sin(x / 7.0)));

    /// <summary>
    /// Every row one stripe across the board, the rows alternating two colours, so that column 0 holds
    /// 159 separate patches, each reaching column 77; the last two columns are a third colour, so no
    /// stripe reaches the right wall.
    /// </summary>
    public static string Stripes() => Full((x, y) => x >= Width - 2 ? 2 : y % 2);

    /// <summary>
    /// One snake of colour 0, one row thick, running right along row 0 and then back and forth up the
    /// board (turning in columns 76 and 1), through a comb of colour 1 that holds column 0 above row 0
    /// and column 77: two starting grains, and a patch that passes through every column 80 times.
    /// With <paramref name="bridge"/> the snake's last row goes on to the right wall, so the bridge is
    /// found only at the very end of the snake; without, the last two columns are a third colour.
    /// </summary>
    public static string Serpentine(bool bridge) => Full((x, y) =>
    {
        int top = FullHeight - 1;
        if (bridge && y == top && x >= Width - 3)
        {
            return 0;
        }

        if (x >= Width - 2)
        {
            return 2;
        }

        if (y == 0)
        {
            return x <= Width - 4 ? 0 : 1;
        }

        bool snakeRow = y % 2 == 0 && x >= 1 && x <= Width - 4;
        bool turnsRight = (y / 2) % 2 == 0;
        bool turn = y % 2 == 1 && x == (turnsRight ? Width - 4 : 1);
        return snakeRow || turn ? 0 : 1;
    });

    /// <summary>
    /// A checkerboard of two colours, each one patch through its corners; column 0 alternates, so every
    /// grain of it is a start. Without <paramref name="bridge"/> the last two columns are a third colour.
    /// </summary>
    public static string Checker(bool bridge) => Full((x, y) => !bridge && x >= Width - 2 ? 2 : (x + y) % 2);

    /// <summary>
    /// One patch covering columns 1 to 77 and every other grain of column 0, whose other grains are
    /// single grains of a second colour: 159 starts, 80 of them in the one giant patch. The last two
    /// columns are a third colour.
    /// </summary>
    public static string Giant() => Full((x, y) => x >= Width - 2 ? 2 : x == 0 ? y % 2 : 0);

    /// <summary>Every grain one of six colours at random: many small patches and many starts.</summary>
    public static string Random6(int seed)
    {
        var random = new Random(seed);
        var cells = new int[Width, FullHeight];
        for (int x = 0; x < Width; x++)
        {
            for (int y = 0; y < FullHeight; y++)
            {
                cells[x, y] = random.Next(6);
            }
        }

        return Full((x, y) => cells[x, y]);
    }

    /// <summary>
    /// Diagonal lines of colour 0 (cells with x - y ≡ 0 mod 3), each its own patch, in a thick
    /// background of colour 1: in every column and every row a line is single grains, so a patch grown
    /// a column or a row at a time gains one grain per step. The last two columns are a third colour,
    /// so nothing reaches the right wall.
    /// </summary>
    public static string Diagonal() => Full((x, y) =>
    {
        if (x >= Width - 2)
        {
            return 2;
        }

        int d = x - y;
        return ((d % 3) + 3) % 3 == 0 ? 0 : 1;
    });

    /// <summary>
    /// A spiral of colour 0, one grain thick, hanging from the right wall: it runs up the whole wall
    /// column, then winds inwards round the board with one row or column of colour 1 between its
    /// turns. Column 0 alternates colours 0 and 1 (159 starts) beside a column of colour 2, so every
    /// start is a patch of one grain and the only patch of a starting colour at the wall is the spiral.
    /// </summary>
    public static string Spiral()
    {
        var path = new bool[Width, FullHeight];
        int x = Width - 1;
        int y = 0;
        (int dx, int dy)[] turns = [(0, 1), (-1, 0), (0, -1), (1, 0)];
        int d = 0;
        path[x, y] = true;
        for (int failed = 0; failed < turns.Length;)
        {
            var (dx, dy) = turns[d];
            if (Free(x + dx, y + dy) && !Taken(x + 2 * dx, y + 2 * dy))
            {
                x += dx;
                y += dy;
                path[x, y] = true;
                failed = 0;
            }
            else
            {
                d = (d + 1) % turns.Length;
                failed++;
            }
        }

        return Full((cx, cy) => cx == 0 ? cy % 2 : cx == 1 ? 2 : path[cx, cy] ? 0 : 1);

        bool Free(int cx, int cy) => cx >= 2 && cx < Width && cy >= 0 && cy < FullHeight && !path[cx, cy];

        bool Taken(int cx, int cy) => cx >= 2 && cx < Width && cy >= 0 && cy < FullHeight && path[cx, cy];
    }

    /// <summary>
    /// Column 0 alternates colours 0 and 1 (159 starts). Every start of colour 0 runs along its row
    /// as a tooth to column 78, each tooth a patch of its own, and only the top one goes on to the
    /// right wall: the one bridge is at the last start. The rows between are a comb of colour 1
    /// hanging from the right wall, whose spine is the wall column, cut from column 0 by colour 2.
    /// </summary>
    public static string Comb() => Full((x, y) =>
    {
        int top = FullHeight - 1;
        if (y % 2 == 0)
        {
            return x < Width - 1 || y == top ? 0 : 1;
        }

        return x == 1 ? 2 : 1;
    });

    /// <summary>Every grain of colour 0 with the given chance, else one of colours 1 to 3: the right wall carries every colour.</summary>
    public static string RandomGrains(int seed, double fill)
    {
        var random = new Random(seed);
        var cells = new int[Width, FullHeight];
        for (int x = 0; x < Width; x++)
        {
            for (int y = 0; y < FullHeight; y++)
            {
                cells[x, y] = random.NextDouble() < fill ? 0 : random.Next(1, 4);
            }
        }

        return Full((x, y) => cells[x, y]);
    }

    /// <summary>Every 8×8 patch of colour 0 with the given chance, else one of colours 1 to 3.</summary>
    public static string RandomPatches(int seed, double fill)
    {
        var random = new Random(seed);
        int side = KeySave.LengBlock;
        var patch = new int[Width / side, (FullHeight + side - 1) / side];
        for (int px = 0; px < patch.GetLength(0); px++)
        {
            for (int py = 0; py < patch.GetLength(1); py++)
            {
                patch[px, py] = random.NextDouble() < fill ? 0 : random.Next(1, 4);
            }
        }

        return Full((x, y) => patch[x / side, y / side]);
    }

    /// <summary>Every column full of colour 0: one start, and a bridge that is the whole board.</summary>
    public static string Covered() => Full((_, _) => 0);

    /// <summary>
    /// A wide, tall bridge for the removal to take: columns 150 grains high in 8×8 patches of colours
    /// 1 to 3, crossed from wall to wall by a band of colour 0 over rows 40 to 119 (6,400 grains).
    /// When it goes, the 30 rows above it fall 80 rows.
    /// </summary>
    public static string TallBridge(int seed)
    {
        var patches = Patches(seed, 3, _ => 150);
        var rows = patches.Split('\n');
        return Picture((x, y) =>
        {
            if (y >= 150)
            {
                return -1;
            }

            return y is >= 40 and < 120 ? 0 : 1 + rows[Height - 1 - y][x] - '0';
        });
    }

    /// <summary>Piles of uneven height in three colours with holes in them, so that grains fall and then spread.</summary>
    public static string FloatingSand(Random random)
    {
        var heights = new int[Width];
        for (int x = 0; x < Width; x++)
        {
            heights[x] = x % 20 < 10 ? random.Next(30, 60) : random.Next(0, 12);
        }

        return Picture((x, y) => y < heights[x] && random.Next(5) > 0 ? random.Next(3) : -1);
    }

    /// <summary>Every column full to <see cref="FullHeight"/> with the given cells.</summary>
    private static string Full(Func<int, int, int> cell) => Picture((x, y) => y < FullHeight ? cell(x, y) : -1);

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
