/*
 * Tests how a falling block finds its centre and turns, using hand-built grains and no running
 * game. A block is made from a rectangle of grains, turned against an array of landed heights, and
 * judged by where its grains end up. Rotate moves the grains in place, so a test that compares
 * positions copies them first.
 */
using static Grainbridge.Tests.Board.BoardKit;

namespace Grainbridge.Tests.Board;

public class BlockTests
{
    /// <summary>
    /// Highest landed row per column, with -1 for an empty column. The array is shared, so a test
    /// that needs sand changes a clone.
    /// </summary>
    private static readonly int[] NoSand = Enumerable.Repeat(-1, Width).ToArray();

    private static Bolbs Block(SandPixel[] grains)
    {
        var block = new Bolbs();
        block.GetSandPixel(grains);
        return block;
    }

    /// <summary>The 1×4 bar as it is made: columns 24 to 55, rows 152 to 159, lowered by some rows.</summary>
    private static Bolbs Bar(int lowered = 0) => Block(Rect(24, 55, 152 - lowered, 159 - lowered));

    [Fact]
    public void TheNewBarIsCentredAtTheTopOfTheBoard()
    {
        // The exact middle is (39.5, 155.5); the centre is rounded down to a whole cell.
        Assert.Equal((39, 155), Bar().CalculateBlockCenter());
    }

    /// <summary>
    /// Turned about row 143, the bar's 32 columns become rows 128 to 159, just reaching the top
    /// row. About row 144 it would reach row 160, off the board.
    /// </summary>
    [Theory]
    [InlineData(155, false)]
    [InlineData(144, false)]
    [InlineData(143, true)]
    [InlineData(100, true)]
    public void TheBarTurnsOnlyOnceItsCentreRowHasFallenTo143(int centreRow, bool turns)
    {
        var bar = Bar(155 - centreRow);
        Assert.Equal(centreRow, bar.CalculateBlockCenter().y);

        bar.Rotate(NoSand);

        var (minX, maxX, minY, maxY) = Bounds(bar.sandPixels);
        if (turns)
        {
            Assert.Equal((8, 32), (maxX - minX + 1, maxY - minY + 1));
            Assert.True(maxY <= 159);
        }
        else
        {
            Assert.Equal((24, 55, centreRow - 3, centreRow + 4), (minX, maxX, minY, maxY));
        }
    }

    /// <summary>
    /// Turned about column 3, the left block would span columns -13 to 18 and is moved 13 right;
    /// the right one would span 59 to 90 and is moved 11 left.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 0, 31)]
    [InlineData(72, 79, 48, 79)]
    public void ATallBlockTurnedAtAWallIsPushedBackInside(int fromX, int toX, int expectedMinX, int expectedMaxX)
    {
        var tall = Block(Rect(fromX, toX, 100, 131));

        tall.Rotate(NoSand);

        var (minX, maxX, minY, maxY) = Bounds(tall.sandPixels);
        Assert.Equal((expectedMinX, expectedMaxX), (minX, maxX));
        Assert.Equal(8, maxY - minY + 1);
    }

    /// <summary>
    /// Sand in one column is enough to refuse the turn, and sharing row 112 already counts as a
    /// hit.
    /// </summary>
    [Theory]
    [InlineData(113, false)]
    [InlineData(112, false)]
    [InlineData(111, true)]
    public void ATurnOntoOrBelowTheTopOfTheSandIsRefusedAsAWhole(int highestLandedRowInColumn40, bool turns)
    {
        // An 8×32 block at columns 36..43, rows 100..131; turned, its lowest grain in column 40 would be at row 112.
        var block = Block(Rect(36, 43, 100, 131));
        var before = block.sandPixels.Select(g => (g.x, g.y)).ToArray();
        var heights = (int[])NoSand.Clone();
        heights[40] = highestLandedRowInColumn40;

        block.Rotate(heights);

        var after = block.sandPixels.Select(g => (g.x, g.y)).ToArray();
        Assert.Equal(turns, !before.SequenceEqual(after));
    }

    [Fact]
    public void TheTurnIsAQuarterTurnCounterClockwise()
    {
        // A grain right of the centre ends up above it.
        var grains = Rect(50, 57, 100, 107).Concat(Rect(58, 65, 100, 107)).ToArray();
        var block = Block(grains);
        var (cx, cy) = block.CalculateBlockCenter();
        var rightmost = grains.First(g => g.x == 65 && g.y == 100);

        block.Rotate(NoSand);

        // The centre is (57, 103), so the grain at (65, 100) goes to (60, 111).
        Assert.Equal((cx + cy - 100, cy - cx + 65), (rightmost.x, rightmost.y));
        Assert.True(rightmost.y > cy);
    }
}
