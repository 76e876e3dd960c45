#!/usr/bin/env bash
# Builds the desktop game in Release only when a source is newer than the built game (or it is missing),
# so starting it again costs nothing when nothing changed. Prints the path of the built Tempered.Desktop.dll.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
dll="$here/src/Tempered.Desktop/bin/Release/net10.0/Tempered.Desktop.dll"
stale() {
  [[ -f "$dll" ]] || return 0
  # Sources and project files, and the folders that hold them (a deleted file changes its folder's time).
  [[ -n "$(find "$here/src" "$here/analyzers" "$here/Directory.Build.props" \
      \( -name bin -o -name obj \) -prune -o \
      \( -type d -o -name '*.cs' -o -name '*.csproj' -o -name '*.props' -o -name '*.targets' -o -name '*.json' \) \
      -newer "$dll" -print -quit 2>/dev/null)" ]]
}
if stale; then
  dotnet build "$here/src/Tempered.Desktop/Tempered.Desktop.csproj" -c Release --nologo -v quiet "-clp:ErrorsOnly;NoSummary" >&2
  # An up-to-date build may leave the dll's time alone; mark it so the next start skips the build.
  touch "$dll"
fi
echo "$dll"
