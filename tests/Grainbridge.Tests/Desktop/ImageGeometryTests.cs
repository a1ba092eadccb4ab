/*
 * Checks the arithmetic that places images: the visible part of a filled image, the source part of
 * a texture, the roundness of corners, and the move from layout to window coordinates. It works on
 * plain numbers and opens no window.
 */
using System.Numerics;
using Grainbridge.Desktop.Rendering;
using Grainbridge.Engine.Interface;
using Raylib_cs;

namespace Grainbridge.Tests.Desktop;

public class ImageGeometryTests
{
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 10, 20, 25, 40)]
    [InlineData(FillMethod.Horizontal, 1f, 10, 20, 100, 40)]
    [InlineData(FillMethod.Vertical, 0.25f, 10, 50, 100, 10)]
    [InlineData(FillMethod.Vertical, 0f, 10, 60, 100, 0)]
    [InlineData(FillMethod.Vertical, 1.5f, 10, 20, 100, 40)]
    public void FillsGrowFromTheLeftOrFromTheBottom(FillMethod method, float fill, float x, float y, float w, float h)
    {
        // A vertical fill keeps the bottom edge at 60: a quarter of 40 is 10 high, so y is 50. The
        // amount is capped, so 1.5 gives the full rectangle.
        var visible = ImageGeometry.FillRect(new Rectangle(10, 20, 100, 40), fill, method);

        Assert.Equal(new Rectangle(x, y, w, h), visible);
    }

    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0, 64, 32)]
    [InlineData(0.5f, 0, 1, 1, 32, 0, 64, 32)]
    [InlineData(0, 0.25f, 1, 1, 0, -8, 64, 32)]
    [InlineData(0, 0, 2, 0.5f, 0, 16, 128, 16)]
    public void TextureOffsetAndTilingPickTheSourceFromTheBottomUp(float ox, float oy, float tx, float ty, float x, float y, float w, float h)
    {
        // Offsets count upwards while source y counts downwards, so y is 32 × (1 − offset −
        // tiling): an offset of 0.25 with tiling 1 gives −8, and no offset with tiling 0.5 gives
        // 16.
        var source = ImageGeometry.SourceRect(64, 32, new Vector2(ox, oy), new Vector2(tx, ty));

        Assert.Equal(new Rectangle(x, y, w, h), source);
    }

    [Theory]
    [InlineData(200, 100, 25, 0.5f)]
    [InlineData(100, 200, 25, 0.5f)]
    [InlineData(200, 100, 80, 1f)]
    [InlineData(200, 100, 0, 0f)]
    [InlineData(0, 100, 10, 0f)]
    public void CornerRadiusBecomesRoundnessOfTheShorterSide(float w, float h, float radius, float expected)
    {
        // Roundness is twice the radius over the shorter side, at most 1: 50 / 100 gives 0.5, and
        // 160 / 100 gives 1. A side of zero gives 0.
        Assert.Equal(expected, ImageGeometry.Roundness(new Rectangle(0, 0, w, h), radius), 4);
    }

    [Fact]
    public void LayoutRectanglesLandInsideTheLetterbox()
    {
        var screen = new ScreenInfo();
        screen.Resize(1080, 960);

        var r = LayoutMapping.ToWindow(new LayoutRect(0, 0, 540, 960), screen, shift: new Vector2(10, -5));

        // Scale 1, centred horizontally: 270 px bars on each side.
        Assert.Equal(new Rectangle(280, -5, 540, 960), r);
    }
}
