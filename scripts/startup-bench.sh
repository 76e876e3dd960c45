#!/usr/bin/env bash
# Start-up and memory beside the plain raylib program (Tempered.BareWindow: opens the same window and
# clears it, no store, no log, no game) and the game's own --bare, in one X display, ROUNDS times
# (default 7), alternated, medians and spread:
#   whole process wall time of `--frames 1`, time to the first frame from Main, and (with IDLE_SECONDS,
#   default 0 = skipped) the peak resident memory of an idle training scene against the plain program's.
# Usage: scripts/startup-bench.sh [ROUNDS]   (run under xvfb-run -a, or with DISPLAY set)
# TEMPERED_DLL picks the build (default: the Release build); the plain program is the one beside it. The
# runs get a private home and an analytics listener of their own (scripts/private-env.sh, needs python3).
set -euo pipefail
rounds=${1:-7}
idle=${IDLE_SECONDS:-0}
here=$(cd "$(dirname "$0")/.." && pwd)
dll=${TEMPERED_DLL:-$here/src/Tempered.Desktop/bin/Release/net10.0/Tempered.Desktop.dll}
plain=$(dirname "$dll")/Tempered.BareWindow.dll
[ -f "$plain" ] || { echo "startup: $plain is missing (build the solution in Release)" >&2; exit 1; }
work=$(mktemp -d)
source "$here/scripts/private-env.sh"
trap 'rm -rf "$work"; private_env_stop' EXIT

median() { sort -g | awk '{v[NR]=$1} END {if (NR%2) print v[(NR+1)/2]; else print (v[NR/2]+v[NR/2+1])/2}'; }
spread() { sort -g | awk 'NR==1{lo=$1} {hi=$1} END {printf "%s to %s", lo, hi}'; }
ms() { echo $(( $(date +%s%N) / 1000000 )); }
first() { sed -n 's/.*first frame drawn \([0-9]*\) ms after start.*/\1/p' "$1" | head -1; }
peak() { sed -n 's/.*peak memory \([0-9.]*\) MiB.*/\1/p' "$1" | tail -1; }
run() { # kind frames out
  case "$1" in
    game) dotnet "$dll" --data-dir "$work/data-$1" --frames "$2" --services "$services" ;;
    bare) dotnet "$dll" --data-dir "$work/data-$1" --frames "$2" --bare --services "$services" ;;
    plain) dotnet "$plain" --frames "$2" ;;
  esac >"$3" 2>&1
}

: >"$work/wall"; : >"$work/peak"
echo "startup: load before: $(uptime)"
for r in $(seq "$rounds"); do
  for kind in game plain bare; do
    t0=$(ms)
    run "$kind" 1 "$work/out"
    t1=$(ms)
    echo "$r $kind $((t1 - t0)) $(first "$work/out")" | tee -a "$work/wall"
  done
  if [ "$idle" -gt 0 ]; then
    frames=$((idle * 60))
    run game "$frames" "$work/idle-game.out" & g=$!
    run plain "$frames" "$work/idle-plain.out" & p=$!
    wait "$g" "$p"
    echo "$r peak $(peak "$work/idle-game.out") $(peak "$work/idle-plain.out")" | tee -a "$work/peak"
  fi
done
echo "startup: load after: $(uptime)"

col() { awk -v k="$1" -v c="$2" '$2==k{print $c}' "$work/wall"; }
# Ratios are the medians of the per-round ratios.
ratio() { paste <(col "$1" "$3") <(col "$2" "$3") | awk '{print $1/$2}'; }
for what in "3 --frames 1 whole process, wall" "4 first frame after Main"; do
  c=${what%% *}; label=${what#* }
  echo "startup: $label: game $(col game "$c" | median) ms ($(col game "$c" | spread)), plain raylib $(col plain "$c" | median) ms ($(col plain "$c" | spread)), --bare $(col bare "$c" | median) ms; game / plain $(ratio game plain "$c" | median) ($(ratio game plain "$c" | spread))"
done
if [ "$idle" -gt 0 ]; then
  echo "startup: peak memory, ${idle} s idle training: game $(awk '{print $3}' "$work/peak" | median) MiB, plain raylib $(awk '{print $4}' "$work/peak" | median) MiB, ratio $(awk '{print $3/$4}' "$work/peak" | median) ($(awk '{print $3/$4}' "$work/peak" | spread))"
fi
