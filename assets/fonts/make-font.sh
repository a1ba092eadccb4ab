#!/bin/sh
# Builds GrainbridgeSans-Regular.ttf: a subset of Noto Sans CJK SC (SIL OFL 1.1) holding printable
# ASCII and Latin-1, common CJK and full-width punctuation, and every CJK character of the game's
# texts (texts.txt here, plus any CJK character in the C# sources). The outlines are converted from
# CFF to TrueType quadratics, which every TrueType rasterizer reads, and the family is renamed
# because a modified font may not carry the original's name. Its line box is one em tall, so a text
# drawn at size N has N-unit characters.
#
# Runs on Debian with: apt-get install fonts-noto-cjk python3-fonttools
# Writes charset.txt (the characters covered; the game loads exactly these glyphs) and the font.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
source_font=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
python=/usr/bin/python3

[ -f "$source_font" ] || { echo "missing $source_font: apt-get install fonts-noto-cjk" >&2; exit 1; }
"$python" -c 'import fontTools' 2>/dev/null || { echo "missing fontTools: apt-get install python3-fonttools" >&2; exit 1; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

"$python" - "$repo" "$here/texts.txt" "$here/charset.txt" <<'PY'
import pathlib, sys

repo, texts, out = pathlib.Path(sys.argv[1]), pathlib.Path(sys.argv[2]), pathlib.Path(sys.argv[3])

def is_cjk(c):
    o = ord(c)
    return 0x2E80 <= o <= 0x9FFF or 0xF900 <= o <= 0xFAFF or 0xFF00 <= o <= 0xFFEF

chars = set(chr(c) for c in range(0x20, 0x7F))
chars |= set(chr(c) for c in range(0xA1, 0x100)) - {"\xad"}
chars |= set("‐–—‘’“”•…‰′″←↑→↓−≤≥×÷·")
chars |= set(chr(c) for c in range(0x3000, 0x3020))  # CJK punctuation: 、。〈〉《》「」『』【】
chars |= set(chr(c) for c in range(0xFF01, 0xFF5F))  # full-width ASCII forms
chars |= set(c for c in texts.read_text(encoding="utf-8") if c not in "\r\n")
for source in sorted((repo / "src").rglob("*.cs")):
    chars |= set(c for c in source.read_text(encoding="utf-8") if is_cjk(c))
chars.discard("\u3000")
out.write_text("".join(sorted(chars)) + "\n", encoding="utf-8")
print(f"{len(chars)} characters")
PY

"$python" -m fontTools.subset "$source_font" --font-number=2 \
    --text-file="$here/charset.txt" --layout-features='kern' --no-hinting --desubroutinize \
    --name-IDs='0,7,8,9,10,11,12,13,14' --output-file="$work/subset.otf"

"$python" - "$work/subset.otf" "$here/GrainbridgeSans-Regular.ttf" <<'PY'
import sys
from fontTools.ttLib import TTFont, newTable
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen

font = TTFont(sys.argv[1])
order = font.getGlyphOrder()
glyph_set = font.getGlyphSet()
glyphs = {}
for name in order:
    pen = TTGlyphPen(glyph_set)
    glyph_set[name].draw(Cu2QuPen(pen, max_err=1.0, reverse_direction=True))
    glyphs[name] = pen.glyph()

del font["CFF "]
if "VORG" in font:
    del font["VORG"]
font["glyf"] = newTable("glyf")
font["glyf"].glyphOrder = order
font["glyf"].glyphs = glyphs
font["loca"] = newTable("loca")
font["maxp"].tableVersion = 0x00010000
for attr in ("maxZones", "maxTwilightPoints", "maxStorage", "maxFunctionDefs", "maxInstructionDefs",
             "maxStackElements", "maxSizeOfInstructions", "maxComponentElements"):
    setattr(font["maxp"], attr, 0)
font["maxp"].maxZones = 1
font["maxp"].maxComponentDepth = 0
font["head"].glyphDataFormat = 0
font["head"].indexToLocFormat = 0
font["post"].formatType = 2.0
font["post"].extraNames = []
font["post"].mapping = {}
font["post"].glyphOrder = order
font.sfntVersion = "\x00\x01\x00\x00"

# Rasterizers size a font by its line box (hhea ascent to descent); the CJK line box is far taller
# than the em, which would draw every text smaller than its size. The typographic metrics span one em.
os2 = font["OS/2"]
font["hhea"].ascent = os2.sTypoAscender
font["hhea"].descent = os2.sTypoDescender
font["hhea"].lineGap = 0

names = font["name"]
for record_id, text in ((1, "Grainbridge Sans"), (2, "Regular"), (3, "Grainbridge Sans Regular"),
                        (4, "Grainbridge Sans Regular"), (5, "Version 1.0"), (6, "GrainbridgeSans-Regular")):
    names.setName(text, record_id, 3, 1, 0x409)
    names.setName(text, record_id, 1, 0, 0)
font.save(sys.argv[2])
print(f"{len(order)} glyphs")
PY

echo "wrote $here/GrainbridgeSans-Regular.ttf"
