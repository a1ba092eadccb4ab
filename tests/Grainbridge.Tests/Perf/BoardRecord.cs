using Grainbridge.Engine.Graphics;

namespace Grainbridge.Tests.Perf;

/// <summary>
/// What a board looks like after each step of a run: the store's columns in order, the falling
/// block's grains, and every cell and buffer element; two runs led through the same steps, one the
/// game's way and one the plain way, must record the same.
/// </summary>
internal sealed class BoardRecord
{
    public List<Snapshot> Steps { get; } = new();

    public void Add(PlayerController board)
    {
        var cells = board.sandPixels.Cast<SandPixel>().ToArray();
        Steps.Add(new Snapshot(
            board.sandsManager.typeColPixelSands.SelectMany(c => c.sandPixels).Select(g => (g.x, g.y, g.IndexColor, g.color)).ToArray(),
            board.bolbs.Alive ? board.bolbs.sandPixels.Select(g => (g.x, g.y, g.IndexColor)).ToArray() : [],
            cells.Select(c => c.IndexColor).ToArray(),
            cells.Select(c => c.IsSand).ToArray(),
            cells.Select(c => c.color).ToArray(),
            (Color[])board.sandPixelsColor.Clone()));
    }

    public static void AssertSame(BoardRecord plain, BoardRecord game)
    {
        Assert.Equal(plain.Steps.Count, game.Steps.Count);
        for (int step = 0; step < plain.Steps.Count; step++)
        {
            var (expected, actual) = (plain.Steps[step], game.Steps[step]);
            Assert.True(expected.Store.SequenceEqual(actual.Store), $"step {step}: the store differs");
            Assert.True(expected.Block.SequenceEqual(actual.Block), $"step {step}: the falling block differs");
            Assert.True(expected.Index.SequenceEqual(actual.Index), $"step {step}: the colour map differs");
            Assert.True(expected.Sand.SequenceEqual(actual.Sand), $"step {step}: the landed-sand map differs");
            Assert.True(expected.CellColour.SequenceEqual(actual.CellColour), $"step {step}: the cells' colours differ");
            Assert.True(expected.Buffer.SequenceEqual(actual.Buffer), $"step {step}: the colour buffer differs");
        }
    }

    /// <summary>The board after one step; the cells are in the grid's order, x * height + y.</summary>
    public sealed record Snapshot(
        (int x, int y, int index, Color colour)[] Store,
        (int x, int y, int index)[] Block,
        int[] Index,
        bool[] Sand,
        Color[] CellColour,
        Color[] Buffer);
}
