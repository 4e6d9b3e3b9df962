#!/usr/bin/env bash
# Makes the player's build: the game with its own .NET runtime, so it runs on a machine without
# .NET, one folder and one archive per platform in dist/:
#   dist/kessi-linux-x64/  dist/kessi-linux-x64.tar.gz
#   dist/kessi-win-x64/    dist/kessi-win-x64.zip
# Usage: tools/publish.sh [linux-x64|win-x64|all]   (default: all; both are built on Linux)
# Needs the .NET 10 SDK, which fetches the runtime packs of the platforms the first time.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
dist="$root/dist"

usage() { echo "usage: tools/publish.sh [linux-x64|win-x64|all]" >&2; exit 2; }
case "${1:-all}" in
    all) rids=(linux-x64 win-x64) ;;
    linux-x64|win-x64) rids=("$1") ;;
    -h|--help) echo "usage: tools/publish.sh [linux-x64|win-x64|all]"; exit 0 ;;
    *) usage ;;
esac
[ $# -le 1 ] || usage

if ! command -v dotnet >/dev/null 2>&1; then
    echo "publish.sh: the .NET 10 SDK (dotnet) is needed to make the build" >&2
    exit 1
fi

# The files a platform's build cannot start without: its launcher, Raylib and SQLite's native code.
needed_files() {
    case "$1" in
        linux-x64) echo kessi kessi.dll libraylib.so libe_sqlite3.so libcoreclr.so ;;
        win-x64) echo kessi.exe kessi.dll raylib.dll e_sqlite3.dll coreclr.dll ;;
    esac
}

mkdir -p "$dist"
for rid in "${rids[@]}"; do
    out="$dist/kessi-$rid"
    rm -rf "$out" "$dist/kessi-$rid.tar.gz" "$dist/kessi-$rid.zip"
    echo "publish.sh: building $rid into $out"
    # Self-contained (the runtime travels with the game) and ReadyToRun (the game's code compiled
    # ahead of time for that platform, so a start does not wait for the JIT). Nothing is trimmed:
    # the game reads its classes' static fields and builds its component copiers by reflection.
    dotnet publish "$root/src/desktop/Kessi.Desktop.csproj" -c Release -r "$rid" \
        --self-contained true -p:PublishReadyToRun=true -o "$out" -nologo -v quiet
    # DejaVu Sans travels with the game (Windows has no copy of its own), with its licence
    fonts=/usr/share/fonts/truetype/dejavu
    if [ -f "$fonts/DejaVuSans.ttf" ] && [ -f "$fonts/DejaVuSans-Bold.ttf" ]; then
        mkdir -p "$out/fonts"
        cp "$fonts/DejaVuSans.ttf" "$fonts/DejaVuSans-Bold.ttf" "$out/fonts/"
        [ -f /usr/share/doc/fonts-dejavu-core/copyright ] && cp /usr/share/doc/fonts-dejavu-core/copyright "$out/fonts/LICENSE"
    else
        echo "publish.sh: no DejaVu Sans here (apt-get install fonts-dejavu-core): the $rid build will use the system's fonts or the built-in pixel font" >&2
    fi
    for f in $(needed_files "$rid"); do
        if [ ! -f "$out/$f" ]; then
            echo "publish.sh: $rid build lacks $f" >&2
            exit 1
        fi
    done
    case "$rid" in
        linux-x64) tar -C "$dist" -czf "$dist/kessi-$rid.tar.gz" "kessi-$rid"
                   echo "publish.sh: $dist/kessi-$rid.tar.gz" ;;
        win-x64)
            if ! command -v zip >/dev/null 2>&1; then
                echo "publish.sh: zip is needed for the Windows archive (apt-get install zip); the folder is $out" >&2
                exit 1
            fi
            (cd "$dist" && zip -qr "kessi-$rid.zip" "kessi-$rid")
            echo "publish.sh: $dist/kessi-$rid.zip" ;;
    esac
done
