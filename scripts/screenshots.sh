#!/usr/bin/env bash
# Takes the README's screenshots: runs the game in a window on its demo tour (--tour), whose scripts call
# Screenshots.Take(name) at each stop; with --screenshot-dir each becomes docs/screenshots/<name>.png.
# Without a display it runs itself under xvfb-run -a. The tour starts from a fresh data folder, so it
# shows the update as a new player sees it (--yes accepts the update's dialogs), and it ends the run.
#   scripts/screenshots.sh [folder]     (default: docs/screenshots)
set -euo pipefail

if [[ -z ${DISPLAY:-} ]]; then
    # -noreset: the window backend probes the display just before it opens its window
    exec xvfb-run -a -s "-screen 0 1280x720x24 -noreset" "$0" "$@"
fi
repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
shots=$(realpath -m "${1:-$repo/docs/screenshots}")
limit=${VELMORA_TOUR_LIMIT:-600}

dotnet build "$repo/src/Velmora/Velmora.csproj" -c Release -nologo -v quiet >&2
game=("$repo/src/Velmora/bin/Release/net10.0/Velmora")
if ! "${game[@]}" --help | grep -q -- '--tour'; then
    echo "screenshots: this build has no --tour yet; nothing to take" >&2
    exit 2
fi

data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
mkdir -p "$shots"
timeout "$limit" "${game[@]}" --tour --yes --data "$data" --screenshot-dir "$shots"
echo "screenshots: $(find "$shots" -maxdepth 1 -name '*.png' | wc -l) pictures in $shots" >&2
