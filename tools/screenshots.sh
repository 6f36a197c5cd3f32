#!/usr/bin/env bash
# Remakes the README's screenshots (docs/screenshots/*.png): the menu, a run, the results, the shop and the
# trophy room, taken by the game's own screenshot hook on a private virtual display while xdotool plays a
# fresh save. Needs Xvfb and xdotool (the packages .ci/run installs). The game runs at 60 frames a second,
# so each action is timed from the first frame drawn, which the hook marks.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."

for tool in Xvfb xdotool dotnet; do
  command -v "$tool" >/dev/null 2>&1 || { echo "screenshots: $tool is needed" >&2; exit 1; }
done

dotnet build src/Tidefinder.Desktop -c Release -v quiet -nologo >/dev/null
game="src/Tidefinder.Desktop/bin/Release/net10.0/Tidefinder.Desktop"
work="$(mktemp -d)"
Xvfb -displayfd 3 -screen 0 1280x1200x24 -nolisten tcp 3>"$work/display" >/dev/null 2>&1 &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null || true; rm -rf "$work"' EXIT
for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(tr -d '\n' <"$work/display")"

# Frame numbers of the shots; 1 only marks the first frame drawn.
menu=120 run=480 results=1980 shop=2250 trophies=2490
TIDEFINDER_DATA_DIR="$work/data" XDG_CACHE_HOME="$work/cache" \
TIDEFINDER_SCREENSHOTS="$work/shots" TIDEFINDER_SCREENSHOT_FRAMES="1,$menu,$run,$results,$shop,$trophies" \
TIDEFINDER_EXIT_AFTER_FRAMES=$((trophies + 10)) "$game" &
pid=$!

for _ in $(seq 300); do [ -f "$work/shots/frame-0001.png" ] && break; sleep 0.05; done
start=$(date +%s.%N)
window=$(xdotool search --sync --name Tidefinder | head -1)
eval "$(xdotool getwindowgeometry --shell "$window")"

# At SECONDS after the first frame, click at a fraction of the window.
at() { sleep "$(awk -v s="$start" -v a="$1" -v n="$(date +%s.%N)" 'BEGIN { d = s + a - n; print (d > 0 ? d : 0) }')"; }
click() {
  at "$1"
  xdotool mousemove "$(awk -v x="$X" -v w="$WIDTH" -v f="$2" 'BEGIN { printf "%d", x + w * f }')" \
    "$(awk -v y="$Y" -v h="$HEIGHT" -v f="$3" 'BEGIN { printf "%d", y + h * f }')" click 1
}

click 2.5 0.5 0.68      # play
at 34; xdotool key --window "$window" Return   # the results open on their claim button
click 36 0.139 0.922    # the shop
at 39; xdotool key --window "$window" Escape
click 40 0.861 0.922    # the trophy room
wait "$pid"

mkdir -p docs/screenshots
cp "$work/shots/frame-$(printf %04d $menu).png" docs/screenshots/menu.png
cp "$work/shots/frame-$(printf %04d $run).png" docs/screenshots/run.png
cp "$work/shots/frame-$(printf %04d $results).png" docs/screenshots/results.png
cp "$work/shots/frame-$(printf %04d $shop).png" docs/screenshots/shop.png
cp "$work/shots/frame-$(printf %04d $trophies).png" docs/screenshots/trophies.png
echo "screenshots: docs/screenshots/{menu,run,results,shop,trophies}.png"
