#!/usr/bin/env bash
# Kills the game with SIGKILL at random moments while it is being played, and checks after each kill that the
# progress store is whole and lost nothing: SQLite's integrity check passes, no file was moved aside as
# broken, and the money (only ever earned here, by hammering) never goes down from one run to the next.
#   scripts/kill-test.sh [KILLS=20] [DATA_DIR]
# Needs Xvfb, xdotool, sqlite3 and python3 (its own analytics listener). Builds the game in Release first.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
kills=${1:-20}
data=${2:-$(mktemp -d -t tempered-kill.XXXXXX)}
source scripts/game-display.sh

money() { sqlite3 "$data/progress.db" "SELECT coalesce((SELECT value FROM progress WHERE key = 'money'), 0)" 2>/dev/null || echo 0; }

last=0 lost=0 tried=0
for i in $(seq 1 "$kills"); do
  out=$(mktemp -p "$private_root")
  dotnet "$dll" --data-dir "$data" --seed "$i" --services "$services" >"$out" 2>&1 &
  game=$!
  # A random moment: sometimes during start-up, mostly while the forge is being hammered.
  deadline=$(awk -v r=$RANDOM 'BEGIN { printf "%.2f", 0.2 + (r % 400) / 100 }')
  start=$(date +%s.%N)
  while awk -v s="$start" -v d="$deadline" -v n="$(date +%s.%N)" 'BEGIN { exit !(n - s < d) }'; do
    if wid=$(xdotool search --name '^Tempered$' 2>/dev/null | head -1) && [ -n "$wid" ]; then
      xdotool mousemove --window "$wid" 235 510 mousedown 1 sleep 0.04 mouseup 1 2>/dev/null || true
    fi
    sleep 0.03
  done
  kill -9 "$game" 2>/dev/null || true
  wait "$game" 2>/dev/null || true
  tried=$((tried + 1))
  problem=""
  if [ -f "$data/progress.db" ]; then
    check=$(sqlite3 "$data/progress.db" "PRAGMA integrity_check" 2>&1 || true)
    [ "$check" = ok ] || problem="integrity check: $check"
  fi
  ls "$data" | grep -q broken && problem="$problem a store file was moved aside as broken"
  now=$(money)
  [ "$now" -ge "$last" ] || problem="$problem money went down from $last to $now"
  if [ -n "$problem" ]; then lost=$((lost + 1)); echo "kill $i after ${deadline}s: LOST: $problem"; else echo "kill $i after ${deadline}s: ok (money $now)"; fi
  last=$now
  rm -f "$out"
done
echo "kill-test: $tried kills, $lost with something lost or damaged; store in $data"
[ "$lost" -eq 0 ]
