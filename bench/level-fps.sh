#!/usr/bin/env bash
# Headless frames a second of every level played by the level bot (seed 1, stopped at its end),
# for one or more builds in turn, round after round; prints each build's median and slowest five
# levels a round, with the load average before and after.
#   bench/level-fps.sh OLD_BIN NEW_BIN
# BIN is the folder holding the built `kessi`. ROUNDS (default 2) rounds; JOBS (default 4) plays at once.
set -euo pipefail
if [ $# -lt 1 ]; then echo "usage: $0 BIN..." >&2; exit 2; fi
levels="$(cd "$(dirname "$0")/../src/game/levels" && pwd)"
rounds="${ROUNDS:-2}"
jobs="${JOBS:-4}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

one() { # bin, level
    local bin="$1" n="$2"
    "$bin/kessi" --headless --seed 1 --scene "$n" --bot --stop-at-end --data-dir "$work/data-$n" --report "$work/$n.json" >/dev/null 2>&1 || true
    local fps
    fps="$(sed -n 's/.*"fps": *\([0-9.]*\).*/\1/p' "$work/$n.json" 2>/dev/null | head -1)"
    echo "$n ${fps:-0}" >"$work/$n.line"
    rm -rf "$work/data-$n" "$work/$n.json"
}
export -f one
export work

for r in $(seq "$rounds"); do
    for b in "$@"; do
        bin="$(cd "$b" && pwd)"
        before="$(cut -d' ' -f1-3 /proc/loadavg)"
        for f in "$levels"/*.lvl; do echo "$bin $(basename "$f" .lvl)"; done | xargs -P "$jobs" -L 1 bash -c 'one "$@"' _
        after="$(cut -d' ' -f1-3 /proc/loadavg)"
        sort -k2 -n "$work"/*.line | awk -v b="$b" -v r="$r" -v lb="$before" -v la="$after" '
            { n[NR] = $1; f[NR] = $2 }
            END {
                m = (NR % 2) ? f[(NR + 1) / 2] : (f[NR / 2] + f[NR / 2 + 1]) / 2
                s = ""; for (i = 1; i <= 5 && i <= NR; i++) s = s sprintf(" %s %d", n[i], f[i])
                printf "round %s %s: %d levels, median %d fps, slowest%s (load %s -> %s)\n", r, b, NR, m, s, lb, la
            }'
        rm -f "$work"/*.line
    done
done
