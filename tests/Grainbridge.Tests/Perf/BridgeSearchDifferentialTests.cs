using Grainbridge.Tests.Board;
using static Grainbridge.Tests.Board.BoardKit;

namespace Grainbridge.Tests.Perf;

/// <summary>
/// The game's bridge search against its two yardsticks, the literal search and the good plain one,
/// on many boards: the same find, the same cells in the same visiting order, the same colour and
/// reach, and the literal search's map.
/// </summary>
public class BridgeSearchDifferentialTests
{
    private const int RandomBoards = 300;

    [Fact]
    public void OnRandomBoardsTheSearchFindsWhatThePlainSearchFinds()
    {
        using var game = BootPlaying(seed: 11);
        var board = Controller;
        var yardsticks = new Yardsticks();
        var random = new Random(2024);
        int found = 0;
        int withBlockCells = 0;
        for (int n = 0; n < RandomBoards; n++)
        {
            // Patches down to single grains, where the search answers most starts without growing them.
            Load(RandomBoard(random, smallestPatch: 1));
            if (random.Next(2) == 0)
            {
                PutBlockCells(random);
                withBlockCells++;
            }

            bool expected = yardsticks.Run(board);
            bool actual = board.CheckClearPixel();

            yardsticks.AssertSameResult(n, expected, board, actual);
            found += expected ? 1 : 0;
        }

        // The boards must exercise both outcomes, and the falling block's cells, often enough to mean something.
        Assert.InRange(found, RandomBoards / 4, RandomBoards * 3 / 4);
        Assert.InRange(withBlockCells, RandomBoards / 4, RandomBoards * 3 / 4);
    }

    public static TheoryData<string> MeasuredBoards() => new(PerfBoards.SearchBoards.Select(b => b.Name).Concat(["busy", "full", "near_snake", "near_snake_found"]));

    [Theory]
    [MemberData(nameof(MeasuredBoards))]
    public void OnTheMeasuredBoardsTheSearchFindsWhatThePlainSearchesFind(string name)
    {
        using var game = BootPlaying(seed: 3);
        var board = Controller;
        var measured = PerfBoards.SearchBoards.FirstOrDefault(b => b.Name == name);
        Load(name switch
        {
            "busy" => PerfBoards.Busy(seed: 1),
            "full" => PerfBoards.Full(seed: 3),
            "near_snake" => NearSnake(bridge: false),
            "near_snake_found" => NearSnake(bridge: true),
            _ => measured.Board(),
        });
        var yardsticks = new Yardsticks();

        bool expected = yardsticks.Run(board);
        bool actual = board.CheckClearPixel();

        if (measured.Board != null)
        {
            Assert.Equal(measured.Bridge, expected);
        }
        else if (name.StartsWith("near_snake", StringComparison.Ordinal))
        {
            Assert.Equal(name.EndsWith("_found", StringComparison.Ordinal), expected);
        }

        yardsticks.AssertSameResult(0, expected, board, actual);
        if (name is "search_worst" or "search_stripes" or "search_checker" or "search_spiral" or "search_comb")
        {
            Assert.Equal(PerfBoards.FullHeight, board.sandsManager.GetListColorDaplicate().Count);
        }
    }

    /// <summary>
    /// A search that found nothing is answered again without running while the cells changed since
    /// stay apart from its patches. Here the falling block is put down again and again on random
    /// boards, in free rows or over and beside the sand, in a random colour, with a search after each
    /// move: each must agree with the plain search, whether it was answered from the last one or run.
    /// </summary>
    [Fact]
    public void AfterTheBlockMovesTheSearchStillFindsWhatThePlainSearchFinds()
    {
        using var game = BootPlaying(seed: 12);
        var board = Controller;
        var yardsticks = new Yardsticks();
        var random = new Random(77);
        int reused = 0;
        int ranAgain = 0;
        for (int n = 0; n < 120; n++)
        {
            Load(RandomBoard(random));
            board.CheckClearPixel();
            for (int move = 0; move < 12; move++)
            {
                bool lastFoundNothing = board.connectSandPixels.Count == 0;
                if (random.Next(2) == 0)
                {
                    PutBlockCells(random);
                }
                else
                {
                    PutBlockOnTheSand(random, board.sandsManager);
                }

                bool expected = yardsticks.Run(board);
                bool actual = board.CheckClearPixel();

                yardsticks.AssertSameResult(n * 100 + move, expected, board, actual);
                reused += board.LastSearchReused ? 1 : 0;
                ranAgain += lastFoundNothing && !board.LastSearchReused && Heights(board.sandsManager).All(h => h > 0) ? 1 : 0;
            }
        }

        // Both ways of answering must have come up often enough to mean something.
        Assert.True(reused >= 100, $"only {reused} searches were answered from the last one");
        Assert.True(ranAgain >= 100, $"only {ranAgain} searches after one that found nothing ran again");
    }

