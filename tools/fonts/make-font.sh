#!/usr/bin/env bash
# Rebuilds the shipped UI font: Noto Sans CJK SC Regular (SIL Open Font License 1.1), subset to the
# characters the game shows. Needs Debian's fonts-noto-cjk and python3-fonttools.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
src=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
out=$repo/src/Velmora.Engine/Resources/Fonts/NotoSansCJKsc-Subset.otf
tmp=$(mktemp)
/usr/bin/python3 "$here/charset.py" "$repo/src" "$repo/content" > "$tmp"
/usr/bin/python3 -m fontTools.subset "$src" --font-number=2 --text-file="$tmp" --output-file="$out" \
  --layout-features=kern --no-hinting --name-IDs='*' --name-languages='*'
rm -f "$tmp"
echo "wrote $out ($(stat -c %s "$out") bytes)"
