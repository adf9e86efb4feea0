#!/usr/bin/env bash
# Every performance goal in one run, against the bare Raylib-cs program where there is one, one measurement after
# the other (never two at once): start-up and peak memory (bench/startup.sh) for a new game and the full farm in the
# Release build and in the released build; a minute of the full farm's frames (bench/frames.sh); pause saves
# (bench/pause-save.sh); the simulator over 10 and 60 days. Prints a table of medians; each step's own output is
# kept in OUT (default: a new temporary folder). Takes about 25 minutes. Needs xvfb-run, xdotool, /usr/bin/time.
# Usage: bench/goals.sh [RUNS] [OUT]; bench/goals.sh --table OUT prints the table again from a run's output.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
measure=yes
if [ "${1:-}" = --table ]; then
  measure=no
  out=${2:?usage: bench/goals.sh --table OUT}
else
  runs=${1:-7}
  out=${2:-$(mktemp -d)}
  mkdir -p "$out"
  echo "raw output in $out"
fi

value() { sed -n "s/^$1[:=] *//p" "$2" | head -1; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.2f", a / b }'; }
held() { awk -v v="$1" -v t="$2" 'BEGIN { print (v <= t) ? "held" : "NOT held" }'; }
median() { printf '%s\n' "$@" | sort -g | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }

if [ "$measure" = yes ]; then
  for build in release released; do
    for mode in new farm; do
      "$root/bench/startup.sh" "$runs" "$mode" "$build" > "$out/startup-$mode-$build.txt"
    done
  done
  "$root/bench/frames.sh" 3 busy release > "$out/frames.txt"
  "$root/bench/pause-save.sh" 6 release > "$out/pause.txt"
  dotnet build -c Release "$root/tools/Brambleton.Sim" -v q -nologo > /dev/null
  for days in 10 60; do
    for i in 1 2 3; do
      start=$(date +%s%N)
      dotnet run -c Release --project "$root/tools/Brambleton.Sim" -- --days "$days" --seed 1 > "$out/sim-$days-$i.txt"
      end=$(date +%s%N)
      awk -v a="$start" -v b="$end" 'BEGIN { printf "%.1f\n", (b - a) / 1e9 }' > "$out/sim-$days-$i.seconds"
    done
  done
fi
declare -A sim_wall sim_cmd
for days in 10 60; do
  for i in 1 2 3; do
    sim_cmd[$days]+="$(cat "$out/sim-$days-$i.seconds") "
    sim_wall[$days]+="$(sed -n 's/.* frames in \([0-9.]*\) s$/\1/p' "$out/sim-$days-$i.txt") "
  done
done

row() { printf '| %s | %s | %s | %s | %s |\n' "$@"; }
echo
echo "| goal | target | measured (medians) | ratio | |"
echo "|---|---|---|---|---|"
for build in release released; do
  target=$([ "$build" = release ] && echo 2 || echo 1.5)
  for mode in new farm; do
    f="$out/startup-$mode-$build.txt"
    game=$(sed -n 's/^game ready_ms: median \([0-9]*\).*/\1/p' "$f")
    bare=$(sed -n 's/^bare first_frame_ms: median \([0-9]*\).*/\1/p' "$f")
    r=$(value "ratio start-up" "$f")
    row "start-up to Play, $mode game, $build build" "≤ $target × bare" "$game ms vs $bare ms" "$r" "$(held "$r" "$target")"
  done
done
f="$out/startup-farm-release.txt"
gp=$(sed -n 's/^game peak_mb: median \([0-9]*\).*/\1/p' "$f"); bp=$(sed -n 's/^bare peak_mb: median \([0-9]*\).*/\1/p' "$f"); r=$(value "ratio peak memory" "$f")
row "peak memory, full farm, Release build" "≤ 1.5 × bare" "$gp MB vs $bp MB" "$r" "$(held "$r" 1.5)"
f="$out/startup-farm-released.txt"
gp=$(sed -n 's/^game peak_mb: median \([0-9]*\).*/\1/p' "$f"); bp=$(sed -n 's/^bare peak_mb: median \([0-9]*\).*/\1/p' "$f"); r=$(value "ratio peak memory" "$f")
row "peak memory, full farm, released build" "≤ 1.5 × bare" "$gp MB vs $bp MB" "$r" "$(held "$r" 1.5)"
f="$out/frames.txt"
v=$(value "game after_play_max_ms" "$f"); row "largest frame interval in the 2 s after Play (the Play frame's own wait apart), full farm" "≤ 50 ms" "$v ms" "" "$(held "$v" 50)"
v=$(value "game save_work_max_ms" "$f"); n=$(value "game save_next_interval_max_ms" "$f"); s=$(value "game interval_p99_ms" "$f")
row "autosave frames, full farm (6 a minute): own work; wait for the next frame" "≤ 16.7 ms" "$v ms; $n ms (steady p99 $s ms)" "" "$(held "$v" 16.7)"
f="$out/pause.txt"
v=$(value "frame_save_work_max_ms" "$f"); row "pause saves, full farm ($(value "pauses seen" "$f") pauses): own work" "≤ 16.7 ms" "$v ms" "" "$(held "$v" 16.7)"
f="$out/frames.txt"
gw=$(value "game work_p99_ms" "$f"); gi=$(value "game interval_p99_ms" "$f")
bw=$(sed -n 's/^bare work_p99_ms=\([0-9.]*\).*/\1/p' "$f"); bi=$(sed -n 's/^bare .*interval_p99_ms=\([0-9.]*\).*/\1/p' "$f")
row "p99 main-thread work a frame, a minute of the full farm" "reported" "$gw ms vs $bw ms" "$(ratio "$gw" "$bw")" ""
row "p99 frame interval, the same minute" "reported" "$gi ms vs $bi ms" "$(ratio "$gi" "$bi")" ""
a=$(value "game alloc_bytes_per_frame" "$f"); af=$(value "game alloc_frames" "$f")
row "allocation a frame outside saves, the same minute" "0 B" "$a B ($af frames allocated)" "" "$(held "$a" 0)"
row "draw calls a frame, full farm" "reported" "$(value "game draw_calls_p50" "$f")" "" ""
w10=$(median ${sim_wall[10]}); w60=$(median ${sim_wall[60]}); c10=$(median ${sim_cmd[10]}); c60=$(median ${sim_cmd[60]})
r=$(ratio "$w60" "$w10")
row "simulator, 60 days vs 10 (its own wall time; the whole command)" "≤ 6.5 ×" "$w60 s vs $w10 s; $c60 s vs $c10 s" "$r; $(ratio "$c60" "$c10")" "$(held "$r" 6.5)"
row "simulator, 60 days (the whole command)" "< 30 s" "$c60 s" "" "$(held "$c60" 29.99)"
