using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Grainbridge.Desktop.Rendering;

/// <summary>
/// The shipped fonts, rasterized at a large base size and drawn scaled with bilinear filtering. The
/// game's own font is loaded whole at start; a character only a font for names carries (a player's
/// name in Greek or Chinese) is rasterized the first time a text needs it, with the others that text
/// needs at once, onto a small page of its own. A character no font carries is drawn as an empty box.
/// </summary>
public sealed unsafe class GameFont : IGlyphMetrics, IDisposable
{
    public const int RasterSize = 96;

    /// <summary>A box's advance, in font sizes.</summary>
    private const float BoxAdvance = 0.6f;

    private readonly List<Font> _pages = new();
    private readonly Dictionary<int, (int Page, float Advance)> _glyphs = new();
    private readonly HashSet<int> _boxed = new();
    private readonly List<NameFont> _nameFonts;
    private readonly List<int> _wanted = new();
    private readonly Action<string> _note;
    private readonly bool _owned;

    private GameFont(Font font, bool owned, FontCoverage coverage, Action<string> note)
    {
        Font = font;
        _owned = owned;
        _note = note;
        _nameFonts = coverage.Names.Select(n => new NameFont(n.Path, n.Codepoints)).ToList();
        AddPage(font);
    }

    /// <summary>The game's own font (raylib's built-in one if it could not be loaded).</summary>
    public Font Font { get; }

    public float BaseSize => Font.BaseSize;

    /// <summary>How many characters have been loaded since start, and the time it took (the stall it cost frames).</summary>
    public (int Characters, TimeSpan Time) LoadedLater { get; private set; }

    /// <summary>
    /// Loads the fonts in <paramref name="directory"/>; without the game's font, raylib's own (ASCII only),
    /// with one line on <paramref name="log"/>. <paramref name="note"/> hears of characters loaded or boxed later.
    /// </summary>
    public static GameFont Load(string directory, TextWriter log, Action<string> note)
    {
        var coverage = FontCoverage.Load(directory);
        if (coverage.OwnFontPath is { } path)
        {
            var font = LoadFontEx(path, RasterSize, coverage.Own, coverage.Own.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new GameFont(font, owned: true, coverage, note);
            }
        }

        log.WriteLine($"The font {Path.Combine(directory, FontCoverage.OwnFont)} could not be loaded: texts use raylib's built-in font, without CJK characters.");
        return new GameFont(GetFontDefault(), owned: false, coverage, note);
    }

    public float Advance(int codepoint) => _glyphs.TryGetValue(codepoint, out var glyph) ? glyph.Advance : BoxAdvance * BaseSize;