    /// <summary>
    /// A band of colour 0 across a board of one-column stripes of colours 1 and 2 (no colour joins
    /// its neighbour column), cut by a gap at columns 40 to 47 above row 3. After a search that finds
    /// nothing, the falling block is drawn into the gap: closing it, touching the band only at its
    /// corners, missing it by a row, or in a colour that meets nothing. Each time the search must
    /// agree with the plain search, and be answered from the last one exactly when nothing it
    /// depends on changed.
    /// </summary>
    [Theory]
    [InlineData(0, 4, true, false)]
    [InlineData(0, 6, true, false)]
    [InlineData(0, 7, false, true)]
    [InlineData(3, 4, false, true)]
    [InlineData(1, 4, false, false)]
    public void ABlockInTheGapOfACutBandIsSeenByTheSearch(int colour, int bottom, bool bridge, bool reused)
    {
        using var game = BootPlaying(seed: 5);
        var board = Controller;
        const int gapFrom = 40;
        const int gapTo = 47;
        Load(PerfBoards.Picture((x, y) =>
            x is >= gapFrom and <= gapTo ? (y < 4 ? 1 + x % 2 : -1)
            : y >= 10 ? -1
            : y is 4 or 5 ? 0
            : 1 + x % 2));
        ReplaceBlock(Rect(0, 3, 150, 153, index: 3));
        Assert.False(board.CheckClearPixel());

        ReplaceBlock(Rect(gapFrom, gapTo, bottom, bottom + 7, index: colour));
        var yardsticks = new Yardsticks();
        bool expected = yardsticks.Run(board);
        bool actual = board.CheckClearPixel();

        Assert.Equal(bridge, expected);
        yardsticks.AssertSameResult(0, expected, board, actual);
        Assert.Equal(reused, board.LastSearchReused);
    }

    /// <summary>
    /// A snake of colour 0 one grain thick winding up through the first four columns, where it holds
    /// a cell of column 0 every four rows, in a background of colour 1 cut from the rest by a column of
    /// colour 2. With <paramref name="bridge"/> its top row goes on to the right wall: the patch that
    /// holds the starts leaves the first columns only at the far end of a long winding path.
    /// </summary>
    private static string NearSnake(bool bridge) => PerfBoards.Picture((x, y) =>
    {
        int top = PerfBoards.FullHeight - 1;
        if (y > top)
        {
            return -1;
        }

        if (y == top && bridge)
        {
            return 0;
        }

        if (x >= 5)
        {
            return 1;
        }

        if (x == 4)
        {
            return 2;
        }

        bool snakeRow = y % 2 == 0;
        bool turn = x == ((y / 2) % 2 == 0 ? 3 : 0);
        return snakeRow || turn ? 0 : 1;
    });

    /// <summary>The literal and the good plain search, run side by side on one board.</summary>
    private sealed class Yardsticks
    {
        private readonly LiteralBridgeSearch _literal = new();
        private readonly PlainBridgeSearch _plain = new();

        /// <summary>Both searches; they must agree with each other before the game is compared with them.</summary>
        public bool Run(PlayerController board)
        {
            bool literal = _literal.Run(board);
            bool plain = _plain.Run(board);
            Assert.True(literal == plain, $"the literal search says {literal}, the plain one {plain}");
            Assert.Equal(_literal.Colour, _plain.Colour);
            Assert.Equal(_literal.Reach, _plain.Reach);
            Assert.True(_literal.Path.SequenceEqual(_plain.Path), "the plain search's cells differ from the literal one's");
            return literal;
        }

