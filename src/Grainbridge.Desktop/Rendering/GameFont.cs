using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop.Rendering;

/// <summary>
/// The shipped font, rasterized once at a large base size for exactly the characters it covers
/// (charset.txt beside it) and drawn scaled with bilinear filtering.
/// </summary>
public sealed unsafe class GameFont : IGlyphMetrics, IDisposable
{
    public const string FontFile = "GrainbridgeSans-Regular.ttf";
    public const string CharsetFile = "charset.txt";
    public const int RasterSize = 96;

    private readonly Dictionary<int, float> _advances = new();
    private readonly float _fallbackAdvance;
    private readonly bool _owned;

    private GameFont(Font font, bool owned)
    {
        Font = font;
        _owned = owned;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            _advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
        }

        // raylib draws a missing character as '?'.
        _fallbackAdvance = _advances.GetValueOrDefault('?', font.BaseSize / 2f);
    }

    public Font Font { get; }

    public float BaseSize => Font.BaseSize;

    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    /// <summary>Loads the font from <paramref name="directory"/>; falls back to raylib's own (ASCII only) with one line on <paramref name="log"/>.</summary>
    public static GameFont Load(string directory, TextWriter log)
    {
        string fontPath = Path.Combine(directory, FontFile);
        string charsetPath = Path.Combine(directory, CharsetFile);
        if (File.Exists(fontPath) && File.Exists(charsetPath))
        {
            int[] codepoints = File.ReadAllText(charsetPath).EnumerateRunes()
                .Select(r => r.Value)
                .Where(cp => cp >= ' ')
                .Distinct()
                .ToArray();
            var font = LoadFontEx(fontPath, RasterSize, codepoints, codepoints.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new GameFont(font, owned: true);
            }
        }

        log.WriteLine($"The font {fontPath} could not be loaded: texts use raylib's built-in font, without CJK characters.");
        return new GameFont(GetFontDefault(), owned: false);
    }

    public float Advance(int codepoint) => _advances.TryGetValue(codepoint, out float a) ? a : _fallbackAdvance;

    public void Dispose()
    {
        if (_owned)
        {
            UnloadFont(Font);
        }
    }
}
