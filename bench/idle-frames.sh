#!/usr/bin/env bash
# Processor time per frame of the idle game scene and the idle main menu (at 60 fps, in the window),
# against the bare raylib loop drawing the two pictures, measured in the same run. Run under Xvfb:
#   xvfb-run -a -s "-screen 0 1280x720x24" bench/idle-frames.sh
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
exe="$root/src/TwinFrames/bin/Release/net10.0/TwinFrames"
[ -x "$exe" ] || dotnet build -c Release "$root/src/TwinFrames" -v q --nologo >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
ticks=$(getconf CLK_TCK)
seconds=8

cpu() { awk '{print $14 + $15}' "/proc/$1/stat"; }

# Runs the game with a script that takes a screenshot once the wanted scene is still, then idles;
# prints processor milliseconds per frame over $seconds seconds of that idling.
idle() {
  local data=$1 wait_line=$2 marker="$work/still-$RANDOM.png"
  printf '%s\nwait 2\nshot %s\nwait %s\nquit\n' "$wait_line" "$marker" $((seconds + 4)) > "$work/idle.txt"
  "$exe" --script "$work/idle.txt" --data-dir "$data" >/dev/null 2>&1 &
  local pid=$!
  while [ ! -e "$marker" ]; do sleep 0.1; done
  sleep 1
  local a; a=$(cpu $pid)
  sleep $seconds
  local b; b=$(cpu $pid)
  wait $pid || true
  awk -v a="$a" -v b="$b" -v t="$ticks" -v s=$seconds 'BEGIN { printf "%.3f", (b - a) * 1000 / t / (s * 60) }'
}

floor_line=$("$exe" --showcase --measure --frames 600 --memory-seconds 0 | grep '^bare raylib loop')
floor=$(sed -E 's/.*processor ([0-9.]+) ms\/frame.*/\1/' <<<"$floor_line")

# A player who has won two levels starts in the main menu, and level 3 has no tutorial.
mkdir -p "$work/player"
echo '{"$record": "DatosAGuardar", "ultimoNivel": 2, "coins": 3}' > "$work/progress.json"
"$exe" save write "$work/progress.json" gamedata.bin --data-dir "$work/player" >/dev/null
# No consent form: the run goes straight through the boot.
echo '{"consent": {"status": "NotRequired", "privacyOptions": "NotRequired"}}' > "$work/player/services.json"
menu=$(idle "$work/player" "wait-for scene MainMenu")
game=$(idle "$work/player" "wait-for scene MainMenu
press BotonInicioNivel
wait-for scene Game")

echo "floor: $floor_line"
echo "idle game scene: $game ms/frame processor, ratio $(awk -v a="$game" -v b="$floor" 'BEGIN { printf "%.2f", a / b }')"
echo "idle main menu:  $menu ms/frame processor, ratio $(awk -v a="$menu" -v b="$floor" 'BEGIN { printf "%.2f", a / b }')"
echo "load: $(cut -d' ' -f1-3 /proc/loadavg)"
