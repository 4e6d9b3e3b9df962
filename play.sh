#!/usr/bin/env bash
# Plays the game: installs what the window needs when it is missing (fonts, GL, X libraries),
# then builds and starts it. Any option is passed on, e.g. ./play.sh --lang fr
set -euo pipefail
# no cd: relative paths given to the game (--report, --screenshot, --data-dir) stay relative to the caller
root="$(cd "$(dirname "$0")" && pwd)"

NEEDED=(fonts-dejavu-core libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxcursor1 libxrandr2 libxinerama1
        libxi6 libasound2)

ensure_packages() {
    if ! command -v dpkg-query >/dev/null 2>&1; then
        echo "play.sh: not a Debian-like system; make sure these are installed: $*" >&2
        return 0
    fi
    local missing=()
    for p in "$@"; do
        dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
    done
    [ ${#missing[@]} -eq 0 ] && return 0
    local sudo=""
    if [ "$(id -u)" -ne 0 ]; then
        if command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then sudo="sudo -n"
        else
            echo "play.sh: missing packages (${missing[*]}); install them as root: apt-get install ${missing[*]}" >&2
            return 0
        fi
    fi
    echo "play.sh: installing ${missing[*]}"
    $sudo env DEBIAN_FRONTEND=noninteractive apt-get update -qq
    $sudo env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" </dev/null
}

ensure_packages "${NEEDED[@]}"

if ! command -v dotnet >/dev/null 2>&1; then
    echo "play.sh: the .NET 10 SDK (dotnet) is needed: https://dot.net" >&2
    exit 1
fi


exec dotnet run --project "$root/src/desktop" -c Release -- "$@"
