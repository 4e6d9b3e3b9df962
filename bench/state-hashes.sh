#!/usr/bin/env bash
# Every bot play's state_hash for one build, one line a play ("101 806886e1b571280d"), sorted:
# every level with the level bot (seed 1, stopped at its end) and 600 s of survival with the bot.
# Two builds behave the same when their files are identical:
#   bench/state-hashes.sh OLD_BIN old.txt; bench/state-hashes.sh NEW_BIN new.txt; diff old.txt new.txt
# BIN is the folder holding the built `kessi` (src/desktop/bin/Release/net10.0 of a checkout).
# JOBS=N plays N at once (default: the number of cores).
set -euo pipefail
if [ $# -ne 2 ]; then echo "usage: $0 BIN OUT" >&2; exit 2; fi
bin="$(cd "$1" && pwd)"
out="$2"
levels="$(cd "$(dirname "$0")/../src/game/levels" && pwd)"
jobs="${JOBS:-$(nproc)}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

play() { # name, then the game's options
    local name="$1"; shift
    "$bin/kessi" --headless --seed 1 --data-dir "$work/data-$name" --report "$work/$name.json" "$@" >/dev/null 2>&1 || true
    local hash
    hash="$(sed -n 's/.*"state_hash": *"\([0-9a-f]*\)".*/\1/p' "$work/$name.json" 2>/dev/null | head -1)"
    echo "$name ${hash:-none}" >"$work/$name.line"
}
export -f play
export bin work

{
    echo "survival --survival --bot --seconds 600"
    for f in "$levels"/*.lvl; do
        n="$(basename "$f" .lvl)"
        echo "$n --scene $n --bot --stop-at-end"
    done
} | xargs -P "$jobs" -L 1 bash -c 'play "$@"' _

cat "$work"/*.line | sort >"$out"
echo "$(wc -l <"$out") plays, $(grep -c ' none$' "$out" || true) without a hash, in $out"
