#!/usr/bin/env bash
# Starts or stops a throwaway PostgreSQL for the server's tests: its own data folder, owned by an
# unprivileged user, on a loopback port. `start DIR PORT` prints the connection string; `stop DIR`.
set -euo pipefail
cmd="${1:?start|stop}"; dir="${2:?data folder}"; port="${3:-55432}"
bin="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)"
[ -x "$bin/initdb" ] || { echo "postgres.sh: PostgreSQL's programs are not installed" >&2; exit 1; }
user="$(id -un)"
as_user() { if [ "$(id -u)" -eq 0 ]; then runuser -u "$user" -- "$@"; else "$@"; fi; }
if [ "$(id -u)" -eq 0 ]; then
    # the server refuses to run as root: the Debian package's own account owns the folder
    user=postgres
    id -u "$user" >/dev/null 2>&1 || useradd --system --no-create-home "$user"
fi
case "$cmd" in
start)
    mkdir -p "$dir"; chown "$user" "$dir" 2>/dev/null || true; chmod 700 "$dir"
    if [ ! -s "$dir/PG_VERSION" ]; then
        as_user "$bin/initdb" -D "$dir" -U kessi --auth=trust -E UTF8 --no-locale >/dev/null
    fi
    as_user "$bin/pg_ctl" -D "$dir" -l "$dir/log" -w -t 60 \
        -o "-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories=$dir -c max_connections=300 -c fsync=on" start >/dev/null
    for _ in $(seq 50); do "$bin/pg_isready" -h 127.0.0.1 -p "$port" -q && break; sleep 0.2; done
    "$bin/psql" -h 127.0.0.1 -p "$port" -U kessi -d postgres -tAc "SELECT 1 FROM pg_database WHERE datname = 'kessi'" | grep -q 1 \
        || "$bin/createdb" -h 127.0.0.1 -p "$port" -U kessi kessi
    echo "Host=127.0.0.1;Port=$port;Username=kessi;Database=kessi"
    ;;
stop)
    [ -s "$dir/postmaster.pid" ] && as_user "$bin/pg_ctl" -D "$dir" -m fast -w stop >/dev/null || true
    ;;
esac
