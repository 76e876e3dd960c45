#!/usr/bin/env bash
# Load on the analytics collector, on 127.0.0.1 only and bounded in time: wrk posts the game's own ~1 KB
# session (each with a fresh key) at 1, 4, 50 and 1,000 connections for SECONDS each, against a fresh
# collector and database per step, and prints a Markdown table: requests/s, latency p50/p90/p99, errors
# (non-2xx answers, and timeouts past the game's own 2 s wait), the collector's peak memory, and the
# uploads answered 201 beside the sessions the database holds afterwards (it must hold every one of them).
#   scripts/collector-load.sh sqlite|postgres [SECONDS=10] [COLLECTOR_DLL]
# With KILL_AFTER=S the collector is killed with SIGKILL S seconds into each step (the rest of the step
# then fails to connect): "stored" must still hold every upload answered 201.
# Needs wrk and sqlite3 (Debian: apt-get install wrk sqlite3) and, for postgres, Debian's postgresql package. Without
# COLLECTOR_DLL it publishes tools/collector in Release first.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
backend=${1:?sqlite or postgres}
seconds=${2:-10}
dll=${3:-}
work=$(mktemp -d -t collector-load.XXXXXX)
pg_data="" pg_bin="" collector=""
cleanup() {
  [ -n "$collector" ] && kill "$collector" 2>/dev/null && wait "$collector" 2>/dev/null || true
  if [ -n "$pg_data" ]; then runuser -u postgres -- "$pg_bin/pg_ctl" -D "$pg_data" -m fast -w stop >/dev/null 2>&1 || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

if [ -z "$dll" ]; then
  dotnet publish tools/collector -c Release -o "$work/collector" -v q -nologo >/dev/null
  dll=$work/collector/Tempered.Collector.dll
fi
free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])'; }

if [ "$backend" = postgres ]; then
  pg_bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -1)
  chown postgres "$work"
  pg_data=$work/pg
  pg_port=$(free_port)
  runuser -u postgres -- "$pg_bin/initdb" -D "$pg_data" -U load -A trust -E UTF8 --locale=C >/dev/null
  # The server's own defaults (fsync and synchronous commit on): what a publisher would run.
  runuser -u postgres -- "$pg_bin/pg_ctl" -D "$pg_data" -l "$work/pg.log" -w \
    -o "-p $pg_port -k $work -c listen_addresses=127.0.0.1 -c max_connections=200" start >/dev/null
fi

echo "| connections | requests/s | p50 | p90 | p99 | errors | peak memory | answered 201 | stored |"
echo "|---:|---:|---:|---:|---:|---:|---:|---:|---:|"
for conns in 1 4 50 1000; do
  port=$(free_port)
  if [ "$backend" = postgres ]; then
    db=d$conns
    "$pg_bin/psql" -h 127.0.0.1 -p "$pg_port" -U load -d postgres -qc "CREATE DATABASE $db" >/dev/null
    dbarg="Host=127.0.0.1;Port=$pg_port;Username=load;Database=$db"
  else
    dbarg=$work/c$conns.db
  fi
  dotnet "$dll" --urls "http://127.0.0.1:$port" --db "$dbarg" --rate-limit 0 --read-token load >"$work/collector-$conns.log" 2>&1 &
  collector=$!
  for _ in $(seq 100); do curl -sf "http://127.0.0.1:$port/" >/dev/null && break; sleep 0.1; done
  threads=$(( conns < 4 ? conns : 4 ))
  killer=""
  if [ -n "${KILL_AFTER:-}" ]; then (sleep "$KILL_AFTER"; kill -9 "$collector" 2>/dev/null) & killer=$!; fi
  out=$(SESSION_FILE=scripts/collector-load/session.json wrk -t "$threads" -c "$conns" -d "${seconds}s" --timeout 2s --latency \
        -s scripts/collector-load/post.lua "http://127.0.0.1:$port/")
  [ -n "$killer" ] && wait "$killer"
  peak=$(awk '/VmHWM/ { printf "%d MB", $2 / 1024 }' "/proc/$collector/status" 2>/dev/null || echo killed)
  peak=${peak:-killed}
  kill "$collector" 2>/dev/null || true; wait "$collector" 2>/dev/null || true; collector=""
  rps=$(awk '/Requests\/sec/ { printf "%d", $2 }' <<<"$out")
  pct() { awk -v p="$1" '$1 == p { print $2 }' <<<"$out"; }
  non2xx=$(awk '/Non-2xx/ { print $NF }' <<<"$out"); non2xx=${non2xx:-0}
  sock=$(awk -F'[ ,]+' '/Socket errors/ { print $5 + $7 + $9 + $11 }' <<<"$out"); sock=${sock:-0}
  created=$(awk '/^created/ { print $2 }' <<<"$out")
  if [ "$backend" = postgres ]; then
    stored=$("$pg_bin/psql" -h 127.0.0.1 -p "$pg_port" -U load -d "$db" -tAc "SELECT count(*) FROM sessions")
  else
    stored=$(sqlite3 "$dbarg" "SELECT count(*) FROM sessions")
  fi
  echo "| $conns | $rps | $(pct 50%) | $(pct 90%) | $(pct 99%) | $((non2xx + sock)) | $peak | $created | $stored |"
done
