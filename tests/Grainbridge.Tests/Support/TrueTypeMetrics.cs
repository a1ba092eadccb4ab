/*
 * Parses a TrueType file's tables directly, so text widths can be worked out without opening a
 * window. The constructor finds the tables by tag, derives the scale from hhea, loads the advances
 * from hmtx and fills the character map from cmap. Draws and Advance then answer from those fields
 * alone. Numbers in the file are big-endian, and a missing table ends construction with a
 * KeyNotFoundException.
 */
using System.Buffers.Binary;
using Grainbridge.Desktop.Rendering;

namespace Grainbridge.Tests.Support;

/// <summary>
/// The shipped font's character map and advances, read from the file itself: which characters it
/// draws, and how far each advances at the game font's raster size, as the window's font loader
/// computes it (the advance scaled by the raster size over the line box, truncated to whole pixels).
/// </summary>
public sealed class TrueTypeMetrics : IGlyphMetrics
{
    private readonly Dictionary<int, int> _glyphs = new();
    private readonly ushort[] _advances;
    private readonly float _scale;

    public TrueTypeMetrics(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        var tables = new Dictionary<string, int>();
        int count = U16(file, 4);
        for (int i = 0; i < count; i++)
        {
            // The table directory follows a 12-byte header in 16-byte entries: the tag comes first
            // and the file offset 8 bytes in, so entry 2 starts at byte 44.
            int record = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(file, record, 4)] = (int)U32(file, record + 8);
        }

        int hhea = tables["hhea"];
        // Both values are signed and the descender is usually negative, so subtracting adds it:
        // 800 - (-200) gives 1000.
        int lineBox = (short)U16(file, hhea + 4) - (short)U16(file, hhea + 6);
        _scale = (float)GameFont.RasterSize / lineBox;
        int longMetrics = U16(file, hhea + 34);
        _advances = new ushort[longMetrics];
        for (int i = 0; i < longMetrics; i++)
        {
            // Each entry is 4 bytes, the advance and then a side bearing, which is skipped.
            _advances[i] = U16(file, tables["hmtx"] + 4 * i);
        }

        ReadCharacterMap(file, tables["cmap"]);
    }

    public static TrueTypeMetrics Shipped { get; } = new(Path.Combine(FontCoverage.DefaultDirectory, FontCoverage.OwnFont));

    public float BaseSize => GameFont.RasterSize;

    public bool Draws(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>A character the font lacks advances as '?', which the window draws in its place.</summary>
    public float Advance(int codepoint)
    {
        // Glyphs past the last stored advance share it, hence the Min below. The font must map
        // '?', or the fallback lookup throws.
        int glyph = _glyphs.TryGetValue(codepoint, out int g) ? g : _glyphs['?'];
        return (int)(_advances[Math.Min(glyph, _advances.Length - 1)] * _scale);
    }

    private void ReadCharacterMap(byte[] file, int cmap)
    {
        int count = U16(file, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            // Encoding entries are 8 bytes each after a 4-byte header, and their offsets count
            // from the start of cmap.
            int sub = cmap + (int)U32(file, cmap + 4 + 8 * i + 4);
            // Subtables of other formats are skipped. Those read fill one map, so a later one
            // overwrites characters it shares with an earlier one.
            switch (U16(file, sub))
            {
                case 4:
                    ReadFormat4(file, sub);
                    break;
                case 12:
                    ReadFormat12(file, sub);
                    break;
            }
        }
    }

    private void ReadFormat4(byte[] file, int sub)
    {
        int segments = U16(file, sub + 6) / 2;
        int ends = sub + 14;
        // The extra 2 bytes step over a padding word between the end codes and the start codes.
        int starts = ends + 2 * segments + 2;
        int deltas = starts + 2 * segments;
        int offsets = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(file, ends + 2 * s);
            int start = U16(file, starts + 2 * s);
            int delta = (short)U16(file, deltas + 2 * s);
            int offset = U16(file, offsets + 2 * s);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // With no offset the glyph is the code plus delta, modulo 65536: code 65 with
                // delta -29 gives 36. Otherwise the offset counts from its own position in the
                // offsets array.
                int glyph = offset == 0 ? (c + delta) & 0xFFFF : U16(file, offsets + 2 * s + offset + 2 * (c - start));
                if (glyph != 0)
                {
                    // Delta applies to a looked-up glyph only here, after the zero test, because a
                    // stored 0 means the character is missing.
                    _glyphs[c] = offset == 0 ? glyph : (glyph + delta) & 0xFFFF;
                }
            }
        }
    }

    private void ReadFormat12(byte[] file, int sub)
    {
        uint groups = U32(file, sub + 12);
        for (int g = 0; g < groups; g++)
        {
            int group = sub + 16 + 12 * g;
            uint start = U32(file, group);
            uint end = U32(file, group + 4);
            uint glyph = U32(file, group + 8);
            for (uint c = start; c <= end; c++)
            {
                // Glyphs run in step with the codes: a group starting at code 1000 with glyph 50
                // maps 1002 to 52.
                _glyphs[(int)c] = (int)(glyph + c - start);
            }
        }
    }

    private static ushort U16(byte[] file, int at) => BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(at));

    private static uint U32(byte[] file, int at) => BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
}
