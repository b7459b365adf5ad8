#!/usr/bin/env bash
# Makes assets/fonts/NotoSansSC-Subset.otf: Noto Sans CJK SC cut down to Latin plus every character of the
# string tables (assets/texts/*.txt) and of tools/font-chars.txt, so every text shows on a machine with no
# CJK fonts installed, in a file small enough to ship. Rerun it after adding or changing a text. Needs Debian's fonts-noto-cjk and python3-fonttools:
#   apt-get install -y fonts-noto-cjk python3-fonttools
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(dirname "$here")
src=${NOTO_CJK:-/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc}
out=$root/assets/fonts/NotoSansSC-Subset.otf
py=/usr/bin/python3
[ -f "$src" ] || { echo "missing $src (apt-get install -y fonts-noto-cjk)" >&2; exit 1; }
"$py" -c 'import fontTools' 2>/dev/null || { echo "missing fontTools (apt-get install -y python3-fonttools)" >&2; exit 1; }

# The collection holds one face per region; pick Simplified Chinese by its name.
index=$("$py" - "$src" <<'PY'
import sys
from fontTools.ttLib import TTCollection
for i, f in enumerate(TTCollection(sys.argv[1]).fonts):
    if f["name"].getDebugName(1).strip().endswith("CJK SC"):
        print(i); break
else:
    sys.exit("no SC face in collection")
PY
)

# The tables' texts (comment lines left out) and the extra characters, one line for --text.
chars=$( { grep -hv '^#' "$root"/assets/texts/*.txt; grep -v '^#' "$here/font-chars.txt"; } | tr -d '\n')
"$py" -m fontTools.subset "$src" --font-number="$index" \
    --unicodes="U+0020-007E,U+00A0-00FF,U+2010-2027,U+2030-203A,U+20AC,U+2190-2193,U+25A0-25FF" \
    --text="$chars" \
    --layout-features='kern,liga,locl' --no-hinting --desubroutinize --name-IDs='*' \
    --output-file="$out"
echo "wrote $out ($(stat -c %s "$out") bytes)"
