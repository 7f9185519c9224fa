#!/usr/bin/env bash
# Plays ten levels from the main menu ("Play" once, then "next") and prints, for every level start, the time
# from the press to the level's first frame and the working set at that frame (both from the game's log),
# with the ratio of "Play" to the median "next" and of the working set after ten levels to after the first;
# then the scene change alone, from the loading-times record.
#   xvfb-run -a -s "-screen 0 1280x720x24" bench/level-starts.sh            # in the window
#   bench/level-starts.sh --headless                                        # the headless runner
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
"$exe" "$@" --script "$work/play.txt" --data-dir "$work/player" >"$work/out.txt" 2>&1 || { echo "the run ended with exit code $?"; grep -i error "$work/out.txt" | tail -3; }
python3 - "$work/player/twinframes.log" <<'PY'
import re, statistics, sys
starts = [(int(m[1]), float(m[2]), int(m[3])) for m in re.finditer(r"Level (\d+) drawn ([0-9.]+) ms after its start was asked for; working set (\d+) MB", open(sys.argv[1]).read())]
for i, (level, ms, mb) in enumerate(starts):
    print(f"level {level} ({'Play' if i == 0 else 'next'}): {ms:6.1f} ms to its first frame, working set {mb} MB")
if len(starts) > 1:
    play, nexts = starts[0][1], statistics.median(s[1] for s in starts[1:])
    print(f"Play {play:.1f} ms against next {nexts:.1f} ms (median): {play / nexts:.2f}x")
# The second level's first frame comes after the first level was played, the eleventh's after ten.
if len(starts) >= 11:
    print(f"working set after ten levels {starts[10][2]} MB against {starts[1][2]} MB after the first: {starts[10][2] / starts[1][2]:.2f}x")
PY
echo "scene change alone (loading-times record, ms):"
grep '"scene":3' "$work/player/loading-times.jsonl" | sed -E 's/.*"ms":([0-9.]+).*/\1/' | tr '\n' ' '; echo
echo "load: $(cut -d' ' -f1-3 /proc/loadavg)"
