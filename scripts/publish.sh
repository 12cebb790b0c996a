#!/usr/bin/env bash
# Makes the players' builds: one self-contained release folder per system, each with the .NET runtime,
# the native libraries that system needs (Raylib, SQLite, Lua) and the installed package of the demo
# content beside the executable, then an archive of each (.tar.gz for Linux and macOS, .zip for Windows).
# Everything is built on this machine; the runtimes come from the package registry.
#   scripts/publish.sh [--out DIR] [--signing-key FILE] [RID ...]   (default: out/publish; linux-x64 win-x64 osx-arm64)
# The package is signed with the studio's key (--signing-key FILE, else VELMORA_SIGNING_KEY; its public half
# is the .pub beside it, as the packer's keygen writes the pair), which each build has built in; without a
# key, a demo key made once in DIR/demo-signing-key signs it.
# A release folder runs as a player would run it: against the services named in its velmora.json (or
# VELMORA_* variables, or the options); a service not named starts embedded, as in the dev run.
set -euo pipefail

repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
out="$repo/out/publish"
key=${VELMORA_SIGNING_KEY:+$(realpath -m "$VELMORA_SIGNING_KEY")}
rids=()
while [[ $# -gt 0 ]]; do
    case $1 in
        --out) out=$(realpath -m "$2"); shift 2 ;;
        --signing-key) key=$(realpath -m "$2"); shift 2 ;;
        -h|--help) sed -n '2,11p' "${BASH_SOURCE[0]}" | sed 's/^# \{0,1\}//'; exit 0 ;;
        -*) echo "publish: unknown option $1" >&2; exit 2 ;;
        *) rids+=("$1"); shift ;;
    esac
done
[[ ${#rids[@]} -gt 0 ]] || rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
    case $rid in
        linux-x64|win-x64|osx-arm64) ;;
        *) echo "publish: $rid is none of linux-x64, win-x64, osx-arm64" >&2; exit 2 ;;
    esac
done
command -v zip >/dev/null || { echo "publish: zip is missing; install it with: apt-get install -y zip" >&2; exit 2; }

mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

if [[ -z $key ]]; then
    key="$out/demo-signing-key/signing.key"
    [[ -f $key ]] || dotnet run --project "$repo/tools/Velmora.Pack" -c Release -v quiet -- keygen --out "$out/demo-signing-key" >&2
    echo "publish: no --signing-key: signing with the demo key in $out/demo-signing-key (a studio's release key: see the README)" >&2
fi
key_name=$(basename "$key")
public_key="$(dirname "$key")/${key_name%.*}.pub"
[[ -f $key && -f $public_key ]] || { echo "publish: the signing key needs both halves: $key and $public_key (keygen writes them)" >&2; exit 2; }

echo "publish: packing the demo content, signed with $key" >&2
dotnet run --project "$repo/tools/Velmora.Pack" -c Release -v quiet -- "$repo/content" "$work/package" --signing-key "$key" >&2

for rid in "${rids[@]}"; do
    name="velmora-$rid"
    folder="$out/$name"
    echo "publish: $name" >&2
    rm -rf "$folder" "$out/$name.tar.gz" "$out/$name.zip"
    # the build trusts the key that signed its package
    dotnet publish "$repo/src/Velmora/Velmora.csproj" -c Release -r "$rid" --self-contained true \
        -p:DebugType=none -p:ReleaseKeys="$public_key" -nologo -v quiet -o "$folder" >&2
    # the game loads the packer and the dev services as libraries (its embedded services); their own
    # launchers are developer tools and stay out
    rm -f "$folder"/Velmora.Pack "$folder"/Velmora.Pack.exe "$folder"/Velmora.Pack.runtimeconfig.json \
        "$folder"/Velmora.DevServer "$folder"/Velmora.DevServer.exe "$folder"/Velmora.DevServer.runtimeconfig.json
    # the executable finds the installed package in package/ beside it
    cp -r "$work/package" "$folder/package"
    if [[ $rid == win-* ]]; then
        (cd "$out" && zip -qr "$name.zip" "$name")
        archive="$out/$name.zip"
    else
        tar -C "$out" -czf "$out/$name.tar.gz" "$name"
        archive="$out/$name.tar.gz"
    fi
    echo "publish: $folder ($(du -sm "$folder" | cut -f1) MiB), $archive ($(du -m "$archive" | cut -f1) MiB)"
done
