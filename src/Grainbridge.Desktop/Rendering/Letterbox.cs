using Grainbridge.Engine;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop.Rendering;

/// <summary>Covers the window outside the reference layout, hiding whatever was drawn past its edges.</summary>
public static class Letterbox
{
    public static readonly Raylib_cs.Color BarColor = new(0, 0, 0, 255);

    public static void Draw(ScreenInfo screen)
    {
        float left = screen.Offset.X;
        float top = screen.Offset.Y;
        float right = left + ScreenInfo.ReferenceSize.X * screen.Scale;
        float bottom = top + ScreenInfo.ReferenceSize.Y * screen.Scale;
        if (left > 0)
        {
            DrawRectangleRec(new(0, 0, left, screen.Height), BarColor);
            DrawRectangleRec(new(right, 0, screen.Width - right, screen.Height), BarColor);
        }

        if (top > 0)
        {
            DrawRectangleRec(new(0, 0, screen.Width, top), BarColor);
            DrawRectangleRec(new(0, bottom, screen.Width, screen.Height - bottom), BarColor);
        }
    }
}
