using System.Numerics;
using Grainbridge.Engine.Interface;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Grainbridge.Desktop.Rendering;

/// <summary>Records laid-out text in the game font: lines aligned in a box, the block centred vertically or from the top.</summary>
public sealed class TextDrawer(GameFont font)
{
    /// <summary>Line advance in font sizes: the font's line box is one em, which would set lines touching.</summary>
    public const float LineSpacing = 1.2f;

    public void Record(DrawList list, TextLayout layout, Rectangle box, float fontSize, TextAlign align, Color tint, bool centreVertically = true)
    {
        if (fontSize <= 0.5f || tint.A == 0)
        {
            return;
        }

        float lineHeight = fontSize * LineSpacing;
        float y = centreVertically ? box.Y + (box.Height - layout.LineCount * lineHeight) / 2 : box.Y;
        for (int i = 0; i < layout.LineCount; i++, y += lineHeight)
        {
            var (start, length) = layout.Line(i);
            if (length == 0)
            {
                continue;
            }

            float width = layout.LineWidth(i, fontSize, font);
            float x = TextLayout.AlignedX(align, box.X, box.Width, width);
            list.Text(layout.Codepoints.AsSpan(start, length), new Vector2(MathF.Round(x), MathF.Round(y)), fontSize, width, tint);
        }
    }
}
