#!/bin/sh
# Installs this folder's TwinFrames for the current user: the launcher on the PATH (~/.local/bin),
# the menu entry and the icons. Run it from where the folder is to stay; ./install.sh --remove undoes it.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
bin=$HOME/.local/bin
sizes="16 24 32 48 64 128 256 512"

if [ "${1:-}" = "--remove" ]; then
    rm -f "$bin/twinframes" "$data/applications/twinframes.desktop"
    for size in $sizes; do rm -f "$data/icons/hicolor/${size}x${size}/apps/twinframes.png"; done
    echo "TwinFrames removed from the menu and the PATH; its folder $here and the player's data stay."
    exit 0
fi

mkdir -p "$bin" "$data/applications"
ln -sf "$here/twinframes" "$bin/twinframes"
for size in $sizes; do
    mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
    cp "$here/icons/hicolor/${size}x${size}/apps/twinframes.png" "$data/icons/hicolor/${size}x${size}/apps/"
done
# The menu starts the launcher by its full path, whatever the PATH of the desktop session.
sed "s|^Exec=twinframes|Exec=\"$here/twinframes\"|" "$here/twinframes.desktop" > "$data/applications/twinframes.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "TwinFrames installed: 'twinframes' on the PATH ($bin) and in the games menu."
