#!/bin/sh
# Installs this unpacked Brookhaul for the current user, under ~/.local: the program in
# ~/.local/lib/brookhaul, a `brookhaul` command in ~/.local/bin, a menu entry and icons.
# Running it again over an installed copy upgrades it; the player's progress is never touched.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
share=${XDG_DATA_HOME:-$HOME/.local/share}
case "$share" in /*) ;; *) share=$HOME/.local/share ;; esac
lib=$HOME/.local/lib/brookhaul
bin=$HOME/.local/bin

[ -x "$here/Brookhaul" ] || { echo "install.sh: run it from the unpacked Brookhaul folder" >&2; exit 1; }
if [ "$here" = "$lib" ]; then echo "install.sh: this copy is already the installed one" >&2; exit 1; fi

# A fresh folder each time, so files an older version had do not linger.
mkdir -p "$HOME/.local/lib"
rm -rf "$lib.new"
cp -R "$here" "$lib.new"
rm -rf "$lib"
mv "$lib.new" "$lib"

mkdir -p "$bin"
ln -sf "$lib/Brookhaul" "$bin/brookhaul"

for size in 48 128 256; do
  mkdir -p "$share/icons/hicolor/${size}x${size}/apps"
  cp "$here/icons/brookhaul-$size.png" "$share/icons/hicolor/${size}x${size}/apps/brookhaul.png"
done
mkdir -p "$share/icons/hicolor/scalable/apps"
cp "$here/icons/brookhaul.svg" "$share/icons/hicolor/scalable/apps/brookhaul.svg"

mkdir -p "$share/applications"
# The menu may not see ~/.local/bin on its PATH, so the entry names the program by its full path.
sed "s|@EXEC@|\"$lib/Brookhaul\"|" "$here/brookhaul.desktop" > "$share/applications/brookhaul.desktop"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true

echo "Brookhaul $(cat "$lib/VERSION") is installed: start it from the menu or with $bin/brookhaul"
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH; the menu entry works all the same)" ;; esac
echo "To remove it: sh $lib/uninstall.sh"
