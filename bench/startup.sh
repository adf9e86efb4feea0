#!/usr/bin/env bash
# Start-up time and peak memory of the real app in a window against the bare Raylib-cs program
# (bench/Brambleton.Bare: a window, one picture and the font), both measured in the same run, one after the other
# in each round, so the shared machine's load falls on both alike.
#   game: process start to the Play button ("ready_ms" of --print-timings), shipped sheets, no server (a closed
#         local port), a fresh data folder; with "farm" the data folder holds the full farm's savegame.
#   bare: process start to the end of its first drawn frame ("first_frame_ms").
#   both: the maximum resident set size over start and 600 frames (the game: Play pressed, then about 10 s of play).
# The build is "release" (what `dotnet build -c Release` makes, run with `dotnet X.dll`) or "released" (what
# build/release.sh ships: ReadyToRun, self-contained, a single file, the runtime trimmed).
# Prints each round, then the medians and their ratios. Needs xvfb-run and /usr/bin/time.
# Usage: bench/startup.sh [runs] [new|farm] [release|released]
set -euo pipefail
runs=${1:-10}
mode=${2:-new}
build=${3:-release}
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

. "$root/bench/builds.sh"
select_builds "$build" "usage: bench/startup.sh [runs] [new|farm] [release|released]"
if [ "$mode" = farm ]; then
  dotnet build -c Release "$root/bench/Brambleton.Bench" -v q -nologo > /dev/null
fi

# Runs a command in a virtual screen; prints its standard output, leaves the peak memory in $work/time.
in_window() {
  xvfb-run -a -s "-screen 0 1024x1024x24" /usr/bin/time -v -o "$work/time" "$@" 2> /dev/null
}
peak_mb() { awk '/Maximum resident set size/ { print int($NF / 1024) }' "$work/time"; }

ready=(); game_peak=(); first=(); bare_peak=()
for i in $(seq 1 "$runs"); do
  in_window "${bare[@]}" --frames 600 > "$work/bare"
  first+=("$(sed -n 's/^first_frame_ms=//p' "$work/bare")")
  bare_peak+=("$(peak_mb)")

  rm -rf "$work/data"
  if [ "$mode" = farm ]; then
    dotnet "$root/bench/Brambleton.Bench/bin/Release/net10.0/Brambleton.Bench.dll" probe write-farm "$work/data" > /dev/null
  fi
  in_window "${app[@]}" --data-dir "$work/data" --frames 600 --autoplay --print-timings \
    --config-server http://127.0.0.1:9 --translation-server http://127.0.0.1:9 > "$work/out"
  ready+=("$(sed -n 's/^ready_ms=//p' "$work/out")")
  game_peak+=("$(peak_mb)")
  echo "run $i: bare first_frame_ms=${first[-1]} peak_mb=${bare_peak[-1]}; game ready_ms=${ready[-1]} peak_mb=${game_peak[-1]} ($(grep "_ms=" "$work/out" | grep -v ready_ms | tr '\n' ' '))"
done

median() { printf '%s\n' "$@" | sort -n | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : int((a[NR / 2] + a[NR / 2 + 1]) / 2) }'; }
maximum() { printf '%s\n' "$@" | sort -n | tail -1; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.2f", a / b }'; }
echo "build $build, $mode game, $runs runs"
echo "bare first_frame_ms: median $(median "${first[@]}"), max $(maximum "${first[@]}")"
echo "game ready_ms: median $(median "${ready[@]}"), max $(maximum "${ready[@]}")"
echo "bare peak_mb: median $(median "${bare_peak[@]}"), max $(maximum "${bare_peak[@]}")"
echo "game peak_mb: median $(median "${game_peak[@]}"), max $(maximum "${game_peak[@]}")"
echo "ratio start-up: $(ratio "$(median "${ready[@]}")" "$(median "${first[@]}")")"
echo "ratio peak memory: $(ratio "$(median "${game_peak[@]}")" "$(median "${bare_peak[@]}")")"
