#!/bin/sh
# Builds the two fonts for players' names, which the game loads a character at a time, when a name
# needs it (its own texts use GrainbridgeSans-Regular.ttf, from make-font.sh):
# - GrainbridgeLetters-Regular.ttf: a subset of DejaVu Sans (free licence, DejaVu-LICENSE.txt) with
#   the Latin, Greek and Cyrillic letters beyond Latin-1;
# - GrainbridgeHan-Regular.ttf: a subset of Noto Sans CJK SC (SIL OFL 1.1, OFL.txt) with kana, the
#   Chinese characters of GB 2312 and the kanji of JIS X 0208, and the Hangul syllables of KS X 1001.
# Both are made drawable beside the game's font by font-metrics.py.
#
# Runs on Debian with: apt-get install fonts-dejavu-core fonts-noto-cjk python3-fonttools
# Writes letters-charset.txt and han-charset.txt (the characters each font covers) and the fonts.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
dejavu=/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf
noto=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
python=/usr/bin/python3

[ -f "$dejavu" ] || { echo "missing $dejavu: apt-get install fonts-dejavu-core" >&2; exit 1; }
[ -f "$noto" ] || { echo "missing $noto: apt-get install fonts-noto-cjk" >&2; exit 1; }
"$python" -c 'import fontTools' 2>/dev/null || { echo "missing fontTools: apt-get install python3-fonttools" >&2; exit 1; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

"$python" - "$dejavu" "$noto" "$here/letters-charset.txt" "$here/han-charset.txt" <<'PY'
import pathlib, sys
from fontTools.ttLib import TTFont

dejavu, noto, letters_out, han_out = sys.argv[1:5]

def covered(path, number, wanted):
    cmap = TTFont(path, fontNumber=number).getBestCmap()
    return sorted(c for c in wanted if ord(c) in cmap)

def encodable(c, codec):
    # One two-byte code, not a composed sequence (the Korean codec spells the rarer syllables in eight bytes).
    try:
        return len(c.encode(codec)) == 2
    except UnicodeEncodeError:
        return False

def block(first, last):
    return {chr(c) for c in range(first, last + 1)}

letters = block(0x100, 0x24F) | block(0x1E00, 0x1EFF)  # Latin Extended-A, -B and Additional
letters |= block(0x370, 0x3FF) | block(0x1F00, 0x1FFF)  # Greek, Greek Extended
letters |= block(0x400, 0x52F)                          # Cyrillic and its supplement

han = block(0x3041, 0x30FF)                             # hiragana, katakana
ideographs = block(0x4E00, 0x9FFF)
han |= {c for c in ideographs if encodable(c, "gb2312") or encodable(c, "shift_jis")}
han |= {c for c in block(0xAC00, 0xD7A3) if encodable(c, "euc_kr")}

for out, path, number, wanted in ((letters_out, dejavu, 0, letters), (han_out, noto, 2, han)):
    chars = covered(path, number, wanted)
    pathlib.Path(out).write_text("".join(chars) + "\n", encoding="utf-8")
    print(f"{out}: {len(chars)} characters")
PY

"$python" -m fontTools.subset "$dejavu" --text-file="$here/letters-charset.txt" --layout-features='kern' \
    --no-hinting --name-IDs='0,7,8,9,10,11,12,13,14' --output-file="$work/letters.ttf"
"$python" "$here/font-metrics.py" "$work/letters.ttf" "$here/GrainbridgeLetters-Regular.ttf" "Grainbridge Letters" GrainbridgeLetters-Regular

"$python" -m fontTools.subset "$noto" --font-number=2 --text-file="$here/han-charset.txt" --layout-features='kern' \
    --no-hinting --desubroutinize --name-IDs='0,7,8,9,10,11,12,13,14' --output-file="$work/han.otf"
"$python" "$here/font-metrics.py" "$work/han.otf" "$here/GrainbridgeHan-Regular.ttf" "Grainbridge Han" GrainbridgeHan-Regular
