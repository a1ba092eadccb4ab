/*
 * Checks how a patch of one colour that joins the left edge of the board to the right is found,
 * flashed, removed and scored, and how the board is emptied once play is over. `Playing` boots a
 * game, loads rows from the floor up and parks the falling block; the first `game.Step()` then
 * runs the search, which leaves its result in `connectSandPixels` and `IsFullSandVertical`, and
 * later steps run the flash. Two tests call `DFS` directly on `matrix` instead. The play and pause
 * flags and the score are static, so tests set them after booting.
 */
using Grainbridge.Engine.Graphics;
using Grainbridge.Engine.Inputs;
using static Grainbridge.Tests.Board.BoardKit;

namespace Grainbridge.Tests.Board;

public class ClearingTests
{
    /// <summary>
    /// One full row of colour 0 is 80 cells, so the two-row band used below holds 160.
    /// </summary>
    private static readonly string Band = Row('0');

    /// <summary>Boots a game in play with the block moved out of the way (top left, colour 5, not stepping this frame).</summary>
    private static Support.TestGame Playing(params string[] rowsFromFloor)
    {
        var game = BootPlaying();
        Load(Picture(rowsFromFloor));
        // Colour 5 occurs in none of the loaded rows, and rows 150 to 157 lie far above them, so
        // the parked block cannot add cells to a patch.
        ReplaceBlock(Rect(0, 7, 150, 157, index: 5));
        return game;
    }

    /// <summary>
    /// The counts follow from the 80 columns: 2 × 80 = 160 for the band, 9 more for the blob, and
    /// 79 + 1 = 80 for the corner path. In the broken row colour 0 stops at column 40, so nothing
    /// is found.
    /// </summary>
    [Theory]
    [InlineData("band", 160)]
    [InlineData("band+blob", 169)]
    [InlineData("band+apart", 160)]
    [InlineData("corner", 80)]
    [InlineData("broken", 0)]
    public void TheSearchCollectsTheWholeEightConnectedPatch(string layout, int expectedCells)
    {
        string[] rows = layout switch
        {
            "band" => [Band, Band],
            // A 3×3 blob of the same colour on the band joins it.
            "band+blob" => [Band, Band, Span(10, 12, '0', '1'), Span(10, 12, '0', '.'), Span(10, 12, '0', '.')],
            // The same colour sitting on another colour, not touching the band, stays out.
            "band+apart" => [Band, Band, Row('1'), Span(50, 52, '0', '.')],
            // Column 40 continues the path one row up: it touches its neighbours only at corners.
            "corner" => [Row('0', (40, '1')), Row('.', (40, '0'))],
            "broken" => [Row('0', (40, '1')), Row('.', (40, '1'))],
            _ => throw new ArgumentException(layout),
        };
        using var game = Playing(rows);
        var board = Controller;

        game.Step();

        Assert.Equal(expectedCells > 0, board.IsFullSandVertical);
        if (expectedCells > 0)
        {
            Assert.Equal(expectedCells, board.connectSandPixels.Count);
            Assert.Equal(0, board.indexColorCheckClear);
            // Despite its name, `CheckFullRow` holds a column: 79 is the right-hand edge, which a
            // bridge has to reach.
            Assert.Equal(79, board.CheckFullRow);
        }
    }

    /// <summary>
    /// In both cases the block, in columns 36 to 43, offers a way round the cut. With colour 1 in
    /// column 40 that way is taken; with the column empty it is not, so the empty column alone
    /// stops the search.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void NoSearchRunsWhileAnyColumnIsEmpty(bool column40HasSand, bool found)
    {
        // The band is cut at column 40; a falling block of its colour spans the cut just above it.
        var row = Row('0', (40, column40HasSand ? '1' : '.'));
        using var game = Playing(row, row);
        ReplaceBlock(Rect(36, 43, 2, 9, index: 0));

        game.Step();

        Assert.Equal(found, Controller.IsFullSandVertical);
    }

