#!/usr/bin/env bash
# A returning player's start of the built Release game, each against its floor, in alternating rounds
# (median of ten): the first window frame against a bare raylib program opening the same window, the main
# menu taking clicks (in the window and headless, scripted and free-running) against the same executable
# dumping a save file and leaving.
#   xvfb-run -a -s "-screen 0 1280x720x24" bench/boot-times.sh [ROUNDS]
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
exe="$root/src/TwinFrames/bin/Release/net10.0/TwinFrames"
bare="$root/bench/TwinFrames.BareWindow/bin/Release/net10.0/TwinFrames.BareWindow"
[ -x "$exe" ] || dotnet build -c Release "$root/src/TwinFrames" -v q --nologo >/dev/null
[ -x "$bare" ] || dotnet build -c Release "$root/bench/TwinFrames.BareWindow" -v q --nologo >/dev/null
[ -n "${DISPLAY:-}" ] || { echo "boot-times.sh opens windows: run it under xvfb-run" >&2; exit 2; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/player"
echo '{"$record": "DatosAGuardar", "ultimoNivel": 1, "CantJugadasTot": 1}' > "$work/progress.json"
"$exe" save write "$work/progress.json" gamedata.bin --data-dir "$work/player" >/dev/null
# Local services answering at once, no consent form: the boot goes straight to the main menu.
echo '{"consent": {"status": "NotRequired", "privacyOptions": "NotRequired"}, "ads": {"initSeconds": 0}}' > "$work/player/services.json"
printf 'wait-for scene MainMenu\nframes 1\nquit\n' > "$work/menu.txt"
python3 - "$exe" "$bare" "$work" "${1:-10}" <<'PY'
import statistics, subprocess, sys, time
exe, bare, work, rounds = sys.argv[1], sys.argv[2], sys.argv[3], int(sys.argv[4])
player = f"{work}/player"

def until(command, line):
    """Milliseconds from starting the process until it writes the line on standard output; the process is then stopped."""
    start = time.monotonic()
    process = subprocess.Popen(command, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True, cwd=work)
    try:
        for text in process.stdout:
            if line in text:
                return (time.monotonic() - start) * 1000
        raise SystemExit(f"{command[0]} ended without writing \"{line}\" (exit {process.wait()})")
    finally:
        process.kill()
        process.wait()

def whole(command):
    start = time.monotonic()
    subprocess.run(command, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, check=True, cwd=work)
    return (time.monotonic() - start) * 1000

runs = {
    "process floor: save dump": lambda: whole([exe, "save", "dump", "gamedata.bin", "--data-dir", player]),
    "bare raylib window: first frame": lambda: until([bare], "First frame drawn"),
    "boot screen drawn": lambda: until([exe, "--data-dir", player], "Boot screen drawn"),
    "main menu interactive (window)": lambda: until([exe, "--script", f"{work}/menu.txt", "--data-dir", player], "Quit requested"),
    "main menu interactive (headless)": lambda: until([exe, "--headless", "--script", f"{work}/menu.txt", "--data-dir", player], "Quit requested"),
    # With no script the headless runner goes as fast as it can (wait-for keeps game time from running ahead of the
    # clock); the main menu's loading-time record is sent once the menu has loaded.
    "main menu loaded (headless, no script)": lambda: until([exe, "--headless", "--frames", "10000000", "--data-dir", player], "loading-times.jsonl"),
}
for run in runs.values(): run()  # one warm-up round: the files in the page cache
times = {name: [] for name in runs}
for _ in range(rounds):
    for name, run in runs.items(): times[name].append(run())
median = {name: statistics.median(values) for name, values in times.items()}
for name, values in times.items():
    print(f"{name:40} median {median[name]:7.1f} ms   rounds: {' '.join(f'{v:.0f}' for v in values)}")
floor, bare_frame = median["process floor: save dump"], median["bare raylib window: first frame"]
print(f"first window frame / bare window: {median['boot screen drawn'] / bare_frame:.2f}x (target 1.5x; boot screen target 300 ms)")
print(f"main menu headless / process floor: {median['main menu interactive (headless)'] / floor:.2f}x scripted, {median['main menu loaded (headless, no script)'] / floor:.2f}x with no script (target 8x)")
print(f"main menu in the window: {median['main menu interactive (window)']:.0f} ms (target 1000 ms)")
PY
echo "load: $(cut -d' ' -f1-3 /proc/loadavg)"
