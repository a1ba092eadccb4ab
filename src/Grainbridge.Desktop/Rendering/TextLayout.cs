using Grainbridge.Engine.Interface;

namespace Grainbridge.Desktop.Rendering;

/// <summary>
/// A text as lines of codepoints with their widths, rebuilt only when the text changes. NUL characters
/// (which the game uses as invisible padding) and carriage returns draw as nothing; a line feed starts
/// a new line; nothing wraps.
/// </summary>
public sealed class TextLayout
{
    private int[] _codepoints = new int[32];
    private readonly List<(int Start, int Length, float Width)> _lines = new(2);
    private string? _text;

    public int LineCount => _lines.Count;

    /// <summary>All kept codepoints, line after line; a line is a range of it.</summary>
    public int[] Codepoints => _codepoints;

    public (int Start, int Length) Line(int index) => (_lines[index].Start, _lines[index].Length);

    /// <summary>The line's width at <paramref name="fontSize"/> pixels.</summary>
    public float LineWidth(int index, float fontSize, IGlyphMetrics metrics) => _lines[index].Width * fontSize / metrics.BaseSize;

    /// <summary>Lays out <paramref name="text"/> unless it is the same string instance as last time.</summary>
    public void Update(string text, IGlyphMetrics metrics)
    {
        if (ReferenceEquals(text, _text))
        {
            return;
        }

        _text = text;
        _lines.Clear();
        int count = 0;
        int lineStart = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp is 0 or '\r')
            {
                continue;
            }

            if (cp == '\n')
            {
                _lines.Add((lineStart, count - lineStart, 0));
                lineStart = count;
                continue;
            }

            if (count == _codepoints.Length)
            {
                Array.Resize(ref _codepoints, count * 2);
            }

            _codepoints[count++] = cp;
        }

        _lines.Add((lineStart, count - lineStart, 0));

        // Measured once every glyph is there: one loaded now changes its advance.
        metrics.Require(_codepoints.AsSpan(0, count));
        for (int i = 0; i < _lines.Count; i++)
        {
            var (start, length, _) = _lines[i];
            float width = 0;
            for (int c = start; c < start + length; c++)
            {
                width += metrics.Advance(_codepoints[c]);
            }

            _lines[i] = (start, length, width);
        }
    }

    /// <summary>The left edge of a line of <paramref name="lineWidth"/> aligned in a box.</summary>
    public static float AlignedX(TextAlign align, float boxLeft, float boxWidth, float lineWidth) => align switch
    {
        TextAlign.Left => boxLeft,
        TextAlign.Right => boxLeft + boxWidth - lineWidth,
        _ => boxLeft + (boxWidth - lineWidth) / 2,
    };
}
