# Sourced by the reliability scripts: builds the game in Release, sets $dll to it, and starts a private Xvfb
# (a random display number, stopped when the script exits) with DISPLAY pointing at it.
dotnet build -c Release -m:2 src/Tempered.Desktop -v q -nologo >/dev/null
dll=src/Tempered.Desktop/bin/Release/net10.0/Tempered.Desktop.dll
display=:$((RANDOM % 20000 + 300))
Xvfb "$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true' EXIT
sleep 1
export DISPLAY=$display
