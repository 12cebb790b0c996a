#!/usr/bin/env bash
# Rebuilds the shipped Arabic fallback font: DejaVu Sans (Bitstream Vera licence, DejaVu changes in the
# public domain), subset to the Arabic block and the Arabic presentation forms the text shaper produces.
# Needs Debian's fonts-dejavu-core and python3-fonttools.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
src=/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf
out=$repo/src/Velmora.Engine/Resources/Fonts/DejaVuSans-Arabic.ttf
/usr/bin/python3 -m fontTools.subset "$src" --unicodes='U+0600-06FF,U+FB50-FDFF,U+FE70-FEFF' --output-file="$out" \
  --layout-features=kern --no-hinting --name-IDs='*' --name-languages='*'
echo "wrote $out ($(stat -c %s "$out") bytes)"
