#!/bin/sh
# Builds the bundled Japanese font: the JP face of Debian's Noto Sans CJK collection, cut down to the
# characters the application shows, plus its licence text.
# Needs: apt-get install -y fonts-noto-cjk python3-fonttools fonttools
# Run from anywhere; writes NotoSansCJKjp-Regular.otf and OFL.txt next to this script.
set -eu

PY=/usr/bin/python3
SRC=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
COPYRIGHT=/usr/share/doc/fonts-noto-cjk/copyright
HERE=$(cd "$(dirname "$0")" && pwd)
WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT

# Pick the face whose name table says JP (the collection's order is not a promise).
"$PY" - "$SRC" "$WORK/full.otf" <<'PYEOF'
import sys
from fontTools.ttLib import TTCollection
src, out = sys.argv[1], sys.argv[2]
for font in TTCollection(src).fonts:
    if font["name"].getDebugName(6) == "NotoSansCJKjp-Regular":
        font.save(out)
        break
else:
    sys.exit("no NotoSansCJKjp-Regular face in " + src)
PYEOF

# Every JIS X 0208 character (rows 1-8 symbols, 16-84 kanji) that decodes, as U+XXXX lines.
"$PY" - > "$WORK/jis.txt" <<'PYEOF'
cps = set()
for row in list(range(1, 9)) + list(range(16, 85)):
    for cell in range(1, 95):
        try:
            s = bytes([0xA0 + row, 0xA0 + cell]).decode("euc_jp")
        except UnicodeDecodeError:
            continue
        if len(s) == 1:
            cps.add(ord(s))
for cp in sorted(cps):
    print("U+%04X" % cp)
PYEOF

RANGES="U+0020-007E,U+00A0-00FF,U+2010-206F,U+2100-214F,U+2190-21FF,U+2460-24FF,U+2500-257F,\
U+25A0-25FF,U+2600-26FF,U+3000-303F,U+3040-30FF,U+FF00-FFEF"

/usr/bin/pyftsubset "$WORK/full.otf" \
    --unicodes="$RANGES" \
    --unicodes-file="$WORK/jis.txt" \
    --drop-tables+=GSUB,GPOS \
    --notdef-outline \
    --name-IDs='*' \
    --output-file="$HERE/NotoSansCJKjp-Regular.otf"

# Licence: the font's own copyright line, then the OFL 1.1 text as Debian ships it.
"$PY" - "$HERE/NotoSansCJKjp-Regular.otf" "$COPYRIGHT" > "$HERE/OFL.txt" <<'PYEOF'
import sys
from fontTools.ttLib import TTFont
font, copyright_file = sys.argv[1], sys.argv[2]
print(TTFont(font)["name"].getDebugName(0))
print("This file is a subset of Noto Sans CJK JP Regular (Debian package fonts-noto-cjk).")
print()
# The licence's text is the indented body under a "License: SIL-1.1" line (the Files stanza has none).
lines, inside = [], False
for line in open(copyright_file, encoding="utf-8"):
    line = line.rstrip("\n")
    if line == "License: SIL-1.1":
        inside = True
    elif inside and line.startswith(" "):
        body = line[1:]
        lines.append("" if body == "." else body)
    elif inside and lines:
        break
    else:
        inside = False
if not lines:
    sys.exit("no SIL-1.1 text in " + copyright_file)
print("\n".join(lines).strip())
PYEOF

ls -l "$HERE/NotoSansCJKjp-Regular.otf" "$HERE/OFL.txt"
