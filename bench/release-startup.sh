#!/usr/bin/env bash
# How long a player waits from typing the command to the Play button: `dotnet run` (what a developer types),
# the built app started with `dotnet` (framework-dependent, JIT only) and the released executable
# (self-contained, single file, ReadyToRun). Each is timed from outside, from the command's start to the
# moment it prints "ready_ms", on a fresh data folder, shipped sheets, no server (a closed local port).
# Needs xvfb-run and an unpacked linux-x64 release: bench/release-startup.sh RELEASE_DIR [runs]
set -euo pipefail
release=${1:?usage: bench/release-startup.sh RELEASE_DIR [runs]}
runs=${2:-10}
root=$(cd "$(dirname "$0")/.." && pwd)
release=$(cd "$release" && pwd)
dotnet build "$root/src/Brambleton.App" -v q -nologo > /dev/null
dotnet build -c Release "$root/src/Brambleton.App" -v q -nologo > /dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# Milliseconds from the start of the command until it prints ready_ms; the game then quits after its frames.
ready_after() {
  rm -rf "$work/data"
  local start end line
  start=$(date +%s%N)
  while IFS= read -r line; do
    if [[ $line == ready_ms=* ]]; then
      end=$(date +%s%N)
      echo $(((end - start) / 1000000))
    fi
  done < <(xvfb-run -a -s "-screen 0 1024x1024x24" "$@" --data-dir "$work/data" --frames 240 --print-timings \
    --config-server http://127.0.0.1:9 --translation-server http://127.0.0.1:9 2> /dev/null)
}

median() { printf '%s\n' "$@" | sort -n | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : int((a[NR / 2] + a[NR / 2 + 1]) / 2) }'; }

measure() {
  local label=$1
  shift
  local times=()
  for _ in $(seq 1 "$runs"); do
    times+=("$(ready_after "$@")")
  done
  echo "$label: median $(median "${times[@]}") ms, min $(printf '%s\n' "${times[@]}" | sort -n | head -1), max $(printf '%s\n' "${times[@]}" | sort -n | tail -1) (${times[*]})"
}

measure "dotnet run (Debug)" dotnet run --no-launch-profile --project "$root/src/Brambleton.App" --
measure "dotnet Brambleton.App.dll (Release)" dotnet "$root/src/Brambleton.App/bin/Release/net10.0/Brambleton.App.dll"
measure "released brambleton" "$release/brambleton"
