#!/usr/bin/env bash
# Plays the game in a real window under a virtual screen with key presses only (xdotool), and
# takes a screenshot at each step: menu -> Survival -> death -> results -> Play again -> pause ->
# Continue -> death -> menu; Statistics -> back; Shop -> back; settings -> German -> back; Quit -> yes.
# Usage: docs/walks/keyboard-walk.sh [OUT_DIR]   (needs xvfb-run, xdotool, xwd and python3;
# build first with: dotnet build Kessi.slnx -c Release)
set -euo pipefail
HERE=$(cd "$(dirname "$0")" && pwd)
cd "$HERE/../.."
OUT=${1:-docs/screenshots/keyboard}
BIN=src/desktop/bin/Release/net10.0/kessi
mkdir -p "$OUT"
# a virtual screen of its own, unless one was given
if [ -z "${KESSI_WALK_SCREEN:-}" ]; then
    exec env KESSI_WALK_SCREEN=1 xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$OUT"
fi
DATA=$(mktemp -d)

"$BIN" --data-dir "$DATA" --lang en --report "$DATA/report.json" >"$DATA/out.txt" 2>&1 &
GAME=$!
WIN=$(xdotool search --sync --name '^Kessi$' | head -1)
sleep 3
xdotool windowfocus "$WIN" || true

press() { # press KEY [pause after, seconds]
    xdotool keydown "$1"; sleep 0.08; xdotool keyup "$1"; sleep "${2:-0.5}"
}
shot() { xwd -root -silent > "$DATA/$1.xwd"; python3 "$HERE/xwd2png.py" "$DATA/$1.xwd" "$OUT/$1.png"; echo "shot $1"; }
tabs() { for _ in $(seq "$1"); do press Tab 0.25; done; }

press Tab; shot 01-menu-focus                 # the ring shows on the main button, Survival
press Return 1.5; shot 02-first-run-hint       # first run: the hint and its hand
sleep 22; shot 03-results-new-best             # Kessi drifted into a rock: results, "New best!"
press Return 2                                 # Play again
press Escape 0.6; shot 04-pause                # pause, focus on Continue
press Escape 4                                 # Continue: 3-2-1, then the run goes on
sleep 22; shot 05-results-again
press Escape 1; shot 06-menu                   # back to the menu
tabs 3; press Return 1; shot 07-statistics     # Survival -> Story -> Shop -> Statistics
press Escape 1
tabs 2; press Return 1; shot 08-shop           # Survival -> Story -> Shop
press Escape 1
tabs 7; press Return 1; shot 09-settings       # ... -> Settings
press Return 1.5; press Return 1.5; press Return 1.5; shot 10-settings-german   # System -> English -> French -> German
press Escape 1; shot 11-menu-german
press Escape 1; shot 12-quit-question          # "Spiel beenden?" with the focus on No
press Left 0.5; shot 13-quit-yes
press Return 2
if kill -0 "$GAME" 2>/dev/null; then echo "the game did not quit"; kill "$GAME"; exit 1; fi
wait "$GAME"; echo "exit code $?"
grep -E '"(scene|screen|deaths|focus)"' "$DATA/report.json" || true
cat "$DATA/preferences.json"