    /// <summary>
    /// Were block cells allowed as starting points, the first case would be found too, since the
    /// band runs on from column 1 to column 79.
    /// </summary>
    [Theory]
    [InlineData('1', false)]
    [InlineData('0', true)]
    public void StartingGrainsComeOnlyFromTheLandedSandOfColumnZero(char columnZero, bool found)
    {
        // The band starts at column 1; the only contact with column 0 in the first case is the falling block.
        var row = Row('0', (0, columnZero));
        using var game = Playing(row, row);
        ReplaceBlock(Rect(0, 7, 2, 9, index: 0));

        game.Step();

        Assert.Equal(found, Controller.IsFullSandVertical);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBridgeFlashesInFivePatternsTenFramesApart_ThenIsRemovedAndScored(bool pauseDuringFlash)
    {
        using var game = Playing(Band, Band);
        var board = Controller;
        GameManager.TotalCheckPoint = 0;
        var bandCells = Enumerable.Range(0, Width).SelectMany(x => new[] { (x, 0), (x, 1) }).ToArray();
        // Reads the colour buffer and not the texture, because the texture stands still during a
        // pause while the flash goes on.
        Color[] Snapshot() => bandCells.Select(c => BufferAt(c.Item1, c.Item2)).ToArray();

        game.Step();
        // Offsets below count from the frame of the search, so 0 stands for the first flash
        // pattern.
        long found = game.Runtime.Clock.FrameCount;
        Assert.True(board.IsFullSandVertical);
        if (pauseDuringFlash)
        {
            PlayerController.IsPause = true;
        }

        var changes = new List<long> { 0 };
        var removedAt = new List<long>();
        var previous = Snapshot();
        Assert.All(previous, c => Assert.True(c == Color.White || c == board.colorBG));
        // Running to frame 55 goes past the removal at 50, so a late colour change would show up
        // in the list as well.
        for (int i = 0; i < 55; i++)
        {
            // Counting before and after the step records only the drop to zero, not the empty
            // frames that follow it.
            int grainsBefore = TotalGrains(board.sandsManager);
            game.Step();
            long offset = game.Runtime.Clock.FrameCount - found;
            var now = Snapshot();
            if (!now.SequenceEqual(previous))
            {
                changes.Add(offset);
            }

            if (grainsBefore > 0 && TotalGrains(board.sandsManager) == 0)
            {
                removedAt.Add(offset);
            }

            previous = now;
        }

        // The five patterns begin at 0, 10, 20, 30 and 40; the change at 50 is the removal itself.
        // A pause must not alter these numbers.
        Assert.Equal([0, 10, 20, 30, 40, 50], changes);
        Assert.Equal([50], removedAt);
        Assert.Equal(160, GameManager.TotalCheckPoint);
        Assert.False(board.IsFullSandVertical);
        Assert.All(previous, c => Assert.Equal(board.colorBG, c));

        // While play runs the texture shows the removal from the next frame on; paused, once play resumes.
        var texture = board.sandTexture!;
        bool Shown() => bandCells.All(c => texture.GetPixel(c.Item1, c.Item2) == BufferAt(c.Item1, c.Item2));
        Assert.Equal(!pauseDuringFlash, Shown());
        PlayerController.IsPause = false;
        game.Step();
        Assert.True(Shown());
    }

    /// <summary>
    /// The block's 8 × 8 = 64 cells rest on the band in its colour, so patch and score both come to
    /// 160 + 64 = 224. Clearing blanks those cells in the buffer but keeps the block's grains, and
    /// the next frame draws them again.
    /// </summary>
    [Fact]
    public void FallingBlockCellsOfTheBridgeColourFlashAndCountButStayInTheBlock()
    {
        using var game = Playing(Band, Band);
        var board = Controller;
        ReplaceBlock(Rect(36, 43, 2, 9, index: 0));
        // Kept for `Assert.Same` below: a landing would have put another block in `board.bolbs`.
        var block = board.bolbs;
        GameManager.TotalCheckPoint = 0;

        game.Step();
        Assert.Equal(160 + 64, board.connectSandPixels.Count);
        game.Step(50);

        Assert.Equal(224, GameManager.TotalCheckPoint);
        Assert.Same(block, board.bolbs);
        Assert.True(block.Alive);
        Assert.Equal(64, block.sandPixels.Length);
        Assert.All(block.sandPixels, g => Assert.Equal(board.colorBG, BufferAt(g.x, g.y)));
        game.Step();
        Assert.All(block.sandPixels, g => Assert.Equal(g.color, BufferAt(g.x, g.y)));
    }

    [Fact]
    public void AfterTheRemovalTheBlockCannotMoveIntoTheSandThatIsLeft()
    {
        // A tall pile of another colour stands on the band, right beside the block.
        var pile = Span(20, 27, '1');
        using var game = Playing([Band, Band, .. Enumerable.Repeat(pile, 59)]);
        var board = Controller;
        // The pile fills rows 2 to 60 up to column 27, so from column 28 a move left by even one
        // column would enter it.
        ReplaceBlock(Rect(28, 35, 30, 37, index: 2));

        game.Step();
        Assert.True(board.IsFullSandVertical);
        game.Step(50);
        Assert.False(board.IsFullSandVertical);
        game.Host.Hold(Key.Left);
        game.Step();

        Assert.Equal(28, board.bolbs.sandPixels.Min(g => g.x));
    }

    /// <summary>
    /// With all 80 × 160 = 12800 cells set, a search that called itself for each cell could nest
    /// thousands of calls deep.
    /// </summary>
    [Fact]
    public void ADepthFirstSearchOverTheWholeBoardNeedsNoDeepCallStack()
    {
        using var game = Playing(Band, Band);
        var board = Controller;
        var path = new List<(int x, int y)>();
        for (int x = 0; x < Width; x++)
        {
            for (int y = 0; y < Height; y++)
            {
                board.matrix[x, y] = 1;
            }
        }

        // Reset so that the 79 checked below has to come from this search.
        board.CheckFullRow = 0;
        board.DFS(0, 0, path);

        Assert.Equal(Width * Height, path.Count);
        Assert.Equal(Width * Height, path.Distinct().Count());
        Assert.Equal(79, board.CheckFullRow);
        // The search climbs column 0 first, so index 159 is its top cell, and then crosses to
        // column 1 at the same height.
        Assert.Equal((0, 159), path[159]);
        Assert.Equal((1, 159), path[160]);
    }

    [Theory]
    [InlineData(1, 0.55)]
    [InlineData(2, 0.7)]
    [InlineData(3, 0.85)]
    public void TheSearchVisitsCellsInTheOrderOfARecursiveSearch(int seed, double density)
    {
        using var game = Playing(Band, Band);
        var board = Controller;
        var random = new Random(seed);
        var map = new int[Width, Height];
        for (int x = 0; x < 40; x++)
        {
            for (int y = 0; y < 40; y++)
            {
                map[x, y] = random.NextDouble() < density ? 1 : 0;
            }
        }

        // An unset start cell would make the recursive search return at once with an empty path.
        map[5, 5] = 1;
        // Must come before `Recursive`, which clears the cells of `map` it visits. Cells outside
        // the 40 × 40 corner are 0 and fence the search in.
        Array.Copy(map, board.matrix, map.Length);
        var expected = new List<(int x, int y)>();
        Recursive(map, 5, 5, expected);
        var path = new List<(int x, int y)>();

        board.DFS(5, 5, path);

        // Guards against a start cell in a tiny patch, where matching orders would prove little.
        Assert.True(expected.Count > 20);
        Assert.Equal(expected, path);
    }

    [Fact]
    public void TheClearOutTakesOneGrainPerColumnPerFrameAndEndsAFrameAfterFindingNothing()
    {
        using var game = Playing(Row('.', (0, '2')), Row('.', (0, '2')), Row('.', (0, '2')), Row('.', (0, '2')), Row('.', (0, '2')));
        var board = Controller;
        PlayerController.IsPlay = false;

        // The first grain goes within this call, so the first height is 4, not 5. Steps 1 to 4
        // take the rest, step 5 finds nothing, and by step 6 the routine is gone.
        board.ClearMatrixPixels();
        var heights = new List<int> { board.sandsManager.typeColPixelSands[0].sandPixels.Count };
        var running = new List<bool>();
        for (int frame = 1; frame <= 7; frame++)
        {
            game.Step();
            heights.Add(board.sandsManager.typeColPixelSands[0].sandPixels.Count);
            running.Add(game.Runtime.Routines.Running.Any(r => r.Owner == board));
        }

        Assert.Equal([4, 3, 2, 1, 0, 0, 0, 0], heights);
        Assert.Equal([true, true, true, true, true, false, false], running);
        Assert.All(Enumerable.Range(0, 5), y => Assert.Equal(board.colorBG, BufferAt(0, y)));
    }

    /// <summary>
    /// Serves as the model for the visiting order: it adds a cell on entry, then follows
    /// `KeySave.directions` in sequence. Setting the cell to 0 marks it as visited, which ends the
    /// recursion but uses up the caller's `map`.
    /// </summary>
    private static void Recursive(int[,] map, int x, int y, List<(int x, int y)> path)
    {
        if (x < 0 || x >= Width || y < 0 || y >= Height || map[x, y] != 1)
        {
            return;
        }

        path.Add((x, y));
        map[x, y] = 0;
        foreach (var (dx, dy) in KeySave.directions)
        {
            Recursive(map, x + dx, y + dy, path);
        }
    }
}
