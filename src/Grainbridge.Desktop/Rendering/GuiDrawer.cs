using Grainbridge.Engine;
using Raylib_cs;

namespace Grainbridge.Desktop.Rendering;

/// <summary>Draws the immediate-mode labels, in window pixels, anchored to the upper left of their rectangles.</summary>
public sealed class GuiDrawer(GameFont font, TextDrawer text)
{
    private readonly TextLayout _layout = new();

    public void Draw(ImmediateGui gui)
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
            var box = new Rectangle(label.X, label.Y, label.Width, label.Height);
            text.Draw(_layout, box, label.FontSize, TextAlign.Left, ColorConversion.ToRaylib(label.Color), centreVertically: false);
        }
    }
}
