#!/usr/bin/env bash
# Headless survival with the bot (seed 1, 600 s of play, 75 000 frames): frames per wall second
# from the run report, for one or more builds measured in turn, round after round:
#   bench/survival-fps.sh OLD_BIN NEW_BIN
# BIN is the folder holding the built `kessi` (src/desktop/bin/Release/net10.0 of a checkout).
# ROUNDS (5) changes the rounds. Prints each build's median fps (whole run, and its second half)
# with the load average before and after.
set -euo pipefail
if [ $# -lt 1 ]; then echo "usage: $0 BIN [BIN...]" >&2; exit 2; fi
rounds="${ROUNDS:-5}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

echo "load before: $(cut -d' ' -f1-3 /proc/loadavg)"
for r in $(seq "$rounds"); do
    b=0
    for bin in "$@"; do
        b=$((b + 1))
        rm -rf "$work/data"
        "$bin/kessi" --headless --survival --bot --seed 1 --seconds 600 \
            --data-dir "$work/data" --report "$work/r.json" >/dev/null 2>&1
        fps="$(sed -n 's/.*"fps": *\([0-9.]*\).*/\1/p' "$work/r.json" | head -1)"
        steady="$(sed -n 's/.*"fps_steady": *\([0-9.]*\).*/\1/p' "$work/r.json" | head -1)"
        echo "$b $fps $steady" >>"$work/figures"
    done
done
echo "load after:  $(cut -d' ' -f1-3 /proc/loadavg)"

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
b=0
for bin in "$@"; do
    b=$((b + 1))
    all="$(awk -v b="$b" '$1 == b { print $2 }' "$work/figures" | median)"
    steady="$(awk -v b="$b" '$1 == b { print $3 }' "$work/figures" | median)"
    echo "build $b: median fps $all (second half $steady) over $rounds rounds: $bin"
done
