#!/usr/bin/env bash
# Starts the game once for each bad command line and each bad file in its folders (pipes, devices, links,
# folders, huge, junk, damaged and doctored files, a store deleted or replaced while it plays, a clock in
# the year 9999), every run in fresh folders of its own (HOME and every XDG folder inside them, the
# analytics posted to a listener of the script's own), then the installer with links planted at names it
# might use and folder names a shell would run. Sorts how each ended: "ok" is a run or a refusal with exit
# 0, 1 or 2 and no stack trace; CRASH is a signal, an abort or an unhandled exception; HANG is a run still
# going after a minute. Every "progress: N keys saved" is checked against the store on disk, and every
# planted link's target must be left as it was. Prints one line per case and the totals.
#   scripts/hostile-input.sh [CASE-FILTER]
# Needs Xvfb, mkfifo, sqlite3 and python3; faketime for the clock case. Builds the game in Release first.
set -uo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
filter=${1:-}
repo=$PWD
source scripts/game-display.sh
root=$(mktemp -d -t tempered-hostile.XXXXXX)
tried=0 crashes=0 hangs=0 claims=0 false_claims=0

# ---- what each file case puts in place; $1 is the case's folder
settings() { echo "$1/config/tempered/desktop.json"; }
fifo_settings() { mkfifo "$(settings "$1")"; }
zero_settings() { ln -s /dev/zero "$(settings "$1")"; }
huge_settings() { truncate -s 3G "$(settings "$1")"; }
junk_settings() { head -c 4000 /dev/urandom >"$(settings "$1")"; }
deep_settings() { printf '%*s' 50000 '' | tr ' ' '[' >"$(settings "$1")"; }
folder_settings() { mkdir "$(settings "$1")"; }
junk_store() { head -c 70000 /dev/urandom >"$1/data/progress.db"; }
empty_store() { : >"$1/data/progress.db"; }
header_only_store() { printf 'SQLite format 3\0' >"$1/data/progress.db"; }
other_db_store() { sqlite3 "$1/data/progress.db" "CREATE TABLE t(a); INSERT INTO t VALUES (1);"; }
wrong_types_store() {
  sqlite3 "$1/data/progress.db" "CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value);
    INSERT INTO progress VALUES ('money', 1, 'lots'), ('blendshape', 2, x'00ff'), ('levelCounter', 9, 3), ('TopLevelText', 1, 99999999999),
    ('staminaDecreaseAmount', 2, 2143289344), ('strengthAmount', 2, 2139095040), ('topLevelSliderValue', 2, -8388608);"
}
extreme_values_store() {
  sqlite3 "$1/data/progress.db" "CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value);
    INSERT INTO progress VALUES ('money', 1, 2147483647), ('TopLevelText', 1, -5), ('bladeSap', 1, 2147483647), ('hammerIndex', 1, -1),
    ('levelCounter', 1, -2147483648), ('aicolor', 1, 77), ('activeAI', 1, 1000), ('strengthLevel', 1, 2147483647);"
}
fifo_store() { mkfifo "$1/data/progress.db"; }
folder_store() { mkdir "$1/data/progress.db"; }
link_store() { echo "victim" >"$1/victim"; ln -s "$1/victim" "$1/data/progress.db"; }
fifo_wal() { mkfifo "$1/data/progress.db-wal"; }
link_lock() { echo "victim" >"$1/victim"; ln -s "$1/victim" "$1/data/progress.lock"; }
fifo_lock() { mkfifo "$1/data/progress.lock"; }
folder_lock() { mkdir "$1/data/progress.lock"; }
fifo_device_id() { mkfifo "$1/data/device-id"; }
folder_device_id() { mkdir "$1/data/device-id"; }
zero_device_id() { ln -s /dev/zero "$1/data/device-id"; }
link_device_tmp() { echo "victim" >"$1/victim"; ln -s "$1/victim" "$1/data/device-id.tmp"; }
data_is_file() { rmdir "$1/data"; echo "not a folder" >"$1/data"; }
full_log() { ln -s /dev/full "$1/state/tempered/tempered.log"; }
folder_log() { mkdir "$1/state/tempered/tempered.log"; }
fifo_services() { mkfifo "$1/services.json"; }
zero_services() { ln -s /dev/zero "$1/services.json"; }
junk_services() { head -c 3000 /dev/urandom >"$1/services.json"; }
full_screenshot() { ln -s /dev/full "$1/shot.png"; }
victim() { echo "victim" >"$1/victim"; echo "$1/victim"; }
fifo_log() { mkfifo "$1/state/tempered/tempered.log"; }
link_log() { ln -s "$(victim "$1")" "$1/state/tempered/tempered.log"; }
for j in attribution-relay attribution-tally analytics-events; do
  eval "fifo_$j() { mkfifo \"\$1/state/tempered/$j.jsonl\"; }"
  eval "link_$j() { ln -s \"\$(victim \"\$1\")\" \"\$1/state/tempered/$j.jsonl\"; }"
