using System.Numerics;
using Grainbridge.Engine.Interface;
using Raylib_cs;

namespace Grainbridge.Desktop.Rendering;

/// <summary>From the reference layout (units, y downwards) to window pixels (y downwards, as raylib draws).</summary>
public static class LayoutMapping
{
    public static Rectangle ToWindow(LayoutRect rect, ScreenInfo screen, Vector2 shift = default) => new(
        screen.Offset.X + (rect.X + shift.X) * screen.Scale,
        screen.Offset.Y + (rect.Y + shift.Y) * screen.Scale,
        rect.Width * screen.Scale,
        rect.Height * screen.Scale);
}
