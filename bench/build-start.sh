#!/usr/bin/env bash
# The window start of several builds, side by side: the first drawn menu frame (`startup_ms` of the
# report) and the peak resident memory (`peak_rss_mb`, and /usr/bin/time's maximum in MiB), warm
# (the build's own data folder, kept from its start before) and cold (an empty data folder).
# Each round starts every build once warm and once cold, in an order that turns round by round,
# so the machine's load falls on all alike. Runs on a virtual screen of its own (Xvfb, 1280x720).
#   bench/build-start.sh ROUNDS NAME=COMMAND...
#   bench/build-start.sh 8 sdk=src/desktop/bin/Release/net10.0/kessi player=dist/kessi-linux-x64/kessi
# A COMMAND may hold words ("dotnet path/kessi.dll"). The games run with a bare environment
# (PATH=/usr/bin:/bin, HOME and DISPLAY only), as a player's desktop would start them.
set -euo pipefail
if [ $# -lt 2 ]; then echo "usage: $0 ROUNDS NAME=COMMAND..." >&2; exit 2; fi
rounds="$1"; shift
names=(); cmds=()
for a in "$@"; do
    case "$a" in *=*) names+=("${a%%=*}"); cmds+=("${a#*=}") ;; *) echo "not NAME=COMMAND: $a" >&2; exit 2 ;; esac
done
work="$(mktemp -d)"
xvfb_pid=""
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT

exec 3>"$work/display"
Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
display=":$(head -1 "$work/display")"

start() { # index, data folder; prints "startup_ms peak_rss_mb time_max_mib"
    local i="$1" data="$2" rep="$work/report.json"
    rm -f "$rep"
    # shellcheck disable=SC2086
    env -i PATH=/usr/bin:/bin HOME="$work/home" DISPLAY="$display" \
        /usr/bin/time -v -o "$work/time.txt" ${cmds[$i]} --seconds 0.5 --data-dir "$data" --report "$rep" \
        >/dev/null 2>"$work/stderr.txt" || true
    local ms rss kb outcome
    outcome="$(sed -n 's/.*"outcome": *"\([a-z]*\)".*/\1/p' "$rep" 2>/dev/null | head -1)"
    if [ "$outcome" != running ]; then   # a start that failed counts for nothing
        echo "none none 0 ${outcome:-no-report} $(head -c 200 "$work/stderr.txt" | tr '\n' ' ')"
        return
    fi
    ms="$(sed -n 's/.*"startup_ms": *\([0-9.]*\).*/\1/p' "$rep" 2>/dev/null | head -1)"
    if [ -z "$ms" ] || [ "$ms" = 0 ]; then   # stopped before its first frame
        echo "none none 0 no-first-frame $(head -c 200 "$work/stderr.txt" | tr '\n' ' ')"
        return
    fi
    rss="$(sed -n 's/.*"peak_rss_mb": *\([0-9.]*\).*/\1/p' "$rep" 2>/dev/null | head -1)"
    kb="$(sed -n 's/.*Maximum resident set size (kbytes): *\([0-9]*\).*/\1/p' "$work/time.txt" | head -1)"
    echo "${ms:-none} ${rss:-none} $(( ${kb:-0} / 1024 ))"
}

mkdir -p "$work/home"
echo "load before: $(cut -d' ' -f1-3 /proc/loadavg)"
for i in "${!names[@]}"; do start "$i" "$work/warm-$i" >/dev/null; done   # the warm folders' first start
n=${#names[@]}
for r in $(seq "$rounds"); do
    for k in $(seq 0 $((n - 1))); do
        i=$(( (k + r) % n ))
        echo "${names[$i]} warm $(start "$i" "$work/warm-$i")" | tee -a "$work/lines"
        rm -rf "$work/cold"
        echo "${names[$i]} cold $(start "$i" "$work/cold")" | tee -a "$work/lines"
    done
    echo "round $r, load $(cut -d' ' -f1 /proc/loadavg)"
done
echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)"
echo
grep -c ' none ' "$work/lines" | sed 's/^/failed starts (not counted): /' || true
echo "build start: first menu frame ms, peak_rss_mb, time -v MiB  (each: median (min-max), $rounds starts)"
for name in "${names[@]}"; do
    for kind in warm cold; do
        awk -v b="$name" -v k="$kind" '
            function stat(col,   n, i, j, t, v, m) {
                n = 0
                for (i = 1; i <= NR; i++) if (B[i] == b && K[i] == k && V[i, 1] != "none") v[++n] = V[i, col] + 0
                if (n == 0) return "none"
                for (i = 2; i <= n; i++) { t = v[i]; for (j = i - 1; j >= 1 && v[j] > t; j--) v[j + 1] = v[j]; v[j + 1] = t }
                m = (n % 2) ? v[(n + 1) / 2] : (v[n / 2] + v[n / 2 + 1]) / 2
                return sprintf("%g (%g-%g)", m, v[1], v[n])
            }
            { B[NR] = $1; K[NR] = $2; V[NR, 1] = $3; V[NR, 2] = $4; V[NR, 3] = $5 }
            END { printf "%-10s %s  %s  %s  %s\n", b, k, stat(1), stat(2), stat(3) }' "$work/lines"
    done
done
