/*
 * Checks the scrolling backdrop in two ways: how far its texture offset moves over game time, and
 * whether its generated sand tile can repeat without a visible edge. The first test attaches the
 * scroller to an image, sets the clock's time scale, steps some seconds and reads the offset. The
 * second compares pixel rows and columns across the wrap with neighbours inside the tile, using
 * the difference helpers at the end.
 */
using System.Numerics;
using Grainbridge.Engine.Graphics;

using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Boot;

public class ScrollingBackgroundTests
{
    /// <summary>
    /// The expected offset is speed times scaled time, keeping only the fraction: 0.1 * 2.5 = 0.25,
    /// 0.4 * 3.5 = 1.4 wraps to 0.4, and 0.1 * 12.5 = 1.25 wraps to 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 2.5, 0.25f)]
    [InlineData(0.4f, 1f, 3.5, 0.4f)]
    [InlineData(0.1f, 1f, 12.5, 0.25f)]
    // Game time: at half speed 5 s of frames are 2.5 s of scrolling.
    [InlineData(0.1f, 0.5f, 5.0, 0.25f)]
    public void TextureOffsetRunsAlongTheDiagonalAndWraps(float scrollSpeed, float timeScale, double realSeconds, float expected)
    {
        using var engine = new EngineFixture();
        var image = engine.AddImage("Backdrop");
        ScrollingBackground.Attach(image, scrollSpeed);
        engine.Runtime.Clock.TimeScale = timeScale;

        engine.Host.StepSeconds(realSeconds);

        Assert.Equal(expected, image.TextureOffset.X, 3);
        // Compared without a tolerance: both axes must hold the very same value, or the motion
        // leaves the diagonal.
        Assert.Equal(image.TextureOffset.X, image.TextureOffset.Y);
    }

    [Fact]
    public void SandTileRepeatsWithoutASeam()
    {
        using var engine = new EngineFixture();
        var image = engine.AddImage("Backdrop", new Vector2(540, 960));
        ScrollingBackground.Attach(image);
        var texture = image.Sprite!.Value.Texture;
        int n = SandGrainTexture.Size;

        Assert.Equal(WrapMode.Repeat, texture.Wrap);
        Assert.Equal((n, n), (texture.Width, texture.Height));
        // Across the wrap, neighbouring rows and columns differ no more than neighbours inside the tile do.
        double inside = 0;
        for (int i = 0; i < n - 1; i++)
        {
            inside += ColumnDifference(texture, i, i + 1) + RowDifference(texture, i, i + 1);
        }

        // The loop adds n - 1 column pairs and n - 1 row pairs, so this turns the sum into the
        // mean difference of one pair.
        inside /= 2 * (n - 1);
        Assert.InRange(ColumnDifference(texture, n - 1, 0), 0, 1.5 * inside);
        Assert.InRange(RowDifference(texture, n - 1, 0), 0, 1.5 * inside);
    }

    private static double ColumnDifference(Texture2D t, int a, int b) =>
        Enumerable.Range(0, t.Height).Average(y => Distance(t.GetPixel(a, y), t.GetPixel(b, y)));

    private static double RowDifference(Texture2D t, int a, int b) =>
        Enumerable.Range(0, t.Width).Average(x => Distance(t.GetPixel(x, a), t.GetPixel(x, b)));

    /// <summary>
    /// Sums the absolute differences of red, green and blue; alpha is left out.
    /// </summary>
    private static double Distance(Color p, Color q) => Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);
}
