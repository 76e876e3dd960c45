#!/usr/bin/env bash
# Times each dashboard page on PostgreSQL with a million stored sessions. The sessions are real: a sample
# the generator (tools/sessiongen) played and posted, loaded into a fresh PostgreSQL cluster and cloned in
# SQL (INSERT ... SELECT from generate_series) with fresh session keys and device keys written into each
# cloned document, so that the clones are other players with the same behaviour. The collector then counts
# them into the dashboard's tables as it does for any sessions stored before it (a batch at a time), and
# each page is fetched a few times over the sample's four weeks. Prints a Markdown table.
#   scripts/dashboard-million.sh SAMPLE.db [SESSIONS=1000000] [RUNS=5]
# SAMPLE.db: a SQLite file from `dotnet run -c Release --project tools/sessiongen -- --db SAMPLE.db ...`.
# Needs sqlite3, curl and Debian's postgresql package; runs on 127.0.0.1 only; removes everything it made.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
sample=$(realpath "${1:?a SQLite sample from tools/sessiongen}")
target=${2:-1000000}
runs=${3:-5}
work=$(mktemp -d -t dashboard-million.XXXXXX)
pg_data="" collector=""
pg_bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -1)
cleanup() {
  [ -n "$collector" ] && kill "$collector" 2>/dev/null && wait "$collector" 2>/dev/null || true
  if [ -n "$pg_data" ]; then runuser -u postgres -- "$pg_bin/pg_ctl" -D "$pg_data" -m fast -w stop >/dev/null 2>&1 || true; fi
  rm -rf "$work"
}
trap cleanup EXIT
free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])'; }
as_pg() { if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi; }

dotnet publish tools/collector -c Release -o "$work/collector" -v q -nologo >/dev/null
[ "$(id -u)" = 0 ] && chown postgres "$work"
pg_data=$work/pg
pg_port=$(free_port)
as_pg "$pg_bin/initdb" -D "$pg_data" -U dash -A trust -E UTF8 --locale=C >/dev/null
as_pg "$pg_bin/pg_ctl" -D "$pg_data" -l "$work/pg.log" -w \
  -o "-p $pg_port -k $work -c listen_addresses=127.0.0.1 -c shared_buffers=512MB -c work_mem=64MB -c max_wal_size=4GB" start >/dev/null
psql() { "$pg_bin/psql" -h 127.0.0.1 -p "$pg_port" -U dash -d dash -v ON_ERROR_STOP=1 -qX "$@"; }
"$pg_bin/psql" -h 127.0.0.1 -p "$pg_port" -U dash -d postgres -qc "CREATE DATABASE dash"
db="Host=127.0.0.1;Port=$pg_port;Username=dash;Database=dash"
token=million-$RANDOM$RANDOM

start_collector() {
  port=$(free_port)
  dotnet "$work/collector/Tempered.Collector.dll" --urls "http://127.0.0.1:$port" --db "$db" --read-token "$token" >>"$work/collector.log" 2>&1 &
  collector=$!
  for _ in $(seq 6000); do curl -sf "http://127.0.0.1:$port/api" >/dev/null && return; sleep 0.1; done
  echo "the collector did not start:" >&2; cat "$work/collector.log" >&2; exit 1
}
stop_collector() { kill "$collector"; wait "$collector" 2>/dev/null || true; collector=""; }

# The collector makes its tables; the sample's sessions go in as they were stored.
start_collector; stop_collector
sqlite3 -csv "$sample" "SELECT id, session_key, received_utc, game_key, device_key, COALESCE(game_version, ''), hex(document) FROM sessions ORDER BY id" >"$work/seed.csv"
psql <<SQL
CREATE TABLE seed (id BIGINT, session_key TEXT, received_utc TEXT, game_key TEXT, device_key TEXT, game_version TEXT, hex TEXT);
\copy seed FROM '$work/seed.csv' CSV
INSERT INTO sessions (id, session_key, received_utc, game_key, device_key, game_version, document)
  OVERRIDING SYSTEM VALUE
  SELECT id, session_key, received_utc, game_key, device_key, NULLIF(game_version, ''), decode(hex, 'hex') FROM seed;
SELECT setval(pg_get_serial_sequence('sessions', 'id'), (SELECT max(id) FROM sessions)) AS next_id \gset
SQL
seed=$(psql -tAc "SELECT count(*) FROM seed")
copies=$(( (target - seed + seed - 1) / seed ))
t0=$(date +%s.%N)
psql <<SQL
-- Clone k of seed session s: a new key, and a device key of its own in the column and in the document.
INSERT INTO sessions (session_key, received_utc, game_key, device_key, game_version, document)
SELECT key, s.received_utc, s.game_key, s.device_key || '-' || k, NULLIF(s.game_version, ''),
       convert_to(replace(replace(convert_from(decode(s.hex, 'hex'), 'UTF8'),
                                  '"key":"' || s.session_key || '"', '"key":"' || key || '"'),
                          '"device_key":"' || s.device_key || '"', '"device_key":"' || s.device_key || '-' || k || '"'), 'UTF8')
FROM generate_series(1, $copies) AS k
CROSS JOIN seed s
CROSS JOIN LATERAL (SELECT md5(s.session_key || ':' || k)::uuid::text AS key) fresh
ORDER BY k, s.id
LIMIT $target - $seed;
DROP TABLE seed;
SQL
t1=$(date +%s.%N)
start_collector   # counts every session into the dashboard's tables before it answers
t2=$(date +%s.%N)
psql -c "ANALYZE"
stored=$(psql -tAc "SELECT count(*) FROM sessions")
counted=$(psql -tAc "SELECT count(*) FROM dash_sessions")
players=$(psql -tAc "SELECT count(*) FROM dash_devices")
fights=$(psql -tAc "SELECT sum(fights) FROM dash_level_days")
size=$(psql -tAc "SELECT pg_size_pretty(pg_database_size('dash'))")
dash_size=$(psql -tAc "SELECT pg_size_pretty(sum(pg_total_relation_size(c.oid))) FROM pg_class c WHERE c.relname LIKE 'dash\_%' AND c.relkind = 'r'")
printf '%s sessions stored (%s seed, cloned in %.0f s), %s counted by the dashboard in %.0f s: %s players, %s fights; database %s, of it the dashboard tables %s\n\n' \
  "$stored" "$seed" "$(echo "$t1 - $t0" | bc)" "$counted" "$(echo "$t2 - $t1" | bc)" "$players" "$fights" "$size" "$dash_size"

echo "| page | first | median of $runs | slowest of $runs |"
echo "|---|---:|---:|---:|"
for page in / /retention /funnel /ads /ab; do
  times=()
  for _ in $(seq $((runs + 1))); do
    t=$(curl -s -o /dev/null -w '%{http_code} %{time_total}' -H "Authorization: Bearer $token" "http://127.0.0.1:$port$page")
    [ "${t%% *}" = 200 ] || { echo "$page answered ${t%% *}" >&2; exit 1; }
    times+=("${t#* }")
  done
  first=${times[0]}
  sorted=$(printf '%s\n' "${times[@]:1}" | sort -n)
  median=$(sed -n "$(( (runs + 1) / 2 ))p" <<<"$sorted")
  slowest=$(tail -1 <<<"$sorted")
  printf '| %s | %.0f ms | %.0f ms | %.0f ms |\n' "$page" "$(echo "$first * 1000" | bc)" "$(echo "$median * 1000" | bc)" "$(echo "$slowest * 1000" | bc)"
done
