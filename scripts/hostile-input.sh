#!/usr/bin/env bash
# Starts the game once for each bad command line and each bad file in its folders (pipes, devices, links,
# folders, huge, junk and damaged files), every run in fresh folders of its own, and sorts how each ended:
# "ok" is a run or a refusal with exit 0, 1 or 2 and no stack trace; CRASH is a signal, an abort or an
# unhandled exception; HANG is a run still going after a minute. Prints one line per case and the totals.
#   scripts/hostile-input.sh [CASE-FILTER]
# Needs Xvfb, mkfifo and sqlite3. Builds the game in Release first.
set -uo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
filter=${1:-}
source scripts/game-display.sh
root=$(mktemp -d -t tempered-hostile.XXXXXX)
tried=0 crashes=0 hangs=0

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

# try NAME SETUP ARGS...: SETUP is one of the functions above or "-"; "@" in an argument is the case's folder.
try() {
  local name=$1 setup=$2; shift 2
  [ -n "$filter" ] && [[ "$name" != *"$filter"* ]] && return
  local dir; dir=$(mktemp -d "$root/case.XXXXXX")
  mkdir -p "$dir/data" "$dir/config/tempered" "$dir/state/tempered"
  [ "$setup" = - ] || "$setup" "$dir"
  local args=("${@//@/$dir}")
  local start=$SECONDS
  XDG_DATA_HOME="$dir/xdg-data" XDG_CONFIG_HOME="$dir/config" XDG_STATE_HOME="$dir/state" \
    timeout -s KILL 60 dotnet "$dll" "${args[@]}" >"$dir/out" 2>&1 </dev/null
  local code=$? verdict=ok
  tried=$((tried + 1))
  if [ $((SECONDS - start)) -ge 59 ]; then verdict=HANG; hangs=$((hangs + 1))
  elif [ $code -gt 2 ] || grep -q -e 'Unhandled exception' -e '^   at ' "$dir/out"; then verdict=CRASH; crashes=$((crashes + 1))
  fi
  local said; said=$(grep -m1 -e '^tempered:' -e ' warn ' -e ' error ' "$dir/out" | cut -c1-160)
  echo "$verdict exit $code: $name${said:+ :: $said}"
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

# The links' targets must be untouched.
victims=$(grep -L '^victim$' "$root"/case.*/victim 2>/dev/null | wc -l)
echo "hostile-input: $tried runs; $crashes crashes, $hangs hangs; $victims link targets overwritten; folders in $root"
[ "$crashes" -eq 0 ] && [ "$hangs" -eq 0 ] && [ "$victims" -eq 0 ]
