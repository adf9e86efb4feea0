#!/usr/bin/env bash
# CPU of the game on the farm view in front, then behind another window, under a virtual screen: the share of
# one core (user + system time from /proc) over SECONDS each. The other window is a second, small copy of the
# game; focus moves with xdotool, so the first copy sees a focus loss as a desktop does.
# Needs xvfb-run and xdotool. Usage: bench/background-cpu.sh [SECONDS] [APP.dll] (the other window is always
# this tree's Release build, which knows --window).
set -euo pipefail
secs=${1:-20}
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet build -c Release "$root/src/Brambleton.App" -v q -nologo > /dev/null
own="$root/src/Brambleton.App/bin/Release/net10.0/Brambleton.App.dll"
app=${2:-$own}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cat > "$work/measure.sh" << SCRIPT
set -euo pipefail
dotnet "$app" --data-dir "$work/game" --savegame "$root/docs/screenshots/savegames/farm.json" --autoplay > "$work/game.log" 2>&1 &
game=\$!
for i in \$(seq 1 150); do grep -q 'Autoplay: pressing Play' "$work/game.log" && break; sleep 0.1; done
sleep 5
first=\$(xdotool search --name '^Brambleton\$' | head -n 1)
xdotool windowfocus "\$first"
sleep 2
cpu() { awk '{ print \$14 + \$15 }' /proc/\$game/stat; }
hz=\$(getconf CLK_TCK)
a=\$(cpu); sleep $secs; b=\$(cpu)
echo "in front: \$(( (b - a) * 100 / hz / $secs ))% of one core"
dotnet "$own" --data-dir "$work/other" --window 200x300 > /dev/null 2>&1 &
other=\$!
for i in \$(seq 1 100); do [ "\$(xdotool search --name '^Brambleton\$' | wc -l)" -ge 2 ] && break; sleep 0.1; done
sleep 3
xdotool windowfocus "\$(xdotool search --name '^Brambleton\$' | grep -v "^\$first\\\$" | head -n 1)"
sleep 2
a=\$(cpu); sleep $secs; b=\$(cpu)
echo "behind another window: \$(( (b - a) * 100 / hz / $secs ))% of one core"
kill -TERM \$other \$game
wait \$game || true
grep -c 'went to the background' "$work/game.log" | sed 's/^/focus losses seen: /'
SCRIPT
xvfb-run -a -s "-screen 0 1280x1024x24" bash "$work/measure.sh"
