#!/usr/bin/env bash
# Whether this checkout plays like OLD_REV: builds OLD_REV in a temporary worktree and this
# checkout as it stands, collects every bot play's state_hash of both (bench/state-hashes.sh:
# every level file with the level bot, seed 1, to its end, and 600 s of survival) and diffs them.
# Exit 0 when every play is the same, 1 when some differ (listed), 2 on a failed build or run.
#   tests/oracle/compare-hashes.sh fc59457
# Each build plays its own built-in level files, so a level file changed on purpose shows as a
# differing play (and a level new since OLD_REV as "none" on the old side). JOBS=N as for
# bench/state-hashes.sh.
set -euo pipefail
if [ $# -ne 1 ]; then echo "usage: $0 OLD_REV" >&2; exit 2; fi
root="$(cd "$(dirname "$0")/../.." && pwd)"
rev="$(git -C "$root" rev-parse --verify "$1^{commit}")" || exit 2
work="$(mktemp -d)"
old="$work/old"
cleanup() {
    git -C "$root" worktree remove --force "$old" >/dev/null 2>&1 || true
    rm -rf "$work"
}
trap cleanup EXIT

git -C "$root" worktree add --detach "$old" "$rev" >/dev/null 2>&1 || { echo "cannot check out $rev" >&2; exit 2; }
for tree in "$old" "$root"; do
    dotnet build "$tree/Kessi.slnx" -c Release >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; echo "the build of $tree failed" >&2; exit 2; }
done

# each build plays its own built-in level files; the list of plays is this checkout's
"$root/bench/state-hashes.sh" "$old/src/desktop/bin/Release/net10.0" "$work/old.txt" >&2
"$root/bench/state-hashes.sh" "$root/src/desktop/bin/Release/net10.0" "$work/new.txt" >&2

plays="$(wc -l <"$work/new.txt")"
# a play of this checkout without a hash is a run that failed, not a difference
if grep -q ' none$' "$work/new.txt"; then
    echo "plays that gave no hash:" >&2; grep ' none$' "$work/new.txt" >&2; exit 2
fi
if diff "$work/old.txt" "$work/new.txt" >"$work/diff.txt"; then
    echo "$plays plays, all the same state_hash as $1"
else
    echo "plays that differ from $1 (< old, > new):"
    cat "$work/diff.txt"
    exit 1
fi
