namespace Grainbridge.Desktop.Rendering;

/// <summary>How far each character advances, in pixels at the font's base size.</summary>
public interface IGlyphMetrics
{
    float BaseSize { get; }

    float Advance(int codepoint);

    /// <summary>Makes ready the glyphs of <paramref name="codepoints"/> that are not yet, before they are measured.</summary>
    void Require(ReadOnlySpan<int> codepoints)
    {
    }
}
