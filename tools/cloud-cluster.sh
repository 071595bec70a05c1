#!/usr/bin/env bash
# The cloud service past one machine, on this one: PostgreSQL, three service processes and HAProxy's round-robin in
# front of them, all on loopback, everything under DIR, stopped by the process ids it wrote there.
#   cloud-cluster.sh start DIR [--competitions FILE]   prints the round-robin's address when all answer
#   cloud-cluster.sh stop DIR
# Ports: PostgreSQL BASE, the services BASE+1..BASE+3, the round-robin BASE+10 (CLUSTER_PORT_BASE, default 56400).
# The services' database password is made at random into DIR/password (mode 600) and read from there by each.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
scratch="$here/tools/postgres-scratch.sh"
base="${CLUSTER_PORT_BASE:-56400}"
dll="$here/src/Cloud/bin/Release/net10.0/Gainline.Cloud.dll"
cmd="${1:-}" dir="${2:-}"
[ -n "$dir" ] || { echo "usage: cloud-cluster.sh start DIR [--competitions FILE] | stop DIR" >&2; exit 2; }
case "$cmd" in
  start)
    extra=()
    [ "${3:-}" = --competitions ] && extra=(--competitions "$4")
    command -v haproxy >/dev/null || { echo "cloud-cluster: HAProxy is not installed (Debian's haproxy package)" >&2; exit 1; }
    [ -f "$dll" ] || { echo "cloud-cluster: build first (dotnet build Gainline.slnx -c Release)" >&2; exit 1; }
    mkdir -p "$dir"
    # Whatever started is stopped again should the rest not.
    trap '"$0" stop "$dir"' ERR
    "$scratch" start "$dir/pg" "$base"
    umask 077
    head -c 24 /dev/urandom | od -An -tx1 | tr -d ' \n' >"$dir/password"
    umask 022
    # Fed on standard input, so the password shows in no process's arguments.
    printf "CREATE ROLE gainline LOGIN PASSWORD '%s'; CREATE DATABASE gainline OWNER gainline;\n" "$(cat "$dir/password")" \
      | psql -q -h "$dir/pg" -p "$base" -U postgres -d postgres -v ON_ERROR_STOP=1 -f - >/dev/null
    # The socket is trusted for the server's own user alone; the services log in over TCP with the password.
    sed -i 's/^\(host .*\) trust$/\1 scram-sha-256/' "$dir/pg/data/pg_hba.conf"
    psql -q -h "$dir/pg" -p "$base" -U postgres -d postgres -c "SELECT pg_reload_conf();" >/dev/null
    db="postgres:Host=127.0.0.1;Port=$base;Username=gainline;Database=gainline;Maximum Pool Size=90"
    servers=""
    for i in 1 2 3; do
      port=$((base + i))
      dotnet "$dll" --urls "http://127.0.0.1:$port" --db "$db" --db-password-file "$dir/password" \
        --accounts-per-minute 100000 "${extra[@]}" >"$dir/service-$i.log" 2>&1 &
      echo $! >"$dir/service-$i.pid"
      servers+="  server s$i 127.0.0.1:$port check inter 300ms fall 2 rise 2"$'\n'
    done
    cat >"$dir/haproxy.cfg" <<CFG
global
  maxconn 4096
defaults
  mode http
  timeout connect 2s
  timeout client 30s
  timeout server 30s
  retries 3
  option redispatch
frontend cloud
  bind 127.0.0.1:$((base + 10))
  default_backend services
backend services
  balance roundrobin
  option httpchk GET /v1/health
  retry-on conn-failure empty-response response-timeout
$servers
CFG
    haproxy -f "$dir/haproxy.cfg" -D -p "$dir/haproxy.pid"
    for i in 1 2 3; do
      for _ in $(seq 1 200); do curl -sf "http://127.0.0.1:$((base + i))/v1/health" >/dev/null && break; sleep 0.1; done
      curl -sf "http://127.0.0.1:$((base + i))/v1/health" >/dev/null || { echo "cloud-cluster: service $i did not start:" >&2; cat "$dir/service-$i.log" >&2; false; }
    done
    # The round-robin counts a service in after two good health checks in a row.
    for _ in $(seq 1 100); do curl -sf "http://127.0.0.1:$((base + 10))/v1/health" >/dev/null && break; sleep 0.1; done
    sleep 1
    trap - ERR
    echo "http://127.0.0.1:$((base + 10))/"
    ;;
  stop)
    for f in "$dir"/haproxy.pid "$dir"/service-*.pid; do
      [ -s "$f" ] || continue
      while read -r pid; do kill "$pid" 2>/dev/null || true; done <"$f"
    done
    "$scratch" stop "$dir/pg"
    rm -rf "$dir"
    ;;
  *) echo "usage: cloud-cluster.sh start DIR [--competitions FILE] | stop DIR" >&2; exit 2 ;;
esac
