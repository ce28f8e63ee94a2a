#!/usr/bin/env bash
# Plays one fight in the real window on a virtual X server, steered with xdotool as a player would with the mouse,
# and keeps the recording the desktop program writes with --record when the fight ends.
#
#   tools/record_fight.sh OUT.shreplay SEED LEVEL PATTERN [MONEY] [SHOP_CLICKS]
#
# The fight starts from a saved state with the lessons done, the given level row and money; SHOP_CLICKS clicks
# (x,y in window pixels from the top left, separated by spaces) are made on the start screen before Play, to buy
# upgrades. PATTERN is how the mouse moves while held down: circle, zigzag, figure8 or hold.
# Needs Xvfb and xdotool (apt-get install xvfb xdotool) and a Release build of src/ScrapHook.Desktop.
set -euo pipefail
out=$(realpath -m "$1"); seed=$2; level=$3; pattern=$4; money=${5:-0}; clicks=${6:-}
root=$(cd "$(dirname "$0")/.." && pwd)
program="$root/src/ScrapHook.Desktop/bin/Release/net10.0/ScrapHook.Desktop.dll"
work=$(mktemp -d)
display=$(( 200 + RANDOM % 500 ))
Xvfb ":$display" -screen 0 1280x720x24 -nolisten tcp > "$work/xvfb.log" 2>&1 &
xvfb=$!
game=""
cleanup() {
  [ -n "$game" ] && kill "$game" 2> /dev/null || true
  kill "$xvfb" 2> /dev/null || true
  wait 2> /dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
export DISPLAY=":$display" XDG_DATA_HOME="$work/data" LANG=en_US.UTF-8
sleep 1
# A first short run makes the saved state a fresh install has (the language chosen, enciphered settings); the
# level, the money and the lessons done are then written into it.
dotnet "$program" --seconds 2 > "$work/first.log" 2>&1
python3 - "$work/data/ScrapHook/preferences.json" "$level" "$money" <<'PY'
import json, sys
path, level, money = sys.argv[1], int(sys.argv[2]), float(sys.argv[3])
store = json.load(open(path))
store["ints"].update({"CurrentLevel": level, "CurrentLevelForUI": level})
store["floats"]["TotalMoney"] = money
upgrades = [{"type": t, "level": 1} for t in range(3)]
store["strings"]["GameData"] = json.dumps({"upgradeDataProperties": upgrades, "machineDataProperties": [],
    "platformDataProperties": [], "completedTutorials": ["launch_harpoon", "lets_start"]}, separators=(",", ":"))
store["strings"]["is_tutorial_play"] = "yes"
json.dump(store, open(path, "w"), indent=2)
PY
dotnet "$program" --seed "$seed" --record "$out" > "$work/game.log" 2>&1 &
game=$!
xdotool search --sync --name '^ScrapHook$' > /dev/null
sleep 3
for click in $clicks; do
  xdotool mousemove ${click%,*} ${click#*,} click 1
  sleep 0.8
done
xdotool mousemove 640 400 key Return
sleep 1.5
xdotool mousedown 1
t=0
while ! grep -q "replay: wrote" "$work/game.log"; do
  if ! kill -0 "$game" 2> /dev/null || [ $t -gt 6000 ]; then
    echo "record_fight: no fight ended" >&2
    cat "$work/game.log" >&2
    exit 1
  fi
  case $pattern in
    circle)  read -r x y < <(awk -v t=$t 'BEGIN { a = t / 40; printf "%d %d\n", 640 + 300 * cos(a), 400 + 220 * sin(a) }') ;;
    zigzag)  read -r x y < <(awk -v t=$t 'BEGIN { p = (t % 80) / 80; printf "%d %d\n", 340 + 600 * (p < 0.5 ? 2 * p : 2 - 2 * p), 250 + (t % 200) }') ;;
    figure8) read -r x y < <(awk -v t=$t 'BEGIN { a = t / 50; printf "%d %d\n", 640 + 320 * sin(a), 400 + 200 * sin(2 * a) }') ;;
    hold)    x=640; y=200 ;;
  esac
  xdotool mousemove "$x" "$y"
  sleep 0.05
  t=$((t + 1))
done
xdotool mouseup 1
grep "replay: wrote" "$work/game.log" | tail -1
