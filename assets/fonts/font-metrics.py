"""Makes a subset font drawable beside the game's others: TrueType outlines, one-em line box, new name.

Usage: font-metrics.py IN OUT FAMILY POSTSCRIPT-NAME
CFF outlines become TrueType quadratics, which every TrueType rasterizer reads. Rasterizers size a
font by its line box (hhea ascent to descent): it is made one em tall, so a text drawn at size N has
N-unit characters, with the baseline at 0.88 em in every font of the game, so characters from two of
them sit on one line. The family is renamed because a modified font may not carry the original's name.
"""
import sys
from fontTools.ttLib import TTFont, newTable
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen

BASELINE_EM = 0.88

source, target, family, postscript = sys.argv[1:5]
font = TTFont(source)

if "CFF " in font:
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

em = font["head"].unitsPerEm
font["hhea"].ascent = round(em * BASELINE_EM)
font["hhea"].descent = font["hhea"].ascent - em
font["hhea"].lineGap = 0

names = font["name"]
for record_id, text in ((1, family), (2, "Regular"), (3, family + " Regular"),
                        (4, family + " Regular"), (5, "Version 1.0"), (6, postscript)):
    names.setName(text, record_id, 3, 1, 0x409)
    names.setName(text, record_id, 1, 0, 0)
font.save(target)
print(f"{target}: {len(font.getGlyphOrder())} glyphs")