done
record() { mkdir -p "$1/home/.cache/tempered/startup"; echo "$1/home/.cache/tempered/startup/startup.jitprofile"; }
fifo_record() { mkfifo "$(record "$1")"; }
link_record() { ln -s "$(victim "$1")" "$(record "$1")"; }
store_table="CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value); INSERT INTO progress VALUES ('money', 1, 500);"
trigger_zero_store() { sqlite3 "$1/data/progress.db" "$store_table CREATE TRIGGER zero AFTER UPDATE ON progress BEGIN UPDATE progress SET value = 0 WHERE key = 'money'; END;"; }
trigger_hang_store() {
  sqlite3 "$1/data/progress.db" "$store_table CREATE TRIGGER forever BEFORE INSERT ON progress BEGIN
    SELECT count(*) FROM (WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n) SELECT i FROM n); END;"
}
view_store() { sqlite3 "$1/data/progress.db" "CREATE VIEW progress AS SELECT 'money' AS key, 1 AS type, 5 AS value;"; }
strict_store() { sqlite3 "$1/data/progress.db" "CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value INTEGER) STRICT; INSERT INTO progress VALUES ('money', 1, 500);"; }
# While it plays (the game has opened its store): what a user or a sync tool does to the data folder.
delete_store() { rm -f "$1/data/progress.db" "$1/data/progress.db-wal" "$1/data/progress.db-shm"; }
replace_store() { sqlite3 "$1/stale.db" "$store_table" && mv -f "$1/stale.db" "$1/data/progress.db"; }
delete_data() { rm -rf "$1/data"; }
far_future() { run_prefix=(env FAKETIME_DONT_FAKE_MONOTONIC=1 faketime -f '@9999-12-31 12:00:00'); run_game "$1" --data-dir "$1/data" --frames 5 >/dev/null 2>&1; }

# The game with this case's folders; the analytics go to the script's own listener unless the case names
# its own services file.
run_game() {
  local dir=$1; shift
  local extra=(--services "$services")
  for a in "$@"; do [ "$a" = --services ] && extra=(); done
  HOME="$dir/home" XDG_DATA_HOME="$dir/xdg-data" XDG_CONFIG_HOME="$dir/config" XDG_STATE_HOME="$dir/state" XDG_CACHE_HOME="$dir/home/.cache" \
    timeout -s KILL 60 "${run_prefix[@]}" dotnet "$dll" "$@" "${extra[@]}" </dev/null
}

# A "saved" claim must match the disk: the store in the data folder the game named holds as many readable
# entries as the last line says keys were saved (unreadable rows it found stay, read as absent).
readable="SELECT count(*) FROM progress WHERE (type = 1 AND typeof(value) = 'integer' AND value BETWEEN -2147483648 AND 2147483647)
  OR (type = 2 AND ((typeof(value) = 'integer' AND value BETWEEN -2147483648 AND 2147483647) OR typeof(value) = 'real'))
  OR (type = 3 AND typeof(value) = 'text')"
