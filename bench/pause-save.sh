#!/usr/bin/env bash
# Pause saves of the full farm in a window: the game plays the farm under a virtual screen and the focus moves
# to another window (the bare program) and back, PAUSES times; each focus loss is a pause and a save. Prints the
# frame log's summary: save_work_max_ms is the main-thread time of the save frames (pauses and any autosave),
# save_next_interval_max_ms the wait for the frame after a save made in front.
# Needs xvfb-run and xdotool. Usage: bench/pause-save.sh [PAUSES] [release|released]
set -euo pipefail
pauses=${1:-6}
build=${2:-release}
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build -c Release "$root/bench/Brambleton.Bench" -v q -nologo > /dev/null
dotnet build -c Release "$root/bench/Brambleton.Bare" -v q -nologo > /dev/null
bare="dotnet $root/bench/Brambleton.Bare/bin/Release/net10.0/Brambleton.Bare.dll"
case "$build" in
  release)
    dotnet build -c Release "$root/src/Brambleton.App" -v q -nologo > /dev/null
    app="dotnet $root/src/Brambleton.App/bin/Release/net10.0/Brambleton.App.dll"
    ;;
  released)
    rid=linux-$(uname -m | sed 's/x86_64/x64/; s/aarch64/arm64/')
    "$root/build/release.sh" "$rid" > /dev/null
    version=$(dotnet msbuild "$root/src/Brambleton.App/Brambleton.App.csproj" -getProperty:Version)
    app="$root/artifacts/.build/$rid/brambleton-$version-$rid/brambleton"
    ;;
  *) echo "usage: bench/pause-save.sh [PAUSES] [release|released]" >&2; exit 2 ;;
esac
dotnet "$root/bench/Brambleton.Bench/bin/Release/net10.0/Brambleton.Bench.dll" probe write-farm "$work/data" busy > /dev/null
cat > "$work/measure.sh" << SCRIPT
set -euo pipefail
$app --data-dir "$work/data" --autoplay --print-timings --frame-log "$work/frames.csv" \
  --config-server http://127.0.0.1:9 --translation-server http://127.0.0.1:9 > "$work/game.out" 2> /dev/null &
game=\$!
for i in \$(seq 1 150); do grep -q '^ready_ms=' "$work/game.out" && break; sleep 0.1; done
sleep 3
first=\$(xdotool search --name '^Brambleton\$' | head -n 1)
xdotool windowfocus "\$first"
$bare --frames 100000 > /dev/null 2>&1 &
other=\$!
for i in \$(seq 1 100); do xdotool search --name '^Bare\$' > /dev/null 2>&1 && break; sleep 0.1; done
sleep 1
xdotool windowfocus "\$first"
sleep 3
for i in \$(seq 1 $pauses); do
  xdotool windowfocus "\$(xdotool search --name '^Bare\$' | head -n 1)"
  sleep 2
  xdotool windowfocus "\$first"
  sleep 3
done
kill -TERM \$other \$game
wait \$game || true
SCRIPT
xvfb-run -a -s "-screen 0 1280x1024x24" bash "$work/measure.sh"
[ -n "${KEEP:-}" ] && cp "$work/frames.csv" "$KEEP"
grep -c 'went to the background' "$work/data/logs/brambleton.log" | sed 's/^/pauses seen: /'
grep '^frame_' "$work/game.out"
