using System.Numerics;
using Grainbridge.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop.Rendering;

/// <summary>Draws laid-out text with the game font: lines aligned in a box, the block centred vertically or from the top.</summary>
public sealed unsafe class TextDrawer(GameFont font)
{
    /// <summary>Line advance in font sizes: the font's line box is one em, which would set lines touching.</summary>
    public const float LineSpacing = 1.2f;

    public void Draw(TextLayout layout, Rectangle box, float fontSize, TextAlign align, Raylib_cs.Color tint, bool centreVertically = true)
    {
        if (fontSize <= 0.5f || tint.A == 0)
        {
            return;
        }

        float lineHeight = fontSize * LineSpacing;
        float y = centreVertically ? box.Y + (box.Height - layout.LineCount * lineHeight) / 2 : box.Y;
        fixed (int* codepoints = layout.Codepoints)
        {
            for (int i = 0; i < layout.LineCount; i++, y += lineHeight)
            {
                var (start, length) = layout.Line(i);
                if (length == 0)
                {
                    continue;
                }

                float x = TextLayout.AlignedX(align, box.X, box.Width, layout.LineWidth(i, fontSize, font));
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                DrawTextCodepoints(font.Font, codepoints + start, length, at, fontSize, 0, tint);
            }
        }
    }
}
