/*
 * Checks how TextLayout splits text into lines, measures them and aligns them. Update takes the
 * text and must come before the line queries; FixedMetrics stands in for a font, with round
 * advances that make the widths easy to work out by hand.
 */
using Grainbridge.Desktop.Rendering;
using Grainbridge.Engine.Interface;

namespace Grainbridge.Tests.Desktop;

public class TextLayoutTests
{
    /// <summary>Every character advances 10 px at base size 20, a CJK one 20 px.</summary>
    private sealed class FixedMetrics : IGlyphMetrics
    {
        public float BaseSize => 20;

        public float Advance(int codepoint) => codepoint > 0x2E80 ? 20 : 10;
    }

    [Theory]
    [InlineData("线\0\0", new[] { "线" })]
    [InlineData(" 关\0 12", new[] { " 关 12" })]
    [InlineData("\0", new[] { "" })]
    [InlineData("a\r\nb\n", new[] { "a", "b", "" })]
    [InlineData("😀x", new[] { "😀x" })]
    public void NulsAndCarriageReturnsDrawAsNothingAndLineFeedsBreak(string text, string[] lines)
    {
        var layout = new TextLayout();

        layout.Update(text, new FixedMetrics());

        var actual = Enumerable.Range(0, layout.LineCount).Select(i =>
        {
            // A line is a start and a length into one shared list of code points, so an emoji is
            // one entry there, though two chars in the string.
            var (start, length) = layout.Line(i);
            return string.Concat(layout.Codepoints.Skip(start).Take(length).Select(char.ConvertFromUtf32));
        });
        Assert.Equal(lines, actual);
    }

    [Fact]
    public void WidthsScaleWithTheFontSizeAndIgnoreNuls()
    {
        var metrics = new FixedMetrics();
        var layout = new TextLayout();

        // A NUL counted at 10 px would make this 140 instead of 120.
        layout.Update("经典\0:9", metrics);

        // (20 + 20 + 10 + 10) px at base size 20, drawn at 40.
        Assert.Equal(120f, layout.LineWidth(0, 40, metrics));
    }

    [Fact]
    public void ANewTextReplacesTheOldOne()
    {
        var metrics = new FixedMetrics();
        var layout = new TextLayout();

        // The longer text goes first, so anything left over from it would show in the second
        // layout.
        layout.Update(new string('x', 100), metrics);
        layout.Update("ab\ncd", metrics);

        Assert.Equal(2, layout.LineCount);
        // The line feed is not stored: a and b take entries 0 and 1, so the second line starts at
        // 2.
        Assert.Equal((2, 2), layout.Line(1));
        Assert.Equal(20f, layout.LineWidth(1, 20, metrics));
    }

    [Theory]
    [InlineData(TextAlign.Left, 100)]
    [InlineData(TextAlign.Center, 170)]
    [InlineData(TextAlign.Right, 240)]
    public void LinesAlignInTheirBox(TextAlign align, float expectedLeft) =>
        Assert.Equal(expectedLeft, TextLayout.AlignedX(align, boxLeft: 100, boxWidth: 200, lineWidth: 60));
}
