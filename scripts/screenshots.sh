#!/usr/bin/env bash
# Takes the README's screenshots: runs the game in a window on its demo tour (--tour), whose scripts call
# Screenshots.Take(name) at each stop; with --screenshot-dir each becomes docs/screenshots/<name>.png.
# Without a display it runs itself under xvfb-run -a. The tour starts from a fresh data folder, so it
# shows the update as a new player sees it (--yes accepts the update's dialogs), and it ends the run.
# A second tour, with --dev, has F4 pressed (xdotool) once logged in and the window taken (ImageMagick's
# import) during the battle: profiler.png, the script profiler's overlay.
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

if ! command -v xdotool >/dev/null || ! command -v import >/dev/null; then
    echo "screenshots: installing xdotool and imagemagick for the profiler's picture" >&2
    apt-get install -y xdotool imagemagick >&2
fi
wait_for() { # the log line, within the tour's limit
    for _ in $(seq 1 $((limit * 10))); do grep -q "$1" "$data/profiled.log" && return 0; sleep 0.1; done
    echo "screenshots: no \"$1\" in the log" >&2
    return 1
}
rm -rf "$data/profiled"
timeout "$limit" "${game[@]}" --dev --tour --data "$data/profiled" >"$data/profiled.log" 2>&1 &
tour=$!
wait_for "Tour: step 1 login ok"
xdotool key --window "$(xdotool search --name Velmora | head -1)" F4
wait_for "Tour: step 3 march ok"
# the battle plays, with a few seconds of frames in the graph
sleep 3.2
import -window root "$shots/profiler.png"
wait "$tour"
echo "screenshots: $(find "$shots" -maxdepth 1 -name '*.png' | wc -l) pictures in $shots" >&2
