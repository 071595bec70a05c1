#!/usr/bin/env bash
# A throwaway PostgreSQL server for tests and the load bench: data in a temporary folder, loopback and a private socket
# only, trust for the local user alone.
#   postgres-scratch.sh start DIR PORT   initdb into DIR (made empty beforehand) and start; prints nothing on success
#   postgres-scratch.sh stop DIR         stops the server that DIR's postmaster.pid names, and removes DIR
#   postgres-scratch.sh restart DIR      stops and starts it on the same data (for a fault test)
#   postgres-scratch.sh bindir           where the server binaries are; exits 1 when none are installed
# The server refuses to run as root, so as root it runs as the postgres system user Debian's package creates.
# PGSCRATCH_FAST=1 turns off fsync (tests: nothing there outlives the run); PGSCRATCH_SOCKET_ONLY=1 listens on the
# socket in DIR alone, so no port can clash.
set -euo pipefail
bindir() {
  local d
  for d in /usr/lib/postgresql/*/bin; do [ -x "$d/postgres" ] && { echo "$d"; return 0; }; done
  command -v pg_config >/dev/null 2>&1 && d="$(pg_config --bindir)" && [ -x "$d/postgres" ] && { echo "$d"; return 0; }
  return 1
}
as_owner() {
  if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}
cmd="${1:-}"
case "$cmd" in
  bindir) bindir ;;
  start)
    dir="$2" port="$3"
    bin="$(bindir)" || { echo "postgres-scratch: no PostgreSQL server is installed" >&2; exit 1; }
    mkdir -p "$dir"
    [ "$(id -u)" = 0 ] && chown postgres: "$dir"
    as_owner "$bin/initdb" -D "$dir/data" -U postgres --auth=trust --no-locale -E UTF8 >"$dir/initdb.log" 2>&1 \
      || { cat "$dir/initdb.log" >&2; exit 1; }
    listen=127.0.0.1
    [ "${PGSCRATCH_SOCKET_ONLY:-0}" = 1 ] && listen="''"
    opts="-c listen_addresses=$listen -c port=$port -c unix_socket_directories=$dir -c max_connections=300"
    [ "${PGSCRATCH_FAST:-0}" = 1 ] && opts+=" -c fsync=off -c synchronous_commit=off -c full_page_writes=off"
    echo "$opts" >"$dir/options"
    as_owner "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -o "$opts" -w -t 60 start >/dev/null \
      || { cat "$dir/server.log" >&2; exit 1; }
    ;;
  restart)
    dir="$2"; bin="$(bindir)"
    as_owner "$bin/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null
    as_owner "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -o "$(cat "$dir/options")" -w -t 60 start >/dev/null
    ;;
  stop)
    dir="$2"
    if [ -s "$dir/data/postmaster.pid" ]; then
      pid="$(head -n 1 "$dir/data/postmaster.pid")"
      # Fast shutdown by the server's own process id; then wait for it to go.
      kill -INT "$pid" 2>/dev/null || true
      for _ in $(seq 1 100); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
    fi
    rm -rf "$dir"
    ;;
  *) echo "usage: postgres-scratch.sh start DIR PORT | stop DIR | restart DIR | bindir" >&2; exit 2 ;;
esac
