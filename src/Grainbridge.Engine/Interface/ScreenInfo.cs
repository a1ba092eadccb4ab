using System.Numerics;

namespace Grainbridge.Engine.Interface;

/// <summary>
/// The window in pixels and the portrait reference layout that is letterboxed into it.
/// Screen positions have y upwards (0 at the bottom edge); layout positions have y downwards.
/// </summary>
public sealed class ScreenInfo
{
    public static readonly Vector2 ReferenceSize = new(540, 960);

    public int Width { get; private set; } = (int)ReferenceSize.X;

    public int Height { get; private set; } = (int)ReferenceSize.Y;

    /// <summary>Window pixels per layout unit.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Top-left corner of the layout in window pixels (y downwards).</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>The part of the window the game may draw on, in pixels: the letterboxed layout.</summary>
    public Vector2 SafeAreaSize => ReferenceSize * Scale;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Scale = Math.Min(Width / ReferenceSize.X, Height / ReferenceSize.Y);
        Offset = new Vector2((Width - ReferenceSize.X * Scale) / 2, (Height - ReferenceSize.Y * Scale) / 2);
    }

    public Vector2 ScreenToLayout(Vector2 screenYUp)
    {
        var yDown = new Vector2(screenYUp.X, Height - screenYUp.Y);
        return (yDown - Offset) / Scale;
    }

    public Vector2 LayoutToScreen(Vector2 layout)
    {
        var yDown = layout * Scale + Offset;
        return new Vector2(yDown.X, Height - yDown.Y);
    }
}
