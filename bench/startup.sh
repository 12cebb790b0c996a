#!/usr/bin/env bash
# Whole-process start-up measures of the game, taken with hyperfine on a Release build (ReadyToRun):
#   startup-first-frame  process start to the game's first presented frame, against a bare window
#                        program (bench/BareWindow) that shows one frame and exits (goal: ratio <= 1.3)
#   startup-map          process start to the world map's first frame with the content current
#                        (goal: <= 0.4 s; the baseline is that fixed 0.4 s)
#   rss-map              resident memory when the map shows (goal: <= 150 MiB in a window with the
#                        services apart; the baseline is that fixed 150 MiB)
# Each prints, last, a line in the benchmark harness's form:
#   RESULT <measure> value=<v><unit> baseline=<b><unit> ratio=<r>
# A window needs a display: without DISPLAY the script runs itself under xvfb-run -a. With --headless
# no window opens (the measures get a "-headless" suffix and the bare program only starts and ends).
# Until the demo opens the map by itself, a copy of the content gets bench/startup-map.lua appended to
# its Main.lua, which opens the map once the content is current. With --services-apart the dev services run
# as processes of their own (the packer's output served by `serve`, and `game`), so the game's figures do
# not carry them; the measures then get an "-apart" suffix. Not part of CI.
set -euo pipefail

usage() {
    echo "usage: bench/startup.sh [--headless] [--services-apart] [--runs N]   (default: 5 runs, in a window, services embedded)"
}

runs=5
headless=0
apart=0
for arg in "$@"; do
    [[ $arg == --headless ]] && headless=1
done
if [[ $headless == 0 && -z ${DISPLAY:-} ]]; then
    exec xvfb-run -a -s "-screen 0 1280x720x24 -noreset" "$0" "$@"
fi
while [[ $# -gt 0 ]]; do
    case $1 in
        --headless) ;;
        --services-apart) apart=1 ;;
        --runs) runs=${2:?--runs needs a number}; shift ;;
        -h|--help) usage; exit 0 ;;
        *) usage >&2; exit 2 ;;
    esac
    shift
done

repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
out=${VELMORA_STARTUP_OUT:-${TMPDIR:-/tmp}/velmora-startup}
limit=120
mkdir -p "$out"

say() { echo "startup: $*" >&2; }

# both programs published the way a desktop release ships: Release, self-contained, ahead-of-time compiled
# as one ReadyToRun composite with the runtime (generic code over the game's types is compiled too, so the
# first screens run no just-in-time code); the dev tools as plain ReadyToRun
case $(uname -m) in
    aarch64|arm64) rid=linux-arm64 ;;
    *) rid=linux-x64 ;;
esac
publish() {
    dotnet publish "$1" -c Release -r "$rid" "${release[@]}" -p:PublishReadyToRun=true -o "$2" -nologo -v quiet \
        >>"$out/build.log" 2>&1 || { cat "$out/build.log" >&2; exit 1; }
}
release=(--self-contained true -p:PublishReadyToRunComposite=true)
say "publishing (Release, self-contained ReadyToRun composite, $rid) into $out"
: >"$out/build.log"
publish "$repo/src/Velmora/Velmora.csproj" "$out/app"
publish "$repo/bench/BareWindow/BareWindow.csproj" "$out/bare"
release=(--self-contained false)
[[ $apart == 1 ]] && publish "$repo/tools/Velmora.DevServer/Velmora.DevServer.csproj" "$out/devserver"
[[ $apart == 1 ]] && publish "$repo/tools/Velmora.Pack/Velmora.Pack.csproj" "$out/pack-tool"

# the content with the map opener; copied only when the sources changed, so the package is not packed again
stage=$out/content-staged
rm -rf "$stage"
cp -r "$repo/content" "$stage"
cat "$repo/bench/startup-map.lua" >>"$stage/lua/Main.lua"
if ! diff -rq "$stage" "$out/content" >/dev/null 2>&1; then
    rm -rf "$out/content"
    mv "$stage" "$out/content"
else
    rm -rf "$stage"
fi

