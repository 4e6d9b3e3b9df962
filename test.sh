#!/usr/bin/env bash
# Runs every test of the game. Installs what the tests need first (a virtual screen, software GL,
# the fonts, sound tools) when it is missing, starts the virtual screen when there is no display,
# then runs the whole solution's tests.
set -euo pipefail
cd "$(dirname "$0")"

NEEDED=(xvfb xauth fonts-dejavu-core libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxcursor1 libxrandr2
        libxinerama1 libxi6 sox xdotool)

ensure_packages() {
    if ! command -v dpkg-query >/dev/null 2>&1; then
        echo "test.sh: not a Debian-like system; make sure these are installed: $*" >&2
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
            echo "test.sh: missing packages (${missing[*]}); install them as root: apt-get install ${missing[*]}" >&2
            return 0
        fi
    fi
    echo "test.sh: installing ${missing[*]}"
    $sudo env DEBIAN_FRONTEND=noninteractive apt-get update -qq
    $sudo env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" </dev/null
}

ensure_packages "${NEEDED[@]}"

if ! command -v dotnet >/dev/null 2>&1; then
    echo "test.sh: the .NET 10 SDK (dotnet) is needed: https://dot.net" >&2
    exit 1
fi


# the tests that open a window use the display they are given: without one, a virtual screen of
# our own for the whole run (Xvfb picks a free display number and tells it), stopped at the end
screen_pid=""
stop_screen() {
    if [ -n "$screen_pid" ]; then kill "$screen_pid" 2>/dev/null || true; wait "$screen_pid" 2>/dev/null || true; fi
}
if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
    number="$(mktemp)"
    Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$number" >/dev/null 2>&1 &
    screen_pid=$!
    for _ in $(seq 100); do [ -s "$number" ] && break; sleep 0.1; done
    if [ -s "$number" ]; then
        export DISPLAY=":$(head -n 1 "$number")"
        echo "test.sh: virtual screen on display $DISPLAY"
    else
        echo "test.sh: the virtual screen did not start; the window tests will use xvfb-run or be skipped" >&2
        stop_screen
        screen_pid=""
    fi
    rm -f "$number"
fi

log="$(mktemp)"
trap 'rm -f "$log"; stop_screen' EXIT
set +e
dotnet test Kessi.slnx -c Release </dev/null 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
set -e

# one plain closing line for the whole solution
awk '/(Passed|Failed)! +- Failed:/ {
        for (i = 1; i <= NF; i++) {
            if ($i == "Failed:")  { f += $(i+1) + 0 }
            if ($i == "Passed:")  { p += $(i+1) + 0 }
            if ($i == "Skipped:") { s += $(i+1) + 0 }
        }
     }
     END { printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
exit "$status"
