#!/usr/bin/env bash
# Plays the real game in a virtual X display from a list of commands and takes screenshots on the way.
# Usage: scripts/drive.sh DATA_DIR OUT_DIR SCRIPT_FILE
# Commands, one a line (canvas coordinates: 1080 x 1920, origin bottom-left, as the game uses them):
#   tap X Y          press and release at a canvas point
#   taps N X Y GAP   N taps, GAP seconds apart
#   drag X1 Y1 X2 Y2 STEPS   press, move in STEPS steps, release
#   key NAME SECONDS hold a key (xdotool key names: space, q, a, ...)
#   wait SECONDS
#   shot NAME        save OUT_DIR/NAME.png
# Needs Xvfb, xdotool, ImageMagick's import and python3 (the game gets a private home and an analytics
# listener of its own, scripts/private-env.sh). Plays the Release build (the one ./play makes, built here
# too when a source is newer); TEMPERED_DLL=path plays another build.
set -euo pipefail
data=$1; out=$2; script=$3
here=$(cd "$(dirname "$0")/.." && pwd)
dll=${TEMPERED_DLL:-$("$here/scripts/build-if-stale.sh")}
mkdir -p "$out" "$data"
data=$(cd "$data" && pwd); out=$(cd "$out" && pwd)
source "$here/scripts/private-env.sh"
gpid=""
# Xvfb picks a free display itself and writes its number to the given descriptor: two drives at once, or
# a display left by another program, cannot collide.
dfile=$(mktemp)
Xvfb -displayfd 3 -screen 0 540x960x24 3>"$dfile" >/dev/null 2>&1 &
xpid=$!
trap 'if [ -n "$gpid" ]; then kill $gpid 2>/dev/null || true; fi; kill $xpid 2>/dev/null || true; rm -f "$dfile"; private_env_stop' EXIT
for _ in $(seq 100); do [ -s "$dfile" ] && break; sleep 0.05; done
[ -s "$dfile" ] || { echo "Xvfb did not start" >&2; exit 1; }
disp=:$(head -n1 "$dfile" | tr -d '[:space:]')
# TEMPERED_ARGS adds options, e.g. TEMPERED_ARGS="--scene 4" to start in the sword fight.
DISPLAY=$disp dotnet "$dll" --data-dir "$data" --size 540x960 --services "$services" ${TEMPERED_ARGS:-} >"$out/game.log" 2>&1 &
gpid=$!
export DISPLAY=$disp
for _ in $(seq 50); do xdotool search --name Tempered >/dev/null 2>&1 && break; sleep 0.2; done
sleep 1.5
wx() { echo $(( $1 / 2 )); }
wy() { echo $(( (1920 - $1) / 2 )); }
# The script comes in on its own descriptor, so a tool that reads standard input cannot swallow its lines.
while read -r cmd a b c d e <&3; do
  case "$cmd" in
    ""|"#"*) ;;
    tap) xdotool mousemove "$(wx "$a")" "$(wy "$b")"; sleep 0.05; xdotool mousedown 1; sleep 0.06; xdotool mouseup 1; sleep 0.05 ;;
    taps) for _ in $(seq "$a"); do xdotool mousemove "$(wx "$b")" "$(wy "$c")"; xdotool mousedown 1; sleep 0.05; xdotool mouseup 1; sleep "$d"; done ;;
    drag) xdotool mousemove "$(wx "$a")" "$(wy "$b")"; xdotool mousedown 1; sleep 0.05
          for i in $(seq "$e"); do x=$(( a + (c - a) * i / e )); y=$(( b + (d - b) * i / e )); xdotool mousemove "$(wx "$x")" "$(wy "$y")"; sleep 0.017; done
          xdotool mouseup 1 ;;
    key) xdotool keydown "$a"; sleep "$b"; xdotool keyup "$a" ;;
    wait) sleep "$a" ;;
    shot) import -window root "$out/$a.png" ;;
    *) echo "unknown command: $cmd" >&2; exit 2 ;;
  esac
done 3< "$script"
kill $gpid 2>/dev/null || true
wait $gpid || true
