using Grainbridge.Engine.Graphics;
using static Grainbridge.Tests.Board.BoardKit;

namespace Grainbridge.Tests.Perf;

/// <summary>
/// The board's writes that skip what does not change, against the plain ones that the grid-writing
/// rules spell out, in two games booted alike and led through the same steps: a bridge removal and
/// the settling after it (erase every landed grain, take the bridge's grains one cell at a time, draw
/// every grain), the clear-out steps (erase all, take a grain per column, draw all; the board's steps
/// look at every grain only when something else wrote to the board since the last step), and the falling
/// block's fall, moves and turns (erase the whole block, move it, draw it whole). After every step
/// the store, the block, the grid and the colour buffer must be the same in both.
/// </summary>
public class BoardWriteDifferentialTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void ABridgeRemovalAndTheFallAfterItLeaveTheBoardAsThePlainRemovalDoes(int seed)
    {
        var plain = RunRemoval(seed, PlainRemoval);
        var game = RunRemoval(seed, board => board.RemoveBridge());

        BoardRecord.AssertSame(plain, game);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void ClearOutStepsLeaveTheBoardAsThePlainStepsDo(int seed, bool landedJustBefore)
    {
        var plain = RunClearOut(seed, landedJustBefore, board =>
        {
            var store = board.sandsManager;
            board.EraseLandedGrains(store.ArrSandPixels());
            bool any = store.IsClearPixels();
            board.DrawLandedGrains(store.ArrSandPixels());
            return any;
        });
        long writes = -1;
        var game = RunClearOut(seed, landedJustBefore, board =>
        {
            (bool any, writes) = board.ClearOutStep(writes);
            return any;
        });

        BoardRecord.AssertSame(plain, game);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TheFallingBlockLeavesTheBoardAsErasingAndDrawingItWholeDoes(int seed)
    {
        var plain = RunBlock(seed, new PlainBlock());
        var game = RunBlock(seed, new GameBlock());

        Assert.True(plain.Moves > 50, $"only {plain.Moves} moves of the block were made");
        Assert.True(plain.Landings > 0, "no block landed");
        BoardRecord.AssertSame(plain.Record, game.Record);
    }

    /// <summary>
    /// A random board with a band of colour 0 across it, sand at rest and sand in the air, a cell
    /// shared by two grains and sometimes the falling block in the band's colour over it; a settling
    /// step or two, the removal, and the steps of the fall after it.
    /// </summary>
    private static BoardRecord RunRemoval(int seed, Action<PlayerController> removal)
    {
        using var game = BootPlaying(seed);
        var random = new Random(seed);
        var board = Controller;
        Load(BandedBoard(random));
        if (random.Next(2) == 0)
        {
            int x0 = random.Next(0, Width - 16);
            ReplaceBlock(Rect(x0, x0 + 15, 20, 27, index: 0));
        }

        for (int step = random.Next(1, 3); step > 0; step--)
        {
            board.SetTextureSand();
        }

        ShareACell(random, board);
        var record = new BoardRecord();
        Assert.True(board.CheckClearPixel(), "the band must bridge");
        removal(board);
        record.Add(board);
        for (int step = 0; step < 40; step++)
        {
            board.SetTextureSand();
            record.Add(board);
        }

        return record;
    }

    private static BoardRecord RunClearOut(int seed, bool landedJustBefore, Func<PlayerController, bool> step)
    {
        using var game = BootPlaying(seed);
        var random = new Random(seed);
        var board = Controller;
        Load(BandedBoard(random));
        board.SetTextureSand();
        ShareACell(random, board);
        if (landedJustBefore)
        {
            // As a block that overflows a column does: its grains join the store undrawn, and the
            // landing marks their cells after the first clear-out step.
            var block = Rect(30, 37, 60, 67, index: 1);
            board.sandsManager.GetSandPixel(block);
            step(board);
            board.MergeSandPixel(block);
        }

        var record = new BoardRecord();
        record.Add(board);
        while (step(board))
        {
            record.Add(board);
        }

        record.Add(board);
        return record;
    }

    /// <summary>The falling block's falls, moves and turns among other writes; with the number of steps in which it moved or turned, and of its landings.</summary>
    private static (BoardRecord Record, int Moves, int Landings) RunBlock(int seed, BlockWrites writes)
    {
        using var game = BootPlaying(seed);
        var random = new Random(seed);
        var board = Controller;
        Load(PerfBoards.FloatingSand(random));
        var record = new BoardRecord();
        int moves = 0;
        int landings = 0;
        for (int action = 0; action < 400; action++)
        {
            if (!board.bolbs.Alive || random.Next(40) == 0)
            {
                // Somewhere new, now and then over the sand or right beside it.
                int x0 = random.Next(0, Width - 16);
                int y0 = random.Next(20, 120);
                ReplaceBlock(Rect(x0, x0 + random.Next(4, 16), y0, y0 + random.Next(4, 12), index: random.Next(6)));
            }

            var before = board.bolbs;
            var firstGrain = (before.sandPixels[0].x, before.sandPixels[0].y);
            switch (random.Next(10))
            {
                case < 3:
                    board.speed = random.Next(3) switch { 0 => 1, 1 => 3, _ => 5 };
                    writes.Fall(board);
                    break;
                case < 5:
                    writes.Move(board, random.Next(2) == 0 ? -2 : 3);
                    break;
                case 5:
                    writes.TurnAndFall(board);
                    break;
                case 6:
                    writes.TurnBetweenFrames(board);
                    break;
                case 7:
                    board.WriteBuffer(random.Next(Width), random.Next(Height), Color.White);
                    break;
                default:
                    board.SetTextureSand();
                    break;
            }

            moves += ReferenceEquals(before, board.bolbs) && firstGrain != (before.sandPixels[0].x, before.sandPixels[0].y) ? 1 : 0;
            landings += board.bolbs.Alive && !ReferenceEquals(before, board.bolbs) ? 1 : 0;
            record.Add(board);
        }

        return (record, moves, landings);
    }

    /// <summary>The removal as the rules spell it out: every landed grain erased, one grain taken per cell by a search of its column, every grain drawn.</summary>
    private static void PlainRemoval(PlayerController board)
    {
        foreach (var (x, y) in board.connectSandPixels)
        {
            board.WriteBuffer(x, y, board.colorBG);
        }

        var store = board.sandsManager;
        board.EraseLandedGrains(store.ArrSandPixels());
        foreach (var (x, y) in board.connectSandPixels)
        {
            var column = store.typeColPixelSands[x].sandPixels;
            int at = column.FindIndex(g => g.x == x && g.y == y);
            if (at >= 0)
            {
                column.RemoveAt(at);
            }
        }

        store.IsMergeVertical = true;
        board.DrawLandedGrains(store.ArrSandPixels());
        board.IsFullSandVertical = false;
    }

    /// <summary>Two grains in one cell of a column, the later one drawn, as a block landing over sand leaves them for a while.</summary>
    private static void ShareACell(Random random, PlayerController board)
    {
        var store = board.sandsManager;
        int x = random.Next(Width);
        var column = store.typeColPixelSands[x].sandPixels;
        if (column.Count == 0)
        {
            return;
        }

        var under = column[random.Next(column.Count)];
        var shared = Grain(under.x, under.y, index: random.Next(2) == 0 ? 0 : under.IndexColor);
        column.Add(shared);
        store.BubbleSort();
        board.DrawLandedGrains([shared]);
    }

    /// <summary>Random sand in three colours, some of it in the air, crossed by a band of colour 0 a few rows high.</summary>
    private static string BandedBoard(Random random)
    {
        int bandFrom = random.Next(2, 30);
        int bandTo = bandFrom + random.Next(1, 12);
        var heights = new int[Width];
        for (int x = 0; x < Width; x++)
        {
            heights[x] = bandTo + 1 + random.Next(0, 60);
        }

        return PerfBoards.Picture((x, y) =>
            y >= heights[x] ? -1
            : y >= bandFrom && y <= bandTo ? 0
            : random.Next(8) == 0 ? -1
            : random.Next(1, 4));
    }

    /// <summary>How a test game moves the falling block: the game's own way, or the plain one.</summary>
    private abstract class BlockWrites
    {
        public abstract void Fall(PlayerController board);

        public abstract void Move(PlayerController board, int columns);

        /// <summary>A turn by key or tap, which the frame's fall call follows.</summary>
        public abstract void TurnAndFall(PlayerController board);

        /// <summary>A turn by the button, between frames: the block shows erased until the next fall call.</summary>
        public void TurnBetweenFrames(PlayerController board)
        {
            if (board.bolbs.Alive)
            {
                board.TurnBlock(inFrameOfPlay: false);
            }
        }
    }

    private sealed class GameBlock : BlockWrites
    {
        public override void Fall(PlayerController board) => board.DrawBolbs(board.speed);

        public override void Move(PlayerController board, int columns) => board.ControllBolbs(columns);

        public override void TurnAndFall(PlayerController board)
        {
            if (board.bolbs.Alive)
            {
                board.TurnBlock(inFrameOfPlay: true);
            }

            board.DrawBolbs(board.speed);
        }
    }

    /// <summary>The fall, move and turn as the rules spell them out: the whole block erased, moved and drawn.</summary>
    private sealed class PlainBlock : BlockWrites
    {
        public override void Fall(PlayerController board)
        {
            var block = board.bolbs;
            if (!block.Alive)
            {
                return;
            }

            bool steps = true;
            if (board.speed == 1)
            {
                steps = board.CountSpeed % board.SpeedDownBlock == 0;
                board.CountSpeed++;
            }

            if (!steps)
            {
                board.DrawBlock();
                return;
            }

            int rows = board.speed;
            if (block.sandPixels.Any(g => g.y - rows < 0 || board.sandPixels[g.x, g.y - rows].IsSand))
            {
                board.sandsManager.GetSandPixel(block.sandPixels);
                board.MergeSandPixel(block.sandPixels);
                block.Alive = false;
                board.CreateBolbs();
                return;
            }

            board.EraseBlock();
            foreach (var grain in block.sandPixels)
            {
                grain.y -= rows;
            }

            board.DrawBlock();
        }

        public override void Move(PlayerController board, int columns)
        {
            var block = board.bolbs;
            if (!block.Alive || block.sandPixels.Any(g => g.x + columns < 0 || g.x + columns >= Width || board.sandPixels[g.x + columns, g.y].IsSand))
            {
                return;
            }

            board.EraseBlock();
            foreach (var grain in block.sandPixels)
            {
                grain.x += columns;
            }

            board.DrawBlock();
        }

        public override void TurnAndFall(PlayerController board)
        {
            if (board.bolbs.Alive)
            {
                board.EraseBlock();
                board.bolbs.Rotate(board.sandsManager.GetMaxColPixelSands());
            }

            Fall(board);
        }
    }
}
