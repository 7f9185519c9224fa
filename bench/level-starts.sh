#!/usr/bin/env bash
# Plays ten levels from the main menu ("Play" once, then "next"), and prints each level start's time
# (from the game's own loading-times record) and the working set a second after each start.
#   xvfb-run -a -s "-screen 0 1280x720x24" bench/level-starts.sh            # in the window
#   bench/level-starts.sh --headless                                        # the headless runner
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
exe="$root/src/TwinFrames/bin/Release/net10.0/TwinFrames"
[ -x "$exe" ] || dotnet build -c Release "$root/src/TwinFrames" -v q --nologo >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/player"
echo '{"$record": "DatosAGuardar", "ultimoNivel": 2, "coins": 3}' > "$work/progress.json"
"$exe" save write "$work/progress.json" gamedata.bin --data-dir "$work/player" >/dev/null
# No consent form: the run goes straight through the boot.
echo '{"consent": {"status": "NotRequired", "privacyOptions": "NotRequired"}}' > "$work/player/services.json"
python3 - "$root/src/TwinFrames.Game/Content/levels" > "$work/play.txt" <<'PY'
import json, sys
print("wait-for scene MainMenu\nwait 3\npress BotonInicioNivel\nwait-for scene Game\nwait 1")
for level in range(3, 13):
    catalogue = json.load(open(f"{sys.argv[1]}/catalogue.json"))["levels"]
    markers = len(json.load(open(f"{sys.argv[1]}/{catalogue[level - 1]}"))["markers"])
    for k in range(1, markers + 1): print(f"tap-diff {k}\nwait 0.3")
    print("wait-for open WinLevelMenu\nwait 2")
    # Every fifth level opens a chest over the win panel.
    if level % 5 == 0: print("wait-for open AbreCofreMenu\nwait 1\npress CerrarMenu\nwait 1")
    print("press BotonSiguiente\nwait 2")
print("quit")
PY
"$exe" "$@" --script "$work/play.txt" --data-dir "$work/player" >"$work/out.txt" 2>&1 &
pid=$!
seen=0
while kill -0 $pid 2>/dev/null; do
  count=$(grep -c '"scene":3' "$work/player/loading-times.jsonl" 2>/dev/null || true)
  if [ "${count:-0}" -gt "$seen" ]; then
    seen=$count
    sleep 1
    rss=$(awk '/VmRSS/ {print $2}' /proc/$pid/status 2>/dev/null || echo 0)
    echo "level start $seen: working set $((rss / 1024)) MB"
  fi
  sleep 0.1
done
wait $pid || { echo "the run ended with exit code $?"; grep -i error "$work/out.txt" | tail -3; }
echo "level start times (ms), first from the main menu's Play, then next:"
grep '"scene":3' "$work/player/loading-times.jsonl" | sed -E 's/.*"ms":([0-9.]+).*/\1/' | tr '\n' ' '; echo
echo "load: $(cut -d' ' -f1-3 /proc/loadavg)"
