#!/usr/bin/env bash
# Start-up time and peak memory of the real app in a window: process start to the Play button ("ready_ms" of
# --print-timings) and the maximum resident set size, over several runs on a fresh data folder, with the shipped
# sheets and no server (a closed local port). With "farm" the data folder holds the full farm's savegame.
# Needs xvfb-run and /usr/bin/time. Usage: bench/startup.sh [runs] [farm]
set -euo pipefail
runs=${1:-10}
mode=${2:-new}
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet build -c Release "$root/src/Brambleton.App" -v q -nologo > /dev/null
[ "$mode" = farm ] && dotnet build -c Release "$root/bench/Brambleton.Bench" -v q -nologo > /dev/null
app="$root/src/Brambleton.App/bin/Release/net10.0/Brambleton.App.dll"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
ready=()
peak=()
for i in $(seq 1 "$runs"); do
  rm -rf "$work/data"
  if [ "$mode" = farm ]; then
    dotnet "$root/bench/Brambleton.Bench/bin/Release/net10.0/Brambleton.Bench.dll" probe write-farm "$work/data" > /dev/null
  fi
  xvfb-run -a -s "-screen 0 1024x1024x24" /usr/bin/time -v -o "$work/time" \
    dotnet "$app" --data-dir "$work/data" --frames 600 --autoplay --print-timings \
    --config-server http://127.0.0.1:9 --translation-server http://127.0.0.1:9 > "$work/out" 2> /dev/null
  ready+=("$(sed -n 's/^ready_ms=//p' "$work/out")")
  peak+=("$(awk '/Maximum resident set size/ { print int($NF / 1024) }' "$work/time")")
  echo "run $i: ready_ms=${ready[-1]} peak_mb=${peak[-1]} ($(grep -v ready_ms "$work/out" | tr '\n' ' '))"
done
median() { printf '%s\n' "$@" | sort -n | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : int((a[NR / 2] + a[NR / 2 + 1]) / 2) }'; }
maximum() { printf '%s\n' "$@" | sort -n | tail -1; }
echo "ready_ms: median $(median "${ready[@]}"), max $(maximum "${ready[@]}")"
echo "peak_mb: median $(median "${peak[@]}"), max $(maximum "${peak[@]}")"
