#!/usr/bin/env bash
# Physics with many moving colliders: a level of 400, 1 200 and 2 400 spinning rocks (each one a
# body that turns), played headless for SECONDS without input, frames per wall second from the
# run report. Several builds are measured in turn, round after round, so that a change in the
# machine's load falls on all of them alike:
#   bench/physics-rocks.sh OLD_BIN NEW_BIN
# BIN is the folder holding the built `kessi` (src/desktop/bin/Release/net10.0 of a checkout).
# ROUNDS (5), SECONDS_PLAYED (20) and COUNTS ("400 1200 2400") change the run. Prints the median of the
# rounds (fps over the whole run, and over its second half), with the load average before and after.
set -euo pipefail
if [ $# -lt 1 ]; then echo "usage: $0 BIN [BIN...]" >&2; exit 2; fi
rounds="${ROUNDS:-5}"
seconds="${SECONDS_PLAYED:-20}"
counts="${COUNTS:-400 1200 2400}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# the rocks along the whole course, above and below the hero's lane so that it lives to the end
for n in $counts; do
    mkdir -p "$work/levels-$n"
    awk -v n="$n" 'BEGIN {
        print "control teleport"; print "end 800"
        for (i = 0; i < n; i++) {
            x = 5 + 790 * i / n
            f = (i * 0.6180339887) % 1
            y = 1.5 + 3.3 * f
            if (i % 2) y = -y
            printf "rock %.3f %.3f 0.6 shape %d spin slow\n", x, y, i % 6
        }
    }' >"$work/levels-$n/101.lvl"
done

echo "load before: $(cut -d' ' -f1-3 /proc/loadavg)"
for r in $(seq "$rounds"); do
    for n in $counts; do
        b=0
        for bin in "$@"; do
            b=$((b + 1))
            "$bin/kessi" --headless --levels "$work/levels-$n" --scene 101 --seconds "$seconds" \
                --data-dir "$work/data" --report "$work/r.json" >/dev/null 2>&1
            fps="$(sed -n 's/.*"fps": *\([0-9.]*\).*/\1/p' "$work/r.json" | head -1)"
            steady="$(sed -n 's/.*"fps_steady": *\([0-9.]*\).*/\1/p' "$work/r.json" | head -1)"
            echo "$n $b $fps $steady" >>"$work/figures"
        done
    done
done
echo "load after:  $(cut -d' ' -f1-3 /proc/loadavg)"

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
printf '%-7s' rocks; b=0; for bin in "$@"; do b=$((b + 1)); printf '%24s' "build $b fps (steady)"; done; echo
for n in $counts; do
    printf '%-7s' "$n"
    b=0
    for bin in "$@"; do
        b=$((b + 1))
        all="$(awk -v n="$n" -v b="$b" '$1 == n && $2 == b { print $3 }' "$work/figures" | median)"
        steady="$(awk -v n="$n" -v b="$b" '$1 == n && $2 == b { print $4 }' "$work/figures" | median)"
        printf '%24s' "$all ($steady)"
    done
    echo
done
b=0; for bin in "$@"; do b=$((b + 1)); echo "build $b: $bin"; done
