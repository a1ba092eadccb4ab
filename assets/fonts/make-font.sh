#!/bin/sh
# Builds GrainbridgeSans-Regular.ttf: a subset of Noto Sans CJK SC (SIL OFL 1.1) holding printable
# ASCII and Latin-1, common CJK and full-width punctuation, and every CJK character of the game's
# texts (texts.txt here, plus any CJK character in the C# sources), made drawable by font-metrics.py
# (TrueType outlines, a one-em line box, a new name).
#
# Runs on Debian with: apt-get install fonts-noto-cjk python3-fonttools
# Writes charset.txt (the characters covered; the game loads these glyphs at start, and those of the
# fonts for names, from make-name-fonts.sh, when a text first needs them) and the font.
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

"$python" "$here/font-metrics.py" "$work/subset.otf" "$here/GrainbridgeSans-Regular.ttf" "Grainbridge Sans" GrainbridgeSans-Regular

echo "wrote $here/GrainbridgeSans-Regular.ttf"
