using Grainbridge.Engine.Graphics;

namespace Grainbridge.Engine.Interface;

/// <summary>One label of the immediate-mode pass, in window pixels (y downwards from the top-left).</summary>
public readonly record struct GuiLabel(float X, float Y, float Width, float Height, string Text, int FontSize, Color Color);

/// <summary>Collects the labels that components draw in the immediate-mode pass; the host draws them.</summary>
public sealed class ImmediateGui
{
    private readonly List<GuiLabel> _labels = new();

    public IReadOnlyList<GuiLabel> Labels => _labels;

    public void Clear() => _labels.Clear();

    /// <summary>A label anchored to the upper left of its rectangle.</summary>
    public void Label(float x, float y, float width, float height, string text, int fontSize, Color color) =>
        _labels.Add(new GuiLabel(x, y, width, height, text, fontSize, color));
}
