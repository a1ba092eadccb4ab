/*
 * Exercises the sand store directly, without a running board. The store keeps one list of grains
 * per column, and the tests fill it through Put and then call single steps. MergeVertical lets
 * grains fall and, once nothing moves, hands over to MergeHorizontal, which levels neighbouring
 * columns; two flags say which phase is due. The step counter CountMergeVertical is static and
 * outlives a store, so tests that depend on its value set it first.
 */
using Grainbridge.Engine;
using static Grainbridge.Tests.Board.BoardKit;

namespace Grainbridge.Tests.Board;

public class SandsManagerTests
{
    [Fact]
    public void GrainsFallOneRowPerStepUntilResting_ThenSpreadingStarts()
    {
        var store = Store();
        Put(store, Grain(3, 0), Grain(3, 1), Grain(3, 5));
        store.IsMergeVertical = true;

        var rows = new List<string>();
        for (int step = 0; step < 4; step++)
        {
            // The grain at row 5 drops to 4, 3 and 2 in three steps. The fourth step moves
            // nothing, and only that idle step switches the flags from falling to spreading.
            store.MergeVertical();
            rows.Add(string.Join(",", store.typeColPixelSands[3].sandPixels.Select(g => g.y)));
            if (step < 3)
            {
                Assert.True(store.IsMergeVertical);
                Assert.False(store.IsMergeHorizontal);
            }
        }

        Assert.Equal(["0,1,4", "0,1,3", "0,1,2", "0,1,2"], rows);
        Assert.False(store.IsMergeVertical);
        Assert.True(store.IsMergeHorizontal);
    }

    [Fact]
    public void AColumnOfFiveSpreadsOnEveryTenthHorizontalStep()
    {
        var store = Store();
        Put(store, Rect(0, 0, 0, 4).OrderBy(g => g.y).ToArray());
        // Spreading happens when the counter is a multiple of ten before the call. Starting from
        // 0, that is calls 1, 11 and 21, and the calls between them only count.
        SandsManager.CountMergeVertical = 0;

        var after = new Dictionary<int, string>();
        for (int call = 1; call <= 60; call++)
        {
            store.MergeHorizontal();
            after[call] = string.Join(",", Heights(store).Take(4));
        }

        Assert.Equal("4,1,0,0", after[1]);
        Assert.Equal("4,1,0,0", after[10]);
        Assert.Equal("3,2,0,0", after[11]);
        Assert.Equal("2,2,1,0", after[21]);
        // At 2,2,1,0 no neighbours differ by more than one, so the later spreading calls leave the
        // heap alone.
        Assert.Equal("2,2,1,0", after[60]);
        Assert.Equal(60, SandsManager.CountMergeVertical);
        foreach (var column in store.typeColPixelSands)
        {
            // A grain that changes column must get new coordinates: rows stay gapless from 0, and
            // x matches the list that holds the grain.
            Assert.Equal(Enumerable.Range(0, column.sandPixels.Count), column.sandPixels.Select(g => g.y));
        }

        for (int x = 0; x < Width; x++)
        {
            Assert.All(store.typeColPixelSands[x].sandPixels, g => Assert.Equal(x, g.x));
        }
    }

    /// <summary>
    /// A grain moves only for a height difference of at least two. Moving one across a difference
    /// of one would merely swap the heights, and the sand would never come to rest.
    /// </summary>
    [Theory]
    [InlineData("3,2,1")]
    [InlineData("1,2,1")]
    [InlineData("2,3,3,2,1")]
    [InlineData("5,4,5,4,3,2,1")]
    public void ColumnsThatDifferByOneNeverExchangeGrains(string heights)
    {
        var store = Store();
        var counts = heights.Split(',').Select(int.Parse).ToArray();
        for (int x = 0; x < counts.Length; x++)
        {
            Put(store, Rect(x, x, 0, counts[x] - 1).OrderBy(g => g.y).ToArray());
        }

        SandsManager.CountMergeVertical = 0;
        for (int i = 0; i < 30; i++)
        {
            store.MergeHorizontal();
        }

        Assert.Equal(counts, Heights(store).Take(counts.Length));
    }

    [Fact]
    public void InitEmptiesTheStoreButKeepsTheStepCount()
    {
        var store = Store();
        Put(store, Grain(0, 0));
        store.IsMergeVertical = store.IsMergeHorizontal = true;
        SandsManager.CountMergeVertical = 7;

        store.Init(Width, Height, 6);

        Assert.Equal(0, TotalGrains(store));
        Assert.Empty(store.ArrSandPixels());
        Assert.False(store.IsMergeVertical);
        Assert.False(store.IsMergeHorizontal);
        // The counter survives Init, so a new game continues the spreading rhythm where the last
        // one left it.
        Assert.Equal(7, SandsManager.CountMergeVertical);
    }

    [Fact]
    public void TheFlatListRunsColumnByColumnFromTheLeft()
    {
        var store = Store();
        var a = Grain(5, 0);
        var b = Grain(0, 0);
        var c = Grain(0, 1);
        var d = Grain(79, 0);
        Put(store, a, b, c, d);

        Assert.Equal([b, c, a, d], store.ArrSandPixels());
    }

