#!/usr/bin/env bash
# Processor time per frame of the game scene at 60 fps in the window, against the bare raylib loop
# drawing the two pictures, measured in the same run: idle, zooming and panning without a pause (wheel
# notches and drags from a script), a hint's pulse, and the win's confetti. Run under Xvfb:
#   xvfb-run -a -s "-screen 0 1280x720x24" bench/frame-costs.sh
# ROUNDS=N repeats each measurement and reports the median (default 3).
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
exe="$root/src/TwinFrames/bin/Release/net10.0/TwinFrames"
[ -x "$exe" ] || dotnet build -c Release "$root/src/TwinFrames" -v q --nologo >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
ticks=$(getconf CLK_TCK)
rounds=${ROUNDS:-3}

cpu() { awk '{print $14 + $15}' "/proc/$1/stat"; }

# Runs the game with a script: SETUP, a screenshot once it is done, then ACTIVITY. Measures the
# processor time from DELAY seconds after the screenshot over SECONDS seconds and prints it in
# milliseconds per frame at 60 frames a second.
measure() {
  local setup=$1 activity=$2 delay=$3 seconds=$4 marker="$work/start-$RANDOM.png"
  { printf '%s\nshot %s\n' "$setup" "$marker"; printf '%s\n' "$activity"; echo quit; } > "$work/run.txt"
  "$exe" --script "$work/run.txt" --data-dir "$work/player" >/dev/null 2>&1 &
  local pid=$!
  while [ ! -e "$marker" ]; do
    kill -0 $pid 2>/dev/null || { echo "the game ended before its measurement began" >&2; exit 1; }
    sleep 0.05
  done
  sleep "$delay"
  local a; a=$(cpu $pid)
  sleep "$seconds"
  local b; b=$(cpu $pid)
  wait $pid || true
  awk -v a="$a" -v b="$b" -v t="$ticks" -v s="$seconds" 'BEGIN { printf "%.3f", (b - a) * 1000 / t / (s * 60) }'
}

median() { tr ' ' '\n' | sort -g | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }

# Repeats a measurement and prints "median (each round)".
rounds() {
  local all=() i
  for ((i = 0; i < rounds; i++)); do all+=("$(measure "$@")"); done
  echo "$(median <<<"${all[*]}") (${all[*]})"
}

# A player who has won two levels starts in the main menu, and level 3 has no tutorial.
mkdir -p "$work/player"
echo '{"$record": "DatosAGuardar", "ultimoNivel": 2, "coins": 500}' > "$work/progress.json"
"$exe" save write "$work/progress.json" gamedata.bin --data-dir "$work/player" >/dev/null
# No consent form: the run goes straight through the boot.
echo '{"consent": {"status": "NotRequired", "privacyOptions": "NotRequired"}}' > "$work/player/services.json"

level='wait-for scene MainMenu
press BotonInicioNivel
wait-for scene Game
wait 2'

# Zooming in and out by single notches and dragging both ways, for longer than the measurement.
zooming=$(for ((i = 0; i < 60; i++)); do
  printf 'wheel-on 1 1\nwheel-on 2 1\ndrag-on 1 40 25\nwheel-on 1 -1\ndrag-on 2 -40 -25\nwheel-on 2 -1\n'
done)
# The last difference found: the level is won and the confetti flies for about three seconds.
winning='tap-diff 1
tap-diff 2
tap-diff 3
tap-diff 4
wait-for found 4
wait 2'

floor_line=$("$exe" --showcase --measure --frames 600 --memory-seconds 0 | grep '^bare raylib loop')
floor=$(sed -E 's/.*processor ([0-9.]+) ms\/frame.*/\1/' <<<"$floor_line")
load_before=$(cut -d' ' -f1-3 /proc/loadavg)

idle=$(rounds "$level" 'wait 12' 1 8)
zoom=$(rounds "$level" "$zooming" 0.5 8)
hint=$(rounds "$level
press HintButton
wait 1" 'wait 12' 0.5 8)
confetti=$(rounds "$level
$winning" 'tap-diff 5
wait 5' 0.2 2.5)

ratio() { awk -v a="${1%% *}" -v b="$floor" 'BEGIN { printf "%.2f", a / b }'; }
echo "floor: $floor_line"
echo "idle game scene:      $idle ms/frame processor, ratio $(ratio "$idle")"
echo "zooming and panning:  $zoom ms/frame processor, ratio $(ratio "$zoom")"
echo "hint pulse:           $hint ms/frame processor, ratio $(ratio "$hint")"
echo "win confetti:         $confetti ms/frame processor, ratio $(ratio "$confetti")"
echo "load: before $load_before, after $(cut -d' ' -f1-3 /proc/loadavg)"
