#!/usr/bin/env bash
# A minute of play on the full farm in a window, frame by frame (--frame-log), against the bare Raylib-cs program
# (bench/Brambleton.Bare) in the same run: per round the bare program's minute, then the game's, one after the
# other. The game autosaves every 10 s here, so the minute holds six saves of the full farm.
#   farm "busy": every timer hours from its end (nothing ends: the steady state); "left": as the player left it
#   (timers end, harvests come ready while it runs).
# Prints each round and the medians: main-thread work per frame (the window's events, the update and building the
# picture, before the driver presents it) and frame intervals, 50th and 99th percentiles, from two seconds after
# Play, save frames apart; the save frames' worst (their own work, and the wait for the frame after them);
# allocation; draw calls. Needs xvfb-run.
# Usage: bench/frames.sh [runs] [busy|left] [release|released]
set -euo pipefail
runs=${1:-3}
farm=${2:-busy}
build=${3:-release}
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build -c Release "$root/bench/Brambleton.Bench" -v q -nologo > /dev/null
. "$root/bench/builds.sh"
select_builds "$build" "usage: bench/frames.sh [runs] [busy|left] [release|released]"
farmArg=()
[ "$farm" = busy ] && farmArg=(busy)

value() { sed -n "s/^$1=//p" "$2"; }
declare -A all
names=(work_p50_ms work_p99_ms interval_p50_ms interval_p99_ms save_frame_max_ms save_work_max_ms save_next_interval_max_ms alloc_bytes_per_frame alloc_frames draw_calls_p50 after_play_max_ms)
for i in $(seq 1 "$runs"); do
  xvfb-run -a -s "-screen 0 1024x1024x24" "${bare[@]}" --frames 3600 > "$work/bare.out" 2> /dev/null
  all[bare_work_p99_ms]+="$(value frame_work_p99_ms "$work/bare.out") "
  all[bare_interval_p99_ms]+="$(value frame_interval_p99_ms "$work/bare.out") "
  rm -rf "$work/data"
  dotnet "$root/bench/Brambleton.Bench/bin/Release/net10.0/Brambleton.Bench.dll" probe write-farm "$work/data" "${farmArg[@]}" > /dev/null
  BRAMBLETON_GAME_AUTOSAVESECONDS=10 xvfb-run -a -s "-screen 0 1024x1024x24" "${app[@]}" --data-dir "$work/data" --frames 3720 \
    --autoplay --print-timings --frame-log "$work/frames.csv" \
    --config-server http://127.0.0.1:9 --translation-server http://127.0.0.1:9 > "$work/game.out" 2> /dev/null
  line="run $i: bare work_p99_ms=$(value frame_work_p99_ms "$work/bare.out") interval_p99_ms=$(value frame_interval_p99_ms "$work/bare.out"); game"
  for n in "${names[@]}"; do
    v=$(value "frame_$n" "$work/game.out")
    all[$n]+="$v "
    line+=" $n=$v"
  done
  echo "$line"
done

median() { printf '%s\n' $1 | sort -g | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.2f", a / b }'; }
echo "build $build, $farm full farm, $runs runs, medians:"
echo "bare work_p99_ms=$(median "${all[bare_work_p99_ms]}") interval_p99_ms=$(median "${all[bare_interval_p99_ms]}")"
for n in "${names[@]}"; do
  echo "game $n=$(median "${all[$n]}")"
done
echo "ratio work p99: $(ratio "$(median "${all[work_p99_ms]}")" "$(median "${all[bare_work_p99_ms]}")")"
echo "ratio interval p99: $(ratio "$(median "${all[interval_p99_ms]}")" "$(median "${all[bare_interval_p99_ms]}")")"
