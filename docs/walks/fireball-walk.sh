#!/usr/bin/env bash
# In a real window under a virtual screen, driven by xdotool: the level select's act III panel,
# then level 301, where a press on Kessi, a swipe to the right and a release throw a fireball that
# breaks the first rock before it reaches the shield. Screenshots in OUT_DIR, and the report's
# shield and rock counts at the end.
# Usage: docs/walks/fireball-walk.sh [OUT_DIR]   (needs xvfb-run, xdotool, xwd and python3;
# build first with: dotnet build Kessi.slnx -c Release)
set -euo pipefail
HERE=$(cd "$(dirname "$0")" && pwd)
cd "$HERE/../.."
OUT=${1:-docs/screenshots/act3}
BIN=src/desktop/bin/Release/net10.0/kessi
mkdir -p "$OUT"
if [ -z "${KESSI_WALK_SCREEN:-}" ]; then
    exec env KESSI_WALK_SCREEN=1 xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$OUT"
fi
DATA=$(mktemp -d)
shot() { xwd -root -silent > "$DATA/$1.xwd"; python3 "$HERE/xwd2png.py" "$DATA/$1.xwd" "$OUT/$1.png"; echo "shot $1"; }
click() { xdotool mousemove "$1" "$2" mousedown 1; sleep 0.05; xdotool mouseup 1; sleep "${3:-1}"; }

# the level select: act III's panel, its first page and the cover of the second
"$BIN" --data-dir "$DATA" --lang en --scene menu-niveau >"$DATA/select.txt" 2>&1 &
GAME=$!
xdotool search --sync --name '^Kessi$' >/dev/null
sleep 3
click 780 380 1.5
shot act3-panel
click 1203 406 1.5
shot act3-panel-page2
kill "$GAME"; wait "$GAME" 2>/dev/null || true

# level 301: the first rock (on Kessi's line) is in view from about 9 s to 13 s
"$BIN" --data-dir "$DATA" --lang en --scene 301 --seconds 17 --report "$DATA/report.json" >"$DATA/level.txt" 2>&1 &
GAME=$!
xdotool search --sync --name '^Kessi$' >/dev/null
sleep 10.3
# press on Kessi (at 100, 360 in a 1280 x 720 window), swipe right, let go
xdotool mousemove 100 360 mousedown 1
for x in 130 160 190 220; do sleep 0.03; xdotool mousemove "$x" 360; done
sleep 0.03; xdotool mouseup 1
sleep 0.25; shot fireball-thrown
sleep 1.2; shot fireball-after
wait "$GAME" || true
python3 - "$DATA/report.json" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
print({k: r.get(k) for k in ("level", "level_result", "shield", "fireballs", "rocks_broken")})
sys.exit(0 if r.get("rocks_broken", 0) >= 1 else 1)
PY
