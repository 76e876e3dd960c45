#!/usr/bin/env bash
# Start-up and memory beside the bare window, in one X display, ROUNDS times (default 7), medians:
#   whole process wall time of `--frames 1`, time to the first frame from Main, and (with IDLE_SECONDS,
#   default 0 = skipped) the peak resident memory of an idle training scene against the bare window.
# Usage: scripts/startup-bench.sh [ROUNDS]   (run under xvfb-run -a, or with DISPLAY set)
# TEMPERED_DLL picks the build (default: the Release build). The runs get a private home and an analytics
# listener of their own (scripts/private-env.sh, needs python3).
set -euo pipefail
rounds=${1:-7}
idle=${IDLE_SECONDS:-0}
here=$(cd "$(dirname "$0")/.." && pwd)
dll=${TEMPERED_DLL:-$here/src/Tempered.Desktop/bin/Release/net10.0/Tempered.Desktop.dll}
work=$(mktemp -d)
source "$here/scripts/private-env.sh"
trap 'rm -rf "$work"; private_env_stop' EXIT

median() { sort -g | awk '{v[NR]=$1} END {if (NR%2) print v[(NR+1)/2]; else print (v[NR/2]+v[NR/2+1])/2}'; }
ms() { echo $(( $(date +%s%N) / 1000000 )); }
first() { sed -n 's/.*first frame drawn \([0-9]*\) ms after start.*/\1/p' "$1" | head -1; }
peak() { sed -n 's/.*peak memory \([0-9.]*\) MiB.*/\1/p' "$1" | tail -1; }

: >"$work/wall"; : >"$work/first"; : >"$work/peak"
for r in $(seq "$rounds"); do
  for kind in game bare; do
    extra=(); [ "$kind" = bare ] && extra=(--bare)
    t0=$(ms)
    dotnet "$dll" --data-dir "$work/data-$kind" --frames 1 --services "$services" "${extra[@]}" >"$work/out" 2>&1
    t1=$(ms)
    echo "$r $kind $((t1 - t0)) $(first "$work/out")" | tee -a "$work/wall"
  done
  if [ "$idle" -gt 0 ]; then
    frames=$((idle * 60))
    dotnet "$dll" --data-dir "$work/idle-game" --frames "$frames" --services "$services" >"$work/idle-game.out" 2>&1 &
    g=$!
    dotnet "$dll" --data-dir "$work/idle-bare" --frames "$frames" --bare --services "$services" >"$work/idle-bare.out" 2>&1 &
    b=$!
    wait "$g" "$b"
    echo "$r peak $(peak "$work/idle-game.out") $(peak "$work/idle-bare.out")" | tee -a "$work/peak"
  fi
done

gw=$(awk '$2=="game"{print $3}' "$work/wall" | median); bw=$(awk '$2=="bare"{print $3}' "$work/wall" | median)
gf=$(awk '$2=="game"{print $4}' "$work/wall" | median); bf=$(awk '$2=="bare"{print $4}' "$work/wall" | median)
# Ratios are the medians of the per-round ratios.
rw=$(paste <(awk '$2=="game"{print $3}' "$work/wall") <(awk '$2=="bare"{print $3}' "$work/wall") | awk '{print $1/$2}' | median)
rf=$(paste <(awk '$2=="game"{print $4}' "$work/wall") <(awk '$2=="bare"{print $4}' "$work/wall") | awk '{print $1/$2}' | median)
echo "startup: --frames 1 whole process: game ${gw} ms, bare ${bw} ms, ratio ${rw}"
echo "startup: first frame after Main: game ${gf} ms, bare ${bf} ms, ratio ${rf}"
if [ "$idle" -gt 0 ]; then
  gp=$(awk '{print $3}' "$work/peak" | median); bp=$(awk '{print $4}' "$work/peak" | median)
  rp=$(awk '{print $3/$4}' "$work/peak" | median)
  echo "startup: peak memory, ${idle} s idle training: game ${gp} MiB, bare ${bp} MiB, ratio ${rp}"
fi
