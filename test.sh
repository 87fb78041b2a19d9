#!/usr/bin/env bash
# Restores, builds and runs all tests headless.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build Game.slnx -c Release -nologo -v q
log=$(mktemp)
set +e
dotnet test Game.slnx -c Release --no-build -nologo --filter "Category!=Window" "$@" 2>&1 | tee "$log"
rc=${PIPESTATUS[0]}
set -e
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | grep -oE '[0-9]+' | awk '{s+=$1} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | grep -oE '[0-9]+' | awk '{s+=$1} END {print s+0}')
rm -f "$log"
echo "${passed:-0} passed, ${failed:-0} failed"
exit $rc