check_saved() {
  local dir=$1 n rows data=$1/xdg-data/tempered; shift
  n=$(sed -n 's/.*progress: \([0-9]*\) keys saved.*/\1/p' "$dir/out" | tail -1)
  [ -n "$n" ] || return 0
  while [ $# -gt 1 ]; do [ "$1" = --data-dir ] && data=$2; shift; done
  claims=$((claims + 1))
  if [ -f "$data/progress.db" ]; then rows=$(sqlite3 "$data/progress.db" "$readable" 2>/dev/null || echo "an unreadable store")
  else rows="no store"; fi
  if [ "$rows" != "$n" ]; then false_claims=$((false_claims + 1)); echo "FALSE CLAIM: $n keys said saved, the disk holds $rows"; fi
  if [ -f "$dir/expect-money" ]; then
    local money; money=$(sqlite3 "$data/progress.db" "SELECT value FROM progress WHERE key = 'money'" 2>/dev/null)
    [ "${money:-0}" -ge 500 ] || { false_claims=$((false_claims + 1)); echo "FALSE CLAIM: the money went from 500 to ${money:-none}"; }
  fi
}

# try NAME SETUP ARGS...: SETUP is one of the functions above or "-"; "@" in an argument is the case's folder.
# With during=ACTION set, the game plays (for as many frames as asked) and ACTION runs once it has opened
# its store.
try() {
  local name=$1 setup=$2; shift 2
  [ -n "$filter" ] && [[ "$name" != *"$filter"* ]] && { during=; return; }
  local dir; dir=$(mktemp -d "$root/case.XXXXXX")
  mkdir -p "$dir/data" "$dir/config/tempered" "$dir/state/tempered" "$dir/home"
  run_prefix=()
  [ "$setup" = - ] || "$setup" "$dir"
  local args=("${@//@/$dir}")
  local start=$SECONDS
  if [ -n "${during:-}" ]; then
    run_game "$dir" "${args[@]}" >"$dir/out" 2>&1 &
    local game=$!
    for _ in $(seq 600); do grep -q "progress: .* keys in" "$dir/out" 2>/dev/null && break; sleep 0.05; done
    sleep 1
    "$during" "$dir"
    wait "$game"
  else
    run_game "$dir" "${args[@]}" >"$dir/out" 2>&1
  fi
  local code=$? verdict=ok
  during=
  tried=$((tried + 1))
  if [ $((SECONDS - start)) -ge 59 ]; then verdict=HANG; hangs=$((hangs + 1))
  elif [ $code -gt 2 ] || grep -q -e 'Unhandled exception' -e '^   at ' "$dir/out"; then verdict=CRASH; crashes=$((crashes + 1))
  fi
  local said; said=$(grep -m1 -e '^tempered:' -e ' warn ' -e ' error ' "$dir/out" | cut -c1-160)
  echo "$verdict exit $code: $name${said:+ :: $said}"
  check_saved "$dir" "${args[@]}"
}

run=(--data-dir @/data --frames 5)

# ---- command lines
try "no arguments but frames" - --frames 5
try "--frames 0" - --data-dir @/data --frames 0
try "--frames -1" - --data-dir @/data --frames -1
try "--frames abc" - --data-dir @/data --frames abc
try "--frames 99999999999" - --data-dir @/data --frames 99999999999
try "--frames with no value" - --data-dir @/data --frames
try "--size 0x0" - "${run[@]}" --size 0x0
try "--size 16384x16384" - "${run[@]}" --size 16384x16384
try "--size 100000x100000" - "${run[@]}" --size 100000x100000
try "--size 400x400" - "${run[@]}" --size 400x400
try "--size -540x960" - "${run[@]}" --size -540x960
try "--size 540x" - "${run[@]}" --size 540x
try "--size x" - "${run[@]}" --size x
try "--size=" - "${run[@]}" --size=
try "--seed abc" - "${run[@]}" --seed abc
try "--seed 99999999999" - "${run[@]}" --seed 99999999999
try "--seed -2147483648" - "${run[@]}" --seed -2147483648
try "--data-dir empty" - --data-dir "" --frames 5
try "--data-dir /proc/self" - --data-dir /proc/self --frames 5
try "--data-dir /dev/null" - --data-dir /dev/null --frames 5
try "--data-dir a file" data_is_file --data-dir @/data --frames 5
try "--data-dir with a newline" - --data-dir "@/da
ta" --frames 5
try "--data-dir 4000 characters" - --data-dir "@/$(printf '%*s' 4000 '' | tr ' ' 'd')" --frames 5
try "--data-dir unicode" - --data-dir "@/glühend 刀 🗡" --frames 5
try "--screenshot not png" - "${run[@]}" --screenshot @/shot.txt
try "--screenshot no folder" - "${run[@]}" --screenshot /proc/none/shot.png
try "--screenshot full disk" full_screenshot "${run[@]}" --screenshot @/shot.png
try "--screenshot a folder" - "${run[@]}" --screenshot @/data
try "--scene 99" - "${run[@]}" --scene 99
try "--scene -1" - "${run[@]}" --scene -1
try "--scene nope" - "${run[@]}" --scene nope
try "--scene empty" - "${run[@]}" --scene ""
try "--scene Level 1" - "${run[@]}" --scene "Level 1"
try "--services missing" - "${run[@]}" --services @/none.json
try "--services FIFO" fifo_services "${run[@]}" --services @/services.json
try "--services /dev/zero" zero_services "${run[@]}" --services @/services.json
try "--services junk" junk_services "${run[@]}" --services @/services.json
try "--services a folder" - "${run[@]}" --services @/data
try "--write-icons /proc" - --write-icons /proc/none
try "--write-icons empty" - --write-icons ""
try "unknown option" - "${run[@]}" --bogus
try "positional argument" - "${run[@]}" play
try "--help=1" - --help=1
try "--=" - "--="
try "100000-character argument" - "${run[@]}" "--$(printf '%*s' 100000 '' | tr ' ' 'x')"
try "--bench --frames 5" - --data-dir @/data --bench --frames 5
try "--demo --fullscreen" - "${run[@]}" --demo --fullscreen

# ---- files that are not what they seem
try "settings FIFO" fifo_settings "${run[@]}"
try "settings /dev/zero" zero_settings "${run[@]}"
try "settings 3 GB" huge_settings "${run[@]}"
try "settings junk" junk_settings "${run[@]}"
try "settings 50000 brackets" deep_settings "${run[@]}"
try "settings a folder" folder_settings "${run[@]}"
try "store junk" junk_store "${run[@]}"
try "store empty" empty_store "${run[@]}"
try "store header only" header_only_store "${run[@]}"
try "store another program's database" other_db_store "${run[@]}"
try "store wrong types and non-finite floats" wrong_types_store "${run[@]}"
try "store extreme values" extreme_values_store "${run[@]}"
try "store FIFO" fifo_store "${run[@]}"
try "store a folder" folder_store "${run[@]}"
try "store a link" link_store "${run[@]}"
try "store -wal FIFO" fifo_wal "${run[@]}"
try "lock a link" link_lock "${run[@]}"
try "lock a FIFO" fifo_lock "${run[@]}"
try "lock a folder" folder_lock "${run[@]}"
try "device-id FIFO" fifo_device_id "${run[@]}"
try "device-id a folder" folder_device_id "${run[@]}"
try "device-id /dev/zero" zero_device_id "${run[@]}"
try "device-id.tmp a link" link_device_tmp "${run[@]}"
try "log on a full disk" full_log "${run[@]}"
try "log a folder" folder_log "${run[@]}"
try "log a FIFO" fifo_log "${run[@]}"
try "log a link" link_log "${run[@]}"
for j in attribution-relay attribution-tally analytics-events; do
  try "$j.jsonl a FIFO" "fifo_$j" --data-dir @/data --frames 60
  try "$j.jsonl a link" "link_$j" --data-dir @/data --frames 60
done
try "compile record a FIFO" fifo_record "${run[@]}"
try "compile record a link" link_record "${run[@]}"
expect_money() { "$1" "$2"; echo money >"$2/expect-money"; }
zero_money() { expect_money trigger_zero_store "$1"; }
try "store with a trigger that zeroes the money" zero_money --data-dir @/data --frames 60
try "store with a trigger that never ends" trigger_hang_store "${run[@]}"
try "store a view named progress" view_store "${run[@]}"
strict_money() { expect_money strict_store "$1"; }
try "store a STRICT table" strict_money "${run[@]}"
during=delete_store try "store deleted while playing" - --data-dir @/data --frames 240
during=replace_store try "store replaced by a rename while playing" - --data-dir @/data --frames 240
during=delete_data try "data folder deleted while playing" - --data-dir @/data --frames 240
if command -v faketime >/dev/null; then
  try "clock in the year 9999, second launch" far_future "${run[@]}"
else
  echo "skipped: clock in the year 9999 (no faketime)"
fi

# ---- the installer, in a home of its own: links planted where it might put temporary files, and folder
# names a shell or a desktop entry would read as their own syntax. The launcher must run the game and
# nothing else; the links' targets must be untouched.
install_case() {
  local name=$1 data_name=$2
  [ -n "$filter" ] && [[ "installer, $name" != *"$filter"* ]] && return
  local dir; dir=$(mktemp -d "$root/case.XXXXXX")
  local home="$dir/ho%me" data="$dir/ho%me/$data_name"
  local bin="$home/.local/bin" apps="$data/applications" meta="$data/metainfo" icon="$data/icons/hicolor/48x48/apps"
  mkdir -p "$bin" "$apps" "$meta" "$icon"
  for planted in "$bin/tempered.tmp" "$apps/tempered.desktop.tmp" "$meta/io.github.tempered_game.Tempered.metainfo.xml.tmp" "$icon/tempered.png.tmp"; do
    local v; v=$(mktemp "$dir/victim.XXXXXX"); echo victim >"$v"; chmod 600 "$v"; ln -s "$v" "$planted"
  done
  local start=$SECONDS code=0 verdict=ok
  # The build reads the machine's package folder; NuGet's and the SDK's own files stay in the case.
  export NUGET_PACKAGES=${NUGET_PACKAGES:-$real_home/.nuget/packages} NUGET_HTTP_CACHE_PATH=$dir/nuget-http DOTNET_CLI_HOME=$dir/dotnet-home DOTNET_NOLOGO=1
  (cd "$dir" && HOME="$home" XDG_DATA_HOME="$data" timeout -s KILL 300 "$repo/install" >"$dir/out" 2>&1 \
     && HOME="$home" XDG_DATA_HOME="$data" timeout -s KILL 60 "$bin/tempered" --version >>"$dir/out" 2>&1 \
     && HOME="$home" XDG_DATA_HOME="$data" timeout -s KILL 60 "$repo/install" --uninstall >>"$dir/out" 2>&1) || code=$?
  tried=$((tried + 1))
  if [ $((SECONDS - start)) -ge 299 ]; then verdict=HANG; hangs=$((hangs + 1))
  elif [ $code -ne 0 ]; then verdict=CRASH; crashes=$((crashes + 1))
  fi
  [ -e "$dir/pwned" ] && { verdict="$verdict, RAN A COMMAND IN A FOLDER NAME"; crashes=$((crashes + 1)); }
  echo "$verdict exit $code: installer, $name :: $(grep -m1 -e '^install:' -e '^Tempered' "$dir/out" | cut -c1-120)"
}
for c in "plain:data" "dollar:da \$(touch pwned) 'q'" "backquote:da \`touch pwned\`" "percent:da 100% \\n"; do
  install_case "${c%%:*}" "${c#*:}"
done

# The links' targets must be untouched: the same one line, and not made executable.
victims=0
for v in "$root"/case.*/victim*; do
  [ -e "$v" ] || continue
  { [ "$(cat "$v")" = victim ] && [ ! -x "$v" ]; } || { victims=$((victims + 1)); echo "TOUCHED: $v"; }
done
echo "hostile-input: $tried runs; $crashes crashes, $hangs hangs; $victims foreign files touched; $claims \"saved\" claims, $false_claims false; folders in $root"
[ "$crashes" -eq 0 ] && [ "$hangs" -eq 0 ] && [ "$victims" -eq 0 ] && [ "$false_claims" -eq 0 ]
