#!/usr/bin/env bash
# Plays ten levels from the main menu ("Play" once, then "next") and prints, for every level start, the time
# from the press to the level's first frame and the working set at that frame (both from the game's log),
# with the ratio of "Play" to the median "next" and of the working set after ten levels to after the first;
# then the scene change alone, from the loading-times record.
#   xvfb-run -a -s "-screen 0 1280x720x24" bench/level-starts.sh            # in the window
#   bench/level-starts.sh --headless                                        # the headless runner
#   ROUNDS=5 bench/level-starts.sh ...                                      # five runs, with medians
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
exe="$root/src/TwinFrames/bin/Release/net10.0/TwinFrames"
[ -x "$exe" ] || dotnet build -c Release "$root/src/TwinFrames" -v q --nologo >/dev/null
work=$(mktemp -d)
trap '[ -n "${KEEP:-}" ] || rm -rf "$work"' EXIT
mkdir -p "$work/player"
echo '{"$record": "DatosAGuardar", "ultimoNivel": 2, "coins": 3}' > "$work/progress.json"
"$exe" save write "$work/progress.json" gamedata.bin --data-dir "$work/player" >/dev/null
# No consent form: the run goes straight through the boot.
echo '{"consent": {"status": "NotRequired", "privacyOptions": "NotRequired"}}' > "$work/player/services.json"
python3 - "$root/src/TwinFrames.Game/Content/levels" > "$work/play.txt" <<'PY'
import json, sys
print("wait-for scene MainMenu\nwait 3\npress BotonInicioNivel\nwait-for state Activo\nwait 1")
catalogue = json.load(open(f"{sys.argv[1]}/catalogue.json"))["levels"]
for level in range(3, 13):
    markers = len(json.load(open(f"{sys.argv[1]}/{catalogue[level - 1]}"))["markers"])
    for k in range(1, markers + 1): print(f"tap-diff {k}\nwait 0.3")
    print("wait-for open WinLevelMenu\nwait 2")
    # Every fifth level opens a chest over the win panel.
    if level % 5 == 0: print("wait-for open AbreCofreMenu\nwait 1\npress CerrarMenu\nwait 1")
    print("press BotonSiguiente")
    # The tenth completed level, the second won in this run, asks for a rating: the player puts it off.
    if level == 10: print("wait-for open ReviewDialog\nwait 1\npress ReviewLater")
    print("wait-for state Activo\nwait 1")
print("quit")
PY
# Each round is a whole run from a fresh copy of the player's data; the summary takes medians over the rounds.
rounds=${ROUNDS:-1}
echo "load at the start: $(cut -d" " -f1-3 /proc/loadavg)"
for round in $(seq 1 "$rounds"); do
  rm -rf "$work/run" && cp -r "$work/player" "$work/run"
  "$exe" "$@" --script "$work/play.txt" --data-dir "$work/run" >"$work/out.txt" 2>&1 || { echo "round $round ended with exit code $?"; grep -i error "$work/out.txt" | tail -3; }
  cp "$work/run/twinframes.log" "$work/log-$round.txt"
  echo "round $round, scene change alone (loading-times record, ms): $(grep '"scene":3' "$work/run/loading-times.jsonl" | sed -E 's/.*"ms":([0-9.]+).*/\1/' | tr '\n' ' ')"
done
python3 - $(for round in $(seq 1 "$rounds"); do echo "$work/log-$round.txt"; done) <<'PY'
import re, statistics, sys
runs = [[(int(m[1]), float(m[2]), int(m[3])) for m in re.finditer(r"Level (\d+) drawn ([0-9.]+) ms after its start was asked for; working set (\d+) MB", open(path).read())]
        for path in sys.argv[1:]]
ratios, plays, nexts, memory = [], [], [], []
for r, starts in enumerate(runs, 1):
    print(f"round {r}:")
    for i, (level, ms, mb) in enumerate(starts):
        print(f"  level {level} ({'Play' if i == 0 else 'next'}): {ms:6.1f} ms to its first frame, working set {mb} MB")
    if len(starts) > 1:
        play, others = starts[0][1], statistics.median(s[1] for s in starts[1:])
        plays.append(play); nexts.append(others); ratios.append(play / others)
        print(f"  Play {play:.1f} ms against next {others:.1f} ms (median): {play / others:.2f}x")
    # The second level's first frame comes after the first level was played, the eleventh's after ten.
    if len(starts) >= 11:
        memory.append(starts[10][2] / starts[1][2])
        print(f"  working set after ten levels {starts[10][2]} MB against {starts[1][2]} MB after the first: {memory[-1]:.2f}x")
if len(runs) > 1 and ratios:
    print(f"medians over {len(runs)} rounds: Play {statistics.median(plays):.1f} ms, next {statistics.median(nexts):.1f} ms, ratio {statistics.median(ratios):.2f}x"
          + (f", working set after ten levels against after the first {statistics.median(memory):.2f}x" if memory else ""))
PY
echo "load: $(cut -d' ' -f1-3 /proc/loadavg)"