    [Fact]
    public void RunStartsOfColumnZeroAreTheFirstGrainOfEachColourRun()
    {
        var store = Store();
        // The third run repeats colour 0 and still yields its own start, so the starts are rows 0,
        // 2 and 4 rather than one per colour.
        int[] colours = [0, 0, 1, 1, 0];
        var grains = colours.Select((c, y) => Grain(0, y, c)).ToArray();
        Put(store, grains);

        var starts = store.GetListColorDaplicate();

        Assert.Equal([grains[0], grains[2], grains[4]], starts);
    }

    [Fact]
    public void ColumnHeightsSortTheColumnsFirst()
    {
        var store = Store();
        var high = Grain(2, 9);
        var low = Grain(2, 3);
        var sameRowFirst = Grain(2, 3);
        Put(store, high, low, sameRowFirst);

        // The result is the highest row in each column, not a grain count: three grains with the
        // top one at row 9 give 9, and an empty column gives -1. The call also reorders the stored
        // lists by row, keeping grains of equal row in their earlier order.
        var heights = store.GetMaxColPixelSands();

        Assert.Equal(9, heights[2]);
        Assert.Equal(-1, heights[0]);
        Assert.Equal([low, sameRowFirst, high], store.typeColPixelSands[2].sandPixels);
    }

    [Fact]
    public void ColumnCopiesDoNotChangeWithTheStore()
    {
        var store = Store();
        Put(store, Grain(0, 0), Grain(79, 0));

        var first = store.GetSandPixelHorizontalFirst();
        var last = store.GetSandPixelHorizontalLast();
        // Clearing the stored column afterwards shows that the returned list is separate from it.
        store.typeColPixelSands[0].sandPixels.Clear();

        Assert.Single(first);
        Assert.Single(last);
        Assert.Equal(79, last[0].x);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(79, true)]
    [InlineData(40, false)]
    public void AllColumnsFullIgnoresTheLastColumn(int emptyColumn, bool expected)
    {
        var store = Store();
        for (int x = 0; x < Width; x++)
        {
            // Despite its look, -1 does not mean that all columns are filled: it leaves column 0
            // empty. The cases therefore cover a gap at the left edge, in the middle and in the
            // ignored last column.
            if (x != emptyColumn && !(emptyColumn == -1 && x == 0))
            {
                Put(store, Grain(x, 0));
            }
        }

        Assert.Equal(expected, store.IsCheckFullAllCols());
    }

    [Fact]
    public void RemovingABridgeTakesOneLandedGrainPerCellAndLetsTheRestFall()
    {
        var store = Store();
        var keep = Grain(4, 2);
        var gone = Grain(4, 1);
        var under = Grain(4, 0);
        Put(store, under, gone, keep);

        // The repeated cell finds its grain already gone and must not take another, and the cell
        // at (30, 150) holds no landed grain, so it is skipped. The grain at row 2 now hangs over
        // a gap, which is why falling is switched on again.
        store.GetSandPixelFullRow([(4, 1), (4, 1), (30, 150)]);

        Assert.Equal([under, keep], store.typeColPixelSands[4].sandPixels);
        Assert.True(store.IsMergeVertical);
    }

    [Fact]
    public void ClearOutTakesTheLowestOfShortColumnsWithoutADraw_AndOneOfTheThreeLowestOfTallerOnes()
    {
        // The runtime supplies the random generator that the clear-out draws from; the fixed seed
        // makes the 60 rounds repeatable.
        using var runtime = new EngineRuntime(new EngineOptions { Seed = 11 });
        var removedPositions = new HashSet<int>();
        for (int round = 0; round < 60; round++)
        {
            var store = Store();
            var one = Grain(0, 0);
            var two = Rect(1, 1, 0, 1).OrderBy(g => g.y).ToArray();
            var tall = Rect(2, 2, 0, 5).OrderBy(g => g.y).ToArray();
            Put(store, one);
            Put(store, two);
            Put(store, tall);
            long draws = runtime.Random.Draws;

            Assert.True(store.IsClearPixels());

            // Columns of one and two grains and the empty ones use no random number, so the column
            // of six accounts for the single draw. An extra draw would shift later random results
            // for the same seed.
            Assert.Equal(1, runtime.Random.Draws - draws);
            Assert.Empty(store.typeColPixelSands[0].sandPixels);
            Assert.Equal([two[1]], store.typeColPixelSands[1].sandPixels);
            var left = store.typeColPixelSands[2].sandPixels;
            Assert.Equal(5, left.Count);
            int removed = Array.FindIndex(tall, g => !left.Contains(g));
            Assert.InRange(removed, 0, 2);
            removedPositions.Add(removed);
        }

        // Over the rounds each of the three lowest positions must have been taken at least once.
        // An empty store then returns false, which tells the caller that clearing is over.
        Assert.Equal(3, removedPositions.Count);
        Assert.False(Store().IsClearPixels());
    }
}
