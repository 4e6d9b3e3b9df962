#!/bin/bash
# The adventure walk in a real window, by pointer clicks and the back key only:
# menu -> Adventure -> act I -> 101 through the intro "101-1" -> the bot wins -> the results
# (the timed advert skipped) -> Next -> 102 -> pause -> Quit -> act I's panel.
# Needs Xvfb, xdotool and xwd (x11-apps); run from the repository after a Release build.
# Frames go to $OUT (default /tmp/kessi-walk); the game's report is $OUT/report.json.
set -u
OUT=${OUT:-/tmp/kessi-walk}
D=${DISPLAY_NUMBER:-:57}
HERE=$(cd "$(dirname "$0")" && pwd)
KESSI=$HERE/../../src/desktop/bin/Release/net10.0/kessi
rm -rf "$OUT"; mkdir -p "$OUT/data"
Xvfb $D -screen 0 1280x720x24 >/dev/null 2>&1 &
XPID=$!
sleep 1
DISPLAY=$D "$KESSI" --bot --seconds 105 --data-dir "$OUT/data" --report "$OUT/report.json" --screenshot "$OUT/end.png" --lang en >"$OUT/log.txt" 2>&1 &
KPID=$!
click() { DISPLAY=$D xdotool mousemove $1 $2 mousedown 1; sleep 0.05; DISPLAY=$D xdotool mouseup 1; }
key() { DISPLAY=$D xdotool keydown $1; sleep 0.08; DISPLAY=$D xdotool keyup $1; }
shot() { DISPLAY=$D xwd -root -silent > "$OUT/$1.xwd"; python3 "$HERE/xwd2png.py" "$OUT/$1.xwd" "$OUT/$1.png"; rm -f "$OUT/$1.xwd"; }
sleep 4; shot 01-menu
click 447 423; sleep 1.5; shot 02-chooser          # Adventure
click 220 380; sleep 1.2; shot 03-act1             # act I
click 224 324; sleep 1; shot 03b-card             # level 101's card
click 413 526; sleep 2; shot 04-intro              # Play: level 101, through "101-1"
sleep 14; shot 05-level101
sleep 36; shot 06-results                          # the bot has won; a timed advert may be up
click 1113 629; sleep 4; shot 06b-results          # skip the advert
click 817 530; sleep 3; shot 07-level102           # Next
key Escape; sleep 1; shot 08-pause
click 640 459; sleep 2; shot 09-act1-after-quit    # Quit
wait $KPID
kill $XPID
