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

# Runs the game with a script: SETUP, a screenshot, ACTIVITY, a second screenshot. Measures the
# processor time between the two screenshots appearing and prints it in milliseconds per frame: per
# frame of FRAMES when the activity takes that many frames, or per sixtieth of a second when it is not
# known ahead (the game runs at 60 frames a second); with FRAMES it also prints the frame rate held.
measure() {
  local setup=$1 activity=$2 frames=${3:-} a_png="$work/a-$RANDOM.png" b_png="$work/b-$RANDOM.png"
  { printf '%s\nshot %s\n' "$setup" "$a_png"; printf '%s\n' "$activity"; printf 'shot %s\nquit\n' "$b_png"; } > "$work/run.txt"
  "$exe" --script "$work/run.txt" --data-dir "$work/player" >/dev/null 2>&1 &
  local pid=$! a t0 b t1
  wait_for "$a_png" $pid
  a=$(cpu $pid); t0=$(date +%s.%N)
  wait_for "$b_png" $pid
  b=$(cpu $pid); t1=$(date +%s.%N)
  wait $pid || true
  awk -v a="$a" -v b="$b" -v t="$ticks" -v t0="$t0" -v t1="$t1" -v n="$frames" 'BEGIN {
    ms = (b - a) * 1000 / t; wall = t1 - t0
    if (n != "") printf "%.3f@%.0ffps", ms / n, n / wall; else printf "%.3f", ms / (wall * 60) }'
}

wait_for() {
  while [ ! -s "$1" ]; do
    kill -0 "$2" 2>/dev/null || { echo "the game ended before its measurement was done" >&2; exit 1; }
    sleep 0.02
  done
}

median() { tr ' ' '\n' | sed 's/@.*//' | sort -g | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }

# Repeats a measurement and prints "median (each round, with its frame rate where known)".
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

# Zooming in and out by single notches and dragging both ways, about ten seconds of it: a notch is a
# pinch of nine frames, a drag ten.
zooming=$(for ((i = 0; i < 10; i++)); do
  printf 'wheel-on 1 1\nwheel-on 2 1\ndrag-on 1 40 25\nwheel-on 1 -1\ndrag-on 2 -40 -25\nwheel-on 2 -1\n'
done)
# The last difference found: the level is won and the confetti flies for about three seconds.
winning='tap-diff 1
tap-diff 2
tap-diff 3
tap-diff 4
wait-for found 4
wait 2'

# Two floors: the bare loop as fast as it can go, and at 60 fps like the game (each frame waking the
# renderer's threads again); the ratios are to the second, the first's are given for comparison.
floors=$("$exe" --showcase --measure --frames 600 --memory-seconds 0)
floor_line=$(grep '^bare raylib loop' <<<"$floors")
capped_line=$(grep '^the same bare loop at 60 fps' <<<"$floors")
uncapped=$(sed -E 's/.*processor ([0-9.]+) ms\/frame.*/\1/' <<<"$floor_line")
floor=$(sed -E 's/.*processor ([0-9.]+) ms\/frame.*/\1/' <<<"$capped_line")
load_before=$(cut -d' ' -f1-3 /proc/loadavg)

idle=$(rounds "$level" 'frames 480' 480)
zoom=$(rounds "$level" "$zooming" 560)
hint=$(rounds "$level
press HintButton
wait 1" 'frames 480' 480)
# The last find, its outline drawn, the confetti and the level-complete menu coming in.
confetti=$(rounds "$level
$winning" 'tap-diff 5
frames 180')

ratio() { awk -v a="${1%% *}" -v b="$floor" -v c="$uncapped" 'BEGIN { printf "%.2f (%.2f to the uncapped loop)", a / b, a / c }'; }
echo "floor: $capped_line"
echo "uncapped: $floor_line"
echo "idle game scene:      $idle ms/frame processor, ratio $(ratio "$idle")"
echo "zooming and panning:  $zoom ms/frame processor, ratio $(ratio "$zoom")"
echo "hint pulse:           $hint ms/frame processor, ratio $(ratio "$hint")"
echo "win confetti:         $confetti ms/frame processor, ratio $(ratio "$confetti")"
echo "load: before $load_before, after $(cut -d' ' -f1-3 /proc/loadavg)"