        public void AssertSameResult(int n, bool expected, PlayerController board, bool actual)
        {
            string where = $"board {n}";
            Assert.True(expected == actual, $"{where}: expected found={expected}");
            Assert.True(_literal.Colour == board.indexColorCheckClear, $"{where}: colour {board.indexColorCheckClear}, expected {_literal.Colour}");
            Assert.True(_literal.Reach == board.CheckFullRow, $"{where}: reach {board.CheckFullRow}, expected {_literal.Reach}");
            if (!expected)
            {
                // A search that ran and found nothing leaves no cells; one that could not run (a column
                // without sand) leaves the fields as they were.
                if (Heights(board.sandsManager).All(height => height > 0))
                {
                    Assert.Empty(board.connectSandPixels);
                }

                return;
            }

            Assert.True(_literal.Path.SequenceEqual(board.connectSandPixels), $"{where}: the bridge's cells differ from the plain searches' ({board.connectSandPixels.Count} against {_literal.Path.Count})");
            Assert.True(_literal.Map.Cast<int>().SequenceEqual(board.matrix.Cast<int>()), $"{where}: the search map differs");
        }
    }

    /// <summary>
    /// Random heights (now and then an empty column), 2 to 6 colours in patches of a few cells a side, often a
    /// wavy band of one colour from wall to wall (sometimes cut), and a sprinkling of single grains.
    /// </summary>
    private static string RandomBoard(Random random, int smallestPatch = 2)
    {
        int colours = random.Next(2, 7);
        var heights = new int[Width];
        int h = random.Next(1, 140);
        for (int x = 0; x < Width; x++)
        {
            h = Math.Clamp(h + random.Next(-3, 4), 1, PerfBoards.FullHeight);
            heights[x] = h;
        }

        if (random.Next(10) == 0)
        {
            heights[random.Next(Width)] = 0;
        }

        int patch = random.Next(smallestPatch, 9);
        var patches = new int[Width / patch + 1, Height / patch + 1];
        for (int px = 0; px < patches.GetLength(0); px++)
        {
            for (int py = 0; py < patches.GetLength(1); py++)
            {
                patches[px, py] = random.Next(colours);
            }
        }

        var cells = new int[Width, Height];
        for (int x = 0; x < Width; x++)
        {
            for (int y = 0; y < Height; y++)
            {
                cells[x, y] = random.Next(20) == 0 ? random.Next(colours) : patches[x / patch, y / patch];
            }
        }

        if (random.Next(3) > 0)
        {
            PaintBand(random, cells, random.Next(colours), heights);
        }

        return PerfBoards.Picture((x, y) => y < heights[x] ? cells[x, y] : -1);
    }

    private static void PaintBand(Random random, int[,] cells, int colour, int[] heights)
    {
        int thickness = random.Next(1, 4);
        int cut = random.Next(4) == 0 ? random.Next(1, Width - 1) : -1;
        int row = random.Next(0, Math.Max(1, heights.Min()));
        for (int x = 0; x < Width; x++)
        {
            row = Math.Clamp(row + random.Next(-1, 2), 0, Height - thickness);
            if (x == cut)
            {
                continue;
            }

            for (int t = 0; t < thickness; t++)
            {
                cells[x, row + t] = colour;
            }
        }
    }

    /// <summary>A falling block of random size and colour drawn on the sand's surface or a row or two above it, where it touches the sand's patches.</summary>
    private static void PutBlockOnTheSand(Random random, SandsManager store)
    {
        int width = random.Next(4, 17);
        int height = random.Next(4, 17);
        int x0 = random.Next(0, Width - width + 1);
        int surface = Heights(store).Skip(x0).Take(width).Max();
        int y0 = Math.Min(surface + random.Next(0, 3), Height - height);
        ReplaceBlock(Rect(x0, x0 + width - 1, y0, y0 + height - 1, index: random.Next(6)));
    }

    /// <summary>A falling block of random size, colour and place drawn into the grid, over sand or not.</summary>
    private static void PutBlockCells(Random random)
    {
        int width = random.Next(4, 17);
        int height = random.Next(4, 17);
        int x0 = random.Next(0, Width - width + 1);
        int y0 = random.Next(0, Height - height + 1);
        ReplaceBlock(Rect(x0, x0 + width - 1, y0, y0 + height - 1, index: random.Next(6)));
    }
}
