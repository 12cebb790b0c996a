#!/usr/bin/env bash
# tour-frames: the demo's tour played headless (--tour --headless) on a Release build (self-contained
# ReadyToRun composite), with
# every frame's work time recorded (--frame-times). Prints, last, a line in the benchmark harness's form:
#   RESULT tour-frames value=<p99 of the paced frames' work>ms baseline=33ms ratio=<r>
# after a line per run with the slowest frame of all (goal <= 50 ms) and the full (gen-2) collections
# during the tour (goal <= 1). The first frame (start-up before the loop is warm) is left out; loading
# frames (unpaced) count for the slowest frame but not for the percentile. Not part of CI.
#   bench/tour-frames.sh [--runs N]   (default 1; with more, one line per run and the RESULT of the median)
set -euo pipefail

runs=1
while [[ $# -gt 0 ]]; do
    case $1 in
        --runs) runs=${2:?--runs needs a number}; shift ;;
        -h|--help) echo "usage: bench/tour-frames.sh [--runs N]"; exit 0 ;;
        *) echo "usage: bench/tour-frames.sh [--runs N]" >&2; exit 2 ;;
    esac
    shift
done

repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
out=${VELMORA_TOUR_OUT:-${TMPDIR:-/tmp}/velmora-tour-frames}
mkdir -p "$out"
say() { echo "tour-frames: $*" >&2; }

case $(uname -m) in
    aarch64|arm64) rid=linux-arm64 ;;
    *) rid=linux-x64 ;;
esac
# as a desktop release ships: self-contained, one ReadyToRun composite with the runtime
say "publishing (Release, self-contained ReadyToRun composite, $rid) into $out"
dotnet publish "$repo/src/Velmora/Velmora.csproj" -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true \
    -o "$out/app" -nologo -v quiet >"$out/build.log" 2>&1 || { cat "$out/build.log" >&2; exit 1; }

p99s=()
for ((run = 1; run <= runs; run++)); do
    rm -rf "$out/data"
    say "run $run of $runs: the tour, headless"
    if ! timeout 300 "$out/app/Velmora" --tour --headless --sources "$repo/content" --data "$out/data" --log-level Warning \
        --frame-times "$out/frames-$run.csv" >"$out/tour-$run.log.txt" 2>&1; then
        say "the tour failed; its log:"
        tail -n 40 "$out/tour-$run.log.txt" >&2
        exit 1
    fi
    # frames after the first: the p99 (nearest rank) of the paced frames (play), the slowest of all frames
    # (loading ones too) and where it was, the full collections; loading frames run unpaced, so thousands of
    # them may pass while a worker decodes, and they would swamp the percentile
    csv=$out/frames-$run.csv
    read -r p99 paced <<<"$(awk -F, 'NR > 2 && $5 == 0 { print $2 }' "$csv" | sort -g | awk '{ t[NR] = $1 } END {
        k = int(NR * 0.99 + 0.999); if (k < 1) k = 1; printf "%s %d", t[k], NR }')"
    read -r max at frames <<<"$(awk -F, 'NR > 2 { n++; if ($2 + 0 > max + 0) { max = $2; at = $1 } } END { printf "%s %s %d", max, at, n }' "$csv")"
    gen2=$(awk -F, 'NR == 3 { g0 = $3 } NR > 2 { g = $3 } END { print g - g0 }' "$csv")
    say "run $run: $frames frames ($paced paced), p99 of the paced ${p99} ms, max ${max} ms (frame $at), gen-2 collections $gen2"
    p99s+=("$p99")
done

median=$(printf '%s\n' "${p99s[@]}" | sort -g | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }')
awk -v v="$median" 'BEGIN { printf "RESULT tour-frames value=%.3fms baseline=33ms ratio=%.3f\n", v, v / 33 }'
