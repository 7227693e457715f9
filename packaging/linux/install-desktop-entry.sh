#!/bin/sh
# Adds Anvil Rider to the desktop's application menu for this user: the icon into the hicolor
# theme and a menu entry that starts the launcher in this folder. Run it again after moving the
# folder; remove ~/.local/share/applications/anvil-rider.desktop to take the entry away.
set -eu
here="$(cd "$(dirname "$0")" && pwd -P)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"

for png in "$here"/icons/anvil-rider-*.png; do
    size="${png##*-}"; size="${size%.png}"
    mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
    cp "$png" "$data/icons/hicolor/${size}x${size}/apps/anvil-rider.png"
done

mkdir -p "$data/applications"
# Exec needs an absolute path; quote it for folders with spaces.
sed "s|^Exec=.*|Exec=\"$here/anvil-rider\"|" "$here/anvil-rider.desktop" > "$data/applications/anvil-rider.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Anvil Rider is in the application menu (entry: $data/applications/anvil-rider.desktop)."
