/*
 * Works out where the banner lands in layout units for several window shapes and compares that
 * rectangle with the buttons and the board frame. BannerInLayout does the conversion, using a
 * ScreenInfo of its own, so the running game is never resized; it only supplies the rectangles,
 * already in layout units.
 */
using System.Numerics;
using Grainbridge.Engine.Interface;
using Grainbridge.Scenes;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Screens;

/// <summary>
/// The banner sits at the bottom centre of the window, 320x50 density-independent pixels, one of which
/// is one layout unit. Whatever the window's aspect, it must cover no control of any screen and no part
/// of the board.
/// </summary>
public class BannerRoomTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(800, 2000)]
    [InlineData(500, 600)]
    public void NoControlAndNoPartOfTheBoardLiesUnderTheBanner(int width, int height)
    {
        using var game = TestGame.Boot();
        game.Step();
        var screen = new ScreenInfo();
        screen.Resize(width, height);
        var banner = BannerInLayout(screen);
        // The banner either lies in the strip kept free for it or starts below the layout
        // altogether, in the window's margin.
        Assert.True(Inside(banner, GameSceneBuilder.BannerStrip) || banner.Y >= ScreenInfo.ReferenceSize.Y, $"banner at {banner}");

        // Buttons the size of the whole layout are left out, since they would overlap a banner
        // placed anywhere in it.
        var controls = game.Runtime.FindAll<Button>()
            .Select(b => b.GameObject)
            .Where(o => o.Size != ScreenInfo.ReferenceSize)
            .ToList();
        Assert.Contains(controls, o => o.Name == "BtnLeft");
        Assert.Contains(controls, o => o.Name == "LoseMainContinue");
        foreach (var control in controls)
        {
            Assert.False(Overlap(control.WorldRect, banner), $"{control.Name} at {control.WorldRect} lies under the banner at {banner}");
        }

        var board = game.Object("BoardFrame").WorldRect;
        Assert.False(Overlap(board, banner), $"the board at {board} lies under the banner");
    }

    private static LayoutRect BannerInLayout(ScreenInfo screen)
    {
        // Density equals the layout scale because one dp is one layout unit. With a scale of 2, a
        // 1080x1920 window is 540x960 dp, so the banner's corner is (110, 910) dp, or pixel (220,
        // 1820); taking off the offset and dividing by the scale gives layout units.
        float density = screen.Scale;
        var dp = new Vector2(screen.Width, screen.Height) / density;
        var topLeftPixels = new Vector2((dp.X - 320) / 2, dp.Y - 50) * density;
        var topLeft = (topLeftPixels - screen.Offset) / screen.Scale;
        return new LayoutRect(topLeft.X, topLeft.Y, 320, 50);
    }

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(LayoutRect a, LayoutRect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// Allows 0.01 for float rounding. The bottom edge is not compared, so a banner reaching below
    /// the strip still counts as inside.
    /// </summary>
    private static bool Inside(LayoutRect inner, LayoutRect outer) =>
        inner.X >= outer.X - 0.01f && inner.Right <= outer.Right + 0.01f && inner.Y >= outer.Y - 0.01f;
}
