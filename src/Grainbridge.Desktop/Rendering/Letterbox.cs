/*
 * Derives the reference layout's window edges from the screen's offset and scale and records
 * opaque bars over the margins, after the sprites and canvases they must cover.
 */
using Grainbridge.Engine.Interface;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Grainbridge.Desktop.Rendering;

/// <summary>Covers the window outside the reference layout, hiding whatever was drawn past its edges.</summary>
public static class Letterbox
{
    public static readonly Color BarColor = new(0, 0, 0, 255);

    public static void Record(ScreenInfo screen, DrawList list)
    {
        float left = screen.Offset.X;
        float top = screen.Offset.Y;
        float right = left + ScreenInfo.ReferenceSize.X * screen.Scale;
        float bottom = top + ScreenInfo.ReferenceSize.Y * screen.Scale;
        if (left > 0)
        {
            // The second bar runs to the window's edge: with left 100, right 900 and width 1000,
            // the bars span 0 to 100 and 900 to 1000.
            list.Rectangle(new(0, 0, left, screen.Height), BarColor);
            list.Rectangle(new(right, 0, screen.Width - right, screen.Height), BarColor);
        }

        if (top > 0)
        {
            list.Rectangle(new(0, 0, screen.Width, top), BarColor);
            list.Rectangle(new(0, bottom, screen.Width, screen.Height - bottom), BarColor);
        }
    }
}