game=("$out/app/Velmora" --sources "$out/content" --data "$out/data" --log-level Warning --yes)
bare=("$out/bare/BareWindow")
suffix=
if [[ $apart == 1 ]]; then
    # the same content packed for the services (the packer is deterministic, so it is the game's package too)
    say "packing the content for the services apart"
    "$out/pack-tool/Velmora.Pack" "$out/content" "$out/pack" >>"$out/build.log" 2>&1 || { tail -n 20 "$out/build.log" >&2; exit 1; }
    read -r http_port game_port < <(python3 -c 'import socket
s = [socket.socket() for _ in range(2)]
[x.bind(("127.0.0.1", 0)) for x in s]
print(*[x.getsockname()[1] for x in s])')
    "$out/devserver/Velmora.DevServer" serve --content "$out/pack" --port "$http_port" --reports "$out/crash-reports.jsonl" >"$out/serve.log.txt" 2>&1 &
    serve_pid=$!
    "$out/devserver/Velmora.DevServer" game --content "$out/content" --port "$game_port" >"$out/game.log.txt" 2>&1 &
    game_pid=$!
    trap 'kill "$serve_pid" "$game_pid" 2>/dev/null || true' EXIT
    for _ in $(seq 100); do
        grep -q running "$out/serve.log.txt" 2>/dev/null && grep -q running "$out/game.log.txt" 2>/dev/null && break
        sleep 0.1
    done
    base=http://127.0.0.1:$http_port
    game+=(--update-host "$base" --content "$base" --crash-endpoint "$base" --game-server "127.0.0.1:$game_port")
    suffix=-apart
fi
if [[ $headless == 1 ]]; then
    game+=(--headless)
    bare+=(--headless)
    suffix=-headless$suffix
fi

# the command line of an array, quoted for the shell hyperfine runs it in, with its standard error kept
command_of() {
    local log=$1
    shift
    printf '%q ' "$@"
    printf '2>>%q' "$log"
}

# a fresh data folder brought up to date by one run, so the measured runs find the content current
say "preparing: a first run packs the content and downloads the update"
rm -rf "$out/data" "$out"/*.log.txt
if ! timeout "$limit" "${game[@]}" --exit-after map 2>"$out/prepare.log.txt" || ! grep -q "exit-after map" "$out/prepare.log.txt"; then
    say "the preparing run did not reach the map; its log:"
    tail -n 40 "$out/prepare.log.txt" >&2
    exit 1
fi

say "startup-first-frame: $runs runs each"
hyperfine --style basic --warmup 1 --runs "$runs" --export-csv "$out/first-frame.csv" \
    -n game "$(command_of "$out/first-frame.log.txt" "${game[@]}" --exit-after first-frame)" \
    -n bare "$(command_of "$out/bare.log.txt" "${bare[@]}")" >&2

say "startup-map: $runs runs"
hyperfine --style basic --warmup 1 --runs "$runs" --export-csv "$out/map.csv" \
    -n map "$(command_of "$out/map.log.txt" timeout "$limit" "${game[@]}" --exit-after map)" >&2

runs_reached=$(grep -c "exit-after map" "$out/map.log.txt" || true)
if (( runs_reached < runs + 1 )); then
    say "only $runs_reached of $((runs + 1)) map runs reached the map; see $out/map.log.txt"
    exit 1
fi

# mean of a command's runs in seconds, from hyperfine's CSV (columns: command, mean, ...)
mean_of() { awk -F, -v name="$2" '$1 == name { print $2 }' "$1"; }

# the harness's RESULT line: numbers with three decimals, or three significant digits below 1; times in
# the unit of the baseline's size
awk -v ff="$(mean_of "$out/first-frame.csv" game)" -v bare="$(mean_of "$out/first-frame.csv" bare)" \
    -v map="$(mean_of "$out/map.csv" map)" -v suffix="$suffix" \
    -v rss="$(grep -o 'resident memory [0-9.]* MiB' "$out/map.log.txt" | awk '{ sum += $3; n++ } END { if (n) print sum / n }')" '
    function number(x,   d, l, s) {
        if (x == 0 || x >= 1 || x <= -1) d = 3
        else { l = log(x < 0 ? -x : x) / log(10); d = 2 - (l == int(l) ? l : int(l) - 1) }
        s = sprintf("%." d "f", x)
        if (s ~ /\./) { sub(/0+$/, "", s); sub(/\.$/, "", s) }
        return s
    }
    function time_unit(seconds) { return seconds >= 1 ? "s" : seconds >= 1e-3 ? "ms" : seconds >= 1e-6 ? "us" : "ns" }
    function scale(unit) { return unit == "s" ? 1 : unit == "ms" ? 1e3 : unit == "us" ? 1e6 : 1e9 }
    function timed(name, value, baseline,   unit) {
        unit = time_unit(baseline)
        printf "RESULT %s value=%s%s baseline=%s%s ratio=%s\n", name, number(value * scale(unit)), unit, number(baseline * scale(unit)), unit, number(value / baseline)
    }
    BEGIN {
        timed("startup-first-frame" suffix, ff, bare)
        timed("startup-map" suffix, map, 0.4)
        printf "RESULT rss-map%s value=%sMiB baseline=150MiB ratio=%s\n", suffix, number(rss), number(rss / 150)
    }'
