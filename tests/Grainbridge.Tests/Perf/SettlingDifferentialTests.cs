using static Grainbridge.Tests.Board.BoardKit;

namespace Grainbridge.Tests.Perf;

/// <summary>
/// The game's settling step against the plain one (erase every landed grain, take the step, draw
/// every grain): step after step the grid and the buffer must come out the same, while sand falls
/// through gaps, spreads sideways and slides under a falling block drawn over it. And the store's
/// column sort against the plain bubble sort.
/// </summary>
public class SettlingDifferentialTests
{
    private const int Steps = 70;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void TheSettlingStepLeavesTheBoardAsThePlainStepDoes(int seed)
    {
        var plain = Run(seed, board =>
        {
            var store = board.sandsManager;
            if (store.IsMergeVertical)
            {
                board.EraseLandedGrains(store.ArrSandPixels());
                board.DrawLandedGrains(store.MergeVertical());
            }
            else if (store.IsMergeHorizontal)
            {
                board.EraseLandedGrains(store.ArrSandPixels());
                board.DrawLandedGrains(store.MergeHorizontal());
            }
        });
        var game = Run(seed, board => board.SetTextureSand());

        Assert.True(plain.Moved > 0, "the board must have sand that moves");
        BoardRecord.AssertSame(plain.Record, game.Record);
    }

    /// <summary>
    /// The store's column sort against the bubble sort of the rules (n - 1 passes, a pair swapped only
    /// when the later grain lies lower): columns in random order with many grains sharing a row, as a
    /// landing over sand leaves them, and columns of settled sand with a block's grains appended top
    /// row first, must come out in the same order, grain for grain.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheColumnSortOrdersTheGrainsAsTheBubbleSortDoes(int seed)
    {
        var random = new Random(seed);
        var store = Store();
        var expected = new List<SandPixel>[Width];
        for (int x = 0; x < Width; x++)
        {
            var column = new List<SandPixel>();
            if (x % 2 == 0)
            {
                for (int n = random.Next(0, 60); n > 0; n--)
                {
                    column.Add(Grain(x, random.Next(0, 20), index: random.Next(6)));
                }
            }
            else
            {
                int settled = random.Next(0, 140);
                column.AddRange(Enumerable.Range(0, settled).Select(y => Grain(x, y)));
                column.AddRange(Enumerable.Range(0, 8).Select(j => Grain(x, settled + random.Next(0, 3) + 7 - j)));
            }

            Put(store, column.ToArray());
            expected[x] = PlainBubbleSort(column);
        }

        store.BubbleSort();

        for (int x = 0; x < Width; x++)
        {
            Assert.True(expected[x].SequenceEqual(store.typeColPixelSands[x].sandPixels), $"column {x} is not in the bubble sort's order");
        }
    }

    private static List<SandPixel> PlainBubbleSort(List<SandPixel> grains)
    {
        var list = new List<SandPixel>(grains);
        for (int p = 0; p < list.Count - 1; p++)
        {
            for (int k = 0; k < list.Count - 1 - p; k++)
            {
                if (list[k + 1].y < list[k].y)
                {
                    (list[k], list[k + 1]) = (list[k + 1], list[k]);
                }
            }
        }

        return list;
    }

    /// <summary>Boots a game on the seed's board and records it after every step; with how far the sand moved in all.</summary>
    private static (BoardRecord Record, int Moved) Run(int seed, Action<PlayerController> step)
    {
        using var game = BootPlaying(seed);
        var random = new Random(seed);
        Load(PerfBoards.FloatingSand(random));
        // A block drawn over the sand near the top of a pile, where sliding grains can end under it.
        int x0 = random.Next(0, Width - 16);
        ReplaceBlock(Rect(x0, x0 + 15, 40, 47, index: random.Next(6)));
        var board = Controller;
        var record = new BoardRecord();
        int before = Positions(board);
        for (int s = 0; s < Steps; s++)
        {
            step(board);
            record.Add(board);
        }

        return (record, Math.Abs(Positions(board) - before));
    }

    private static int Positions(PlayerController board) =>
        board.sandsManager.ArrSandPixels().Sum(g => g.y * Width + g.x);
}
