using Grainbridge.Engine.Interface;
using Raylib_cs;

namespace Grainbridge.Desktop.Rendering;

/// <summary>
/// Records the immediate-mode labels, in window pixels, anchored to the upper left of their rectangles,
/// inset by a small margin: the font's digits and brackets rise above its em box, and a label at the
/// window's top edge would lose their tops.
/// </summary>
public sealed class GuiDrawer(GameFont font, TextDrawer text)
{
    /// <summary>The inset, in font sizes.</summary>
    public const float Margin = 0.2f;

    private readonly TextLayout _layout = new();

    public void Record(ImmediateGui gui, DrawList list)
    {
        var labels = gui.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.Text.Length == 0)
            {
                continue;
            }

            _layout.Update(label.Text, font);
            float inset = label.FontSize * Margin;
            var box = new Rectangle(label.X + inset, label.Y + inset, label.Width - inset, label.Height);
            text.Record(list, _layout, box, label.FontSize, TextAlign.Left, ColorConversion.ToRaylib(label.Color), centreVertically: false);
        }
    }
}
