#!/usr/bin/env bash
# Random clicks, drags, keys, window resizes and fullscreen toggles in the real window for SECONDS, then a
# SIGTERM. Reports whether the game survived, how it exited, and the log lines that report a failure.
#   scripts/window-monkey.sh [SECONDS=120] [DATA_DIR]
# Needs Xvfb, xdotool and python3 (its own analytics listener). Builds the game in Release first.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
seconds=${1:-120}
data=${2:-$(mktemp -d -t tempered-monkey.XXXXXX)}
source scripts/game-display.sh
out="$data/monkey-stdout.txt"
mkdir -p "$data"
dotnet "$dll" --data-dir "$data" --services "$services" >"$out" 2>&1 &
game=$!
for _ in $(seq 1 100); do wid=$(xdotool search --name '^Tempered$' 2>/dev/null | head -1 || true); [ -n "$wid" ] && break; sleep 0.1; done
[ -n "$wid" ] || { echo "window-monkey: the window never opened"; cat "$out"; exit 1; }

keys=(space q a e b c d f g h F11 Escape Return alt+Return)
events=0
end=$((SECONDS + seconds))
while [ $SECONDS -lt $end ] && kill -0 "$game" 2>/dev/null; do
  read -r w h < <(xdotool getwindowgeometry "$wid" 2>/dev/null | awk '/Geometry/ { split($2, g, "x"); print g[1], g[2] }') || true
  w=${w:-540}; h=${h:-960}
  x=$((RANDOM % w)); y=$((RANDOM % h))
  case $((RANDOM % 20)) in
    0|1|2|3|4|5|6|7|8) xdotool mousemove --window "$wid" $x $y mousedown 1 sleep 0.03 mouseup 1 ;;
    9|10|11|12) xdotool mousemove --window "$wid" $x $y mousedown 1 mousemove --window "$wid" $((RANDOM % w)) $((RANDOM % h)) sleep 0.05 \
                  mousemove --window "$wid" $((RANDOM % w)) $((RANDOM % h)) mouseup 1 ;;
    13|14|15|16) xdotool key --window "$wid" "${keys[$((RANDOM % ${#keys[@]}))]}" ;;
    17) xdotool keydown --window "$wid" space sleep 0.3 keyup --window "$wid" space ;;
    18) xdotool windowsize "$wid" $((RANDOM % 1400 + 100)) $((RANDOM % 1100 + 100)) ;;
    19) xdotool key --window "$wid" F11 ;;
  esac 2>/dev/null || true
  events=$((events + 1))
  sleep 0.02
done
if kill -0 "$game" 2>/dev/null; then
  alive=yes
  kill -TERM "$game"
fi
set +e
wait "$game"; code=$?
set -e
failures=$(grep -c ' failed' "$out" || true)
echo "window-monkey: $events events in ${seconds}s; survived: ${alive:-NO}; exit $code; $failures failure lines; last: $(tail -1 "$out")"
grep ' failed' "$out" | head -5 || true
[ "${alive:-no}" = yes ] && [ "$code" -eq 0 ] && [ "$failures" -eq 0 ]
