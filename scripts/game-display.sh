# Sourced by the reliability scripts: builds the game in Release, sets $dll to it, starts a private Xvfb
# (a free display, chosen by Xvfb) with DISPLAY pointing at it, and gives the game a private home and an
# analytics listener of its own (scripts/private-env.sh: pass --services "$services"). All stopped when
# the script exits.
dotnet build -c Release -m:2 src/Tempered.Desktop -v q -nologo >/dev/null
dll=$PWD/src/Tempered.Desktop/bin/Release/net10.0/Tempered.Desktop.dll
source scripts/private-env.sh
displayfile=$private_root/display
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$displayfile" >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true; private_env_stop' EXIT
for _ in $(seq 100); do [ -s "$displayfile" ] && break; sleep 0.05; done
[ -s "$displayfile" ] || { echo "Xvfb did not start" >&2; exit 1; }
export DISPLAY=:$(head -n1 "$displayfile" | tr -d '[:space:]')
