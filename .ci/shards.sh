# The test shards, read by test.sh and .ci/run: each shard is one `dotnet test` of one test project over part of its
# classes, in a process of its own (the game's statics are per process, so a project runs its classes one at a time),
# and the shards run side by side. A shard names its project and the class-name prefixes it takes ("Sa" takes
# SaveReliabilityTests, SaveManagerTests, ...); "*" takes every class the project's other shards leave, so a new test
# class always runs somewhere. The prefixes only balance the time; the list goes from the longest shard to the shortest,
# the order .ci/run starts them in.
# Tests marked Category=Window are left out here: CI runs them under Xvfb.
TEST_SHARDS=(
  "game-1 Game.Tests B Dat De Hi I Li Lo Map Mar Sw Te To UIA Up"
  "game-2 Game.Tests Cod Cos Di Ho O Ph SaveR Se Si So TaskI UID V"
  "game-3 Game.Tests Ap Ar Cr Ha Mag Mail Pi Pn Q Ra Rewar St TaskF Ti"
  "game-4 Game.Tests At Con E F He K Purch Ro SaveV Sc Sk Tu UIT"
  "game-5 Game.Tests An Com Do G Pl Pr San SaveU Su TaskA Tr UIL UIS UIW Us"
  "game-6 Game.Tests Ac Ad Ch Cor Cu Daily Day Pa Po Res SaveD Sh TaskR"
  "game-7 Game.Tests *"
  "app-1 App.Tests DamagedC Pl N"
  "app-2 App.Tests Ch DamagedSt Cl"
  "app-3 App.Tests *"
  "app-4 App.Tests Sl V DamagedD"
  "server Server.Tests *"
  "engine Engine.Tests *"
)

# shard_line NAME: the shard's line (name, project, prefixes)
shard_line() {
  local s
  for s in "${TEST_SHARDS[@]}"; do
    if [ "${s%% *}" = "$1" ]; then echo "$s"; return 0; fi
  done
  echo "no test shard '$1'" >&2
  return 1
}

# shard_filter NAME: the --filter expression of the shard
shard_filter() {
  local line project prefixes p s others filter=""
  line="$(shard_line "$1")" || return 1
  read -r _ project prefixes <<<"$line"
  if [ "$prefixes" = "*" ]; then
    # every class that no other shard of the project takes
    for s in "${TEST_SHARDS[@]}"; do
      read -r _ others <<<"$s"
      read -r p others <<<"$others"
      [ "$p" = "$project" ] && [ "$others" != "*" ] || continue
      for p in $others; do filter+="&FullyQualifiedName!~${project}.${p}"; done
    done
    echo "Category!=Window${filter}"
    return 0
  fi
  for p in $prefixes; do filter+="${filter:+|}FullyQualifiedName~${project}.${p}"; done
  echo "Category!=Window&(${filter})"
}

# shard_command NAME: runs the shard (the solution built in Release before)
shard_command() {
  local line project filter
  line="$(shard_line "$1")" || return 1
  read -r _ project _ <<<"$line"
  filter="$(shard_filter "$1")" || return 1
  dotnet test "tests/${project}/bin/Release/net10.0/${project}.dll" --filter "$filter"
}

# shard_names: every shard's name, one a line
shard_names() {
  local s
  for s in "${TEST_SHARDS[@]}"; do echo "${s%% *}"; done
}
