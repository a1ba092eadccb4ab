/*
 * Checks the static shape and shading data in KeySave and the colour arithmetic of GrainShading.
 * The rotation tests need a live EngineRuntime, whose seeded generator feeds RotateMatrixByAngle;
 * a second Random with the same seed predicts its draws. Matrices are compared as text built by
 * Rows, so a failure prints a readable shape.
 */
using Grainbridge.Engine;
using Grainbridge.Engine.Graphics;

namespace Grainbridge.Tests.Board;

public class KeySaveTests
{
    // Shape index, quarter turns -> rows of the expected matrix, top first.
    private static readonly Dictionary<(int shape, int turns), string> Turned = new()
    {
        [(2, 1)] = "1/1/1/1",
        [(2, 2)] = "1111",
        [(1, 1)] = "01/01/11",
        [(1, 2)] = "100/111",
        [(1, 3)] = "11/10/10",
        [(3, 1)] = "01/11/01",
        [(4, 1)] = "01/11/10",
        [(0, 1)] = "11/11",
        [(0, 2)] = "11/11",
        [(0, 3)] = "11/11",
    };

    [Fact]
    public void RandomShapesAreTheDrawnBaseShapeTurnedClockwise()
    {
        const int seed = 17;
        using var runtime = new EngineRuntime(new EngineOptions { Seed = seed });
        var predict = new Random(seed);
        var seen = new HashSet<(int, int)>();
        for (int call = 0; call < 400; call++)
        {
            // The draw order matters: quarter turns first, then shape. Swapping these two lines
            // would put the prediction out of step with the runtime's generator.
            int turns = predict.Next(0, 4);
            int shape = predict.Next(0, 5);
            var matrix = KeySave.RotateMatrixByAngle();

            Assert.Equal(shape, KeySave.RandomBlock);
            if (turns == 0)
            {
                // With zero turns the caller gets the shared base array itself, so writing into
                // the result would alter the base shape for later calls.
                Assert.Same(KeySave.BlockBase[shape], matrix);
            }

            if (Turned.TryGetValue((shape, turns), out var expected))
            {
                Assert.Equal(expected, Rows(matrix));
                seen.Add((shape, turns));
            }
        }

        // Guards against a vacuous pass: the 400 draws must have hit all ten listed combinations.
        Assert.Equal(Turned.Count, seen.Count);
    }

    [Fact]
    public void BaseShapesAreNeverModifiedByTurning()
    {
        using var runtime = new EngineRuntime(new EngineOptions { Seed = 3 });
        for (int i = 0; i < 100; i++)
        {
            KeySave.RotateMatrixByAngle();
        }

        Assert.Equal(["11/11", "111/001", "1111", "111/010", "110/011"], KeySave.BlockBase.Select(Rows));
    }

    [Theory]
    [InlineData(0.95f, 1, 1.0f)]
    [InlineData(0.05f, -1, 0.0f)]
    [InlineData(0.5f, 1, 0.6f)]
    [InlineData(0.5f, -1, 0.4f)]
    [InlineData(0.3f, 0, 0.3f)]
    public void ShadingMovesEachChannelByATenthAndClamps(float channel, int value, float expected)
    {
        // A channel of 0.95 plus a tenth would be 1.05 and is held at 1; alpha stays at 0.5.
        var shaded = GrainShading.Shade(new Color(channel, channel, channel, 0.5f), value);

        Assert.Equal(expected, shaded.r, 5);
        Assert.Equal(expected, shaded.g, 5);
        Assert.Equal(expected, shaded.b, 5);
        Assert.Equal(0.5f, shaded.a);
    }

    [Fact]
    public void EveryShadingPatternIsABevel()
    {
        foreach (var p in KeySave.ColorPixel)
        {
            for (int k = 0; k < 8; k++)
            {
                Assert.Equal(1, p[0, k]);
                Assert.Equal(1, p[k, 0]);
                // Cell [7, 0] belongs to the light left edge, so the dark bottom row starts at
                // column 1.
                Assert.Equal(k == 0 ? 1 : -1, p[7, k]);
                Assert.Equal(k == 0 ? 1 : -1, p[k, 7]);
            }
        }
    }

    private static string Rows(int[,] m)
    {
        var rows = new List<string>();
        for (int r = 0; r < m.GetLength(0); r++)
        {
            var row = "";
            for (int c = 0; c < m.GetLength(1); c++)
            {
                row += m[r, c];
            }

            rows.Add(row);
        }

        return string.Join("/", rows);
    }
}
