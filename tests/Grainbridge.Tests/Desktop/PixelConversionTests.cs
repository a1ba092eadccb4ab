/*
 * Checks how the game's float colours become bytes for drawing: single channels, a whole pixel
 * buffer turned upside down, and one colour with alpha and brightness applied.
 */
using Grainbridge.Desktop.Rendering;
using Grainbridge.Engine.Graphics;

namespace Grainbridge.Tests.Desktop;

public class PixelConversionTests
{
    /// <summary>
    /// Scaling is by 255 with rounding: 0.5 gives 127.5 and so 128, 0.499 gives 127.2 and so 127.
    /// NaN needs its own row because it passes through an ordinary clamp.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0.499f, 127)]
    [InlineData(1.7f, 255)]
    [InlineData(-0.2f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 255)]
    public void ChannelsRoundAndClamp(float channel, byte expected) => Assert.Equal(expected, ColorConversion.ToByte(channel));

    [Fact]
    public void TheBottomRowOfTheGameBecomesTheLastRowUploaded()
    {
        // 2 x 3: element x + 2·y, y = 0 the bottom row.
        var pixels = new[]
        {
            new Color(1, 0, 0), new Color(0, 1, 0),
            new Color(0, 0, 1), new Color(1, 1, 1, 0.5f),
            new Color(0, 0, 0, 0), new Color(0.2f, 0.4f, 0.6f, 0.8f),
        };
        var rgba = new byte[2 * 3 * 4];

        PixelConversion.ToRgba8TopDown(pixels, 2, 3, rgba);

        // Rows swap places while pixels keep their order within a row.
        Assert.Equal(
            new byte[]
            {
                0, 0, 0, 0, 51, 102, 153, 204,
                0, 0, 255, 255, 255, 255, 255, 128,
                255, 0, 0, 255, 0, 255, 0, 255,
            },
            rgba);
    }

    [Fact]
    public void TooSmallBuffersAreRefusedRatherThanOverrun()
    {
        // A 2 x 3 image needs 6 colours and 24 bytes; each call is short by just one.
        Assert.Throws<ArgumentException>(() => PixelConversion.ToRgba8TopDown(new Color[6], 2, 3, new byte[23]));
        Assert.Throws<ArgumentException>(() => PixelConversion.ToRgba8TopDown(new Color[5], 2, 3, new byte[24]));
    }

    [Fact]
    public void ColoursTakeGroupAlphaAndPressedDarkening()
    {
        var c = ColorConversion.ToRaylib(new Color(1f, 0.5f, 0.2f, 0.8f), alpha: 0.5f, brightness: 0.5f);

        // Brightness scales the colour but not alpha: green is 0.5 · 0.5 · 255 = 63.75, so 64, and
        // alpha is 0.8 · 0.5 · 255 = 102.
        Assert.Equal((128, 64, 26, 102), (c.R, c.G, c.B, c.A));
    }
}
