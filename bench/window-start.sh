#!/usr/bin/env bash
# The window's start and memory against a bare Raylib-cs window (bench/Kessi.BareWindow), builds
# side by side: each round runs the bare window, then every build cold (an empty data folder) and
# warm (its own folder from the start before), in turn, so the load hits all alike.
#   bench/window-start.sh ROUNDS BIN [BIN...]
# BIN is the folder holding the built `kessi` (src/desktop/bin/Release/net10.0 of a checkout).
# Needs a display (run under xvfb-run -a -s "-screen 0 1280x720x24"). One line a start:
#   round what build first_frame_ms peak_rss_mb play_rss_mb load
# first_frame_ms runs from the process's start to the end of the first frame's swap (the report's
# startup_ms); play_rss_mb is the resident memory after PLAY seconds (default 8) of survival with
# the bot (the bare window: of clearing), read from /proc while it runs.
set -euo pipefail
if [ $# -lt 2 ]; then echo "usage: $0 ROUNDS BIN [BIN...]" >&2; exit 2; fi
rounds="$1"; shift
here="$(cd "$(dirname "$0")" && pwd)"
bare="$here/Kessi.BareWindow/bin/Release/net10.0/kessi-barewindow"
play="${PLAY:-8}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

load() { cut -d' ' -f1 /proc/loadavg; }

# resident memory of a running process, MB
rss() { awk '/^VmRSS:/ { printf "%.1f", $2 / 1024 }' "/proc/$1/status" 2>/dev/null || echo "-"; }

start() { # round, build number, bin, cold|warm
    local r="$1" b="$2" bin="$3" kind="$4" dir="$work/data-$2"
    [ "$kind" = cold ] && rm -rf "$dir"
    "$bin/kessi" --seconds 0.5 --data-dir "$dir" --report "$work/r.json" >/dev/null 2>&1
    python3 - "$work/r.json" "$r" "$kind" "$b" "$(load)" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
print(sys.argv[2], sys.argv[3], "build" + sys.argv[4], r["startup_ms"], r["peak_rss_mb"], "-", sys.argv[5])
PY
}

in_play() { # round, build number, bin: a warm start, in the folder of the starts before
    local r="$1" b="$2" bin="$3" dir="$work/data-$2"
    "$bin/kessi" --survival --bot --seconds "$((play + 2))" --data-dir "$dir" >/dev/null 2>&1 &
    local pid=$!
    sleep "$play"
    local m; m="$(rss "$pid")"
    wait "$pid" || true
    echo "$r play build$b - - $m $(load)"
}

for ((r = 1; r <= rounds; r++)); do
    out="$("$bare" --seconds "$play")"
    python3 - "$out" "$r" "$(load)" <<'PY'
import json, sys
b = json.loads(sys.argv[1])
print(sys.argv[2], "bare", "bare", b["first_frame_ms"], b["peak_rss_mb"], b["rss_mb"], sys.argv[3])
PY
    b=0
    for bin in "$@"; do
        b=$((b + 1))
        start "$r" "$b" "$bin" cold
        start "$r" "$b" "$bin" warm
        in_play "$r" "$b" "$bin"
    done
done
