#!/usr/bin/env bash
# Builds and runs the game. Any arguments are passed to the game.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build src/App/App.csproj -c Release -nologo -v q
exec dotnet src/App/bin/Release/net10.0/WordHome.dll "$@"