    /// <summary>Whether <paramref name="codepoint"/> is drawn from a font (else as a box).</summary>
    public bool HasGlyph(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>Rasterizes the characters of <paramref name="codepoints"/> that a font for names carries and that are not loaded yet: one page per font.</summary>
    public void Require(ReadOnlySpan<int> codepoints)
    {
        for (int f = 0; f < _nameFonts.Count; f++)
        {
            _wanted.Clear();
            foreach (int cp in codepoints)
            {
                if (!_glyphs.ContainsKey(cp) && !_boxed.Contains(cp) && !_wanted.Contains(cp) && _nameFonts[f].Codepoints.Contains(cp))
                {
                    _wanted.Add(cp);
                }
            }

            if (_wanted.Count > 0)
            {
                LoadPage(f);
            }
        }

        foreach (int cp in codepoints)
        {
            if (!_glyphs.ContainsKey(cp) && _boxed.Add(cp))
            {
                _note($"No font of the game carries {Describe(cp)}: it is drawn as a box.");
            }
        }
    }

    /// <summary>Draws a line of characters from the left of <paramref name="at"/> (its top), at <paramref name="size"/> pixels.</summary>
    public void Draw(int* codepoints, int count, Vector2 at, float size, Color tint)
    {
        bool ownOnly = true;
        for (int i = 0; i < count && ownOnly; i++)
        {
            ownOnly = _glyphs.TryGetValue(codepoints[i], out var glyph) && glyph.Page == 0;
        }

        if (ownOnly)
        {
            DrawTextCodepoints(Font, codepoints, count, at, size, 0, tint);
            return;
        }

        float scale = size / BaseSize;
        var pen = at;
        for (int i = 0; i < count; i++)
        {
            int cp = codepoints[i];
            if (_glyphs.TryGetValue(cp, out var glyph))
            {
                DrawTextCodepoint(_pages[glyph.Page], cp, pen, size, tint);
            }
            else
            {
                DrawBox(pen, size, tint);
            }

            pen.X += Advance(cp) * scale;
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < _pages.Count; i++)
        {
            if (i > 0 || _owned)
            {
                UnloadFont(_pages[i]);
            }
        }
    }

    private static void DrawBox(Vector2 pen, float size, Color tint)
    {
        float thickness = MathF.Max(1f, size / 14f);
        DrawRectangleLinesEx(new Rectangle(pen.X + 0.08f * size, pen.Y + 0.14f * size, 0.44f * size, 0.72f * size), thickness, tint);
    }

    private void LoadPage(int fontIndex)
    {
        long start = Stopwatch.GetTimestamp();
        var nameFont = _nameFonts[fontIndex];
        string path = nameFont.Path;
        byte[] data;
        try
        {
            data = nameFont.Data.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _note($"The font {path} could not be read ({e.Message}): its characters are drawn as boxes.");
            nameFont.Codepoints = [];
            return;
        }

        var wanted = _wanted.ToArray();
        var page = Rasterize(data, wanted);
        if (page.GlyphCount == 0 || page.Texture.Id == 0)
        {
            _note($"The font {path} could not be rasterized: its characters are drawn as boxes.");
            nameFont.Codepoints = [];
            return;
        }

        SetTextureFilter(page.Texture, TextureFilter.Bilinear);
        AddPage(page);
        var took = Stopwatch.GetElapsedTime(start);
        LoadedLater = (LoadedLater.Characters + page.GlyphCount, LoadedLater.Time + took);
        _note(string.Create(CultureInfo.InvariantCulture, $"Font: {page.GlyphCount} character(s) loaded from {Path.GetFileName(path)} in {took.TotalMilliseconds:0.0} ms: {Text(wanted)}"));
    }

    /// <summary>
    /// A font of just <paramref name="codepoints"/>, its atlas packed by rectangles: raylib's row packing
    /// (what loading from memory uses) gives each row one size of height, and an accented capital taller
    /// than that (Ǻ, Ἄ) is written past the end of the atlas.
    /// </summary>
    private static Font Rasterize(byte[] data, int[] codepoints)
    {
        const int padding = 4;
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
        {
            glyphs = LoadFontData(bytes, data.Length, RasterSize, cps, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return default;
        }

        Rectangle* recs;
        // The atlas is sized for glyphs one size tall; the extra half leaves room for the taller ones.
        var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, RasterSize * 3 / 2, padding, 1);
        var font = new Font
        {
            BaseSize = RasterSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = padding,
            Texture = LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        UnloadImage(atlas);
        return font;
    }

    private void AddPage(Font font)
    {
        int page = _pages.Count;
        _pages.Add(font);
        float toBase = BaseSize / font.BaseSize;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
            _glyphs.TryAdd(glyph.Value, (page, advance * toBase));
        }
    }

    private static string Text(int[] codepoints) => string.Concat(codepoints.Select(cp => char.ConvertFromUtf32(cp)));

    private static string Describe(int codepoint) => Rune.IsValid(codepoint) && !Rune.IsControl(new Rune(codepoint))
        ? string.Create(CultureInfo.InvariantCulture, $"{char.ConvertFromUtf32(codepoint)} (U+{codepoint:X4})")
        : string.Create(CultureInfo.InvariantCulture, $"U+{codepoint:X4}");

    /// <summary>A font for names: its file is read in the background from the start, so the frame that first needs it only rasterizes.</summary>
    private sealed class NameFont(string path, HashSet<int> codepoints)
    {
        public string Path { get; } = path;

        public HashSet<int> Codepoints { get; set; } = codepoints;

        public Task<byte[]> Data { get; } = Task.Run(() => File.ReadAllBytes(path));
    }
}
