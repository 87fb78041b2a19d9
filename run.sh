#!/usr/bin/env bash
# Builds and runs the game. Any arguments are passed to the game; relative paths in them (--screenshot, --script)
# are taken from the folder run.sh is called from.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
dotnet build "$here/src/App/App.csproj" -c Release -nologo -v q
exec dotnet "$here/src/App/bin/Release/net10.0/WordHome.dll" "$@"
