#!/usr/bin/env bash
# Restores, builds and runs all tests headless (the tests marked Category=Window left out). The test projects run in
# the shards of .ci/shards.sh, each a process of its own, side by side; a failing shard's output is printed in full.
# With arguments, they are passed to one `dotnet test` of the whole solution instead (bash test.sh --filter NAME).
set -euo pipefail
cd "$(dirname "$0")"
dotnet build Game.slnx -c Release -nologo -v q
summary() {
  local passed failed
  passed=$(grep -ohE 'Passed: +[0-9]+' "$@" | grep -oE '[0-9]+' | awk '{s+=$1} END {print s+0}')
  failed=$(grep -ohE 'Failed: +[0-9]+' "$@" | grep -oE '[0-9]+' | awk '{s+=$1} END {print s+0}')
  echo "${passed:-0} passed, ${failed:-0} failed"
}
logs=$(mktemp -d)
trap 'rm -rf "$logs"' EXIT
if [ $# -gt 0 ]; then
  set +e
  dotnet test Game.slnx -c Release --no-build -nologo --filter "Category!=Window" "$@" 2>&1 | tee "$logs/all.log"
  rc=${PIPESTATUS[0]}
  set -e
  summary "$logs/all.log"
  exit $rc
fi
source .ci/shards.sh
# as many shards at once as there are cores to run them
jobs_max=$(nproc)
for name in $(shard_names); do
  while [ "$(jobs -rp | wc -l)" -ge "$jobs_max" ]; do wait -n || true; done
  ( if shard_command "$name" >"$logs/$name.log" 2>&1; then echo 0; else echo 1; fi >"$logs/$name.rc" ) &
done
wait
rc=0
for name in $(shard_names); do
  if [ "$(cat "$logs/$name.rc")" != 0 ]; then
    rc=1
    echo "---- test shard $name failed: $(shard_filter "$name")"
    cat "$logs/$name.log"
  fi
done
for name in $(shard_names); do
  printf '%-8s %s\n' "$name" "$(grep -hE '^(Passed|Failed)!' "$logs/$name.log" | sed -E 's/ - [^ ]+\.dll.*//' | tr -s ' ' | head -1)"
done
summary "$logs"/*.log
exit $rc
