#!/usr/bin/env bash
# Restores, builds and runs all tests headless.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build Game.slnx -c Release -nologo -v q
dotnet test Game.slnx -c Release --no-build -nologo --filter "Category!=Window" "$@"
