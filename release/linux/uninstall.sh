#!/bin/sh
# Removes what install.sh put under ~/.local. The player's progress and settings stay where they are.
set -eu
share=${XDG_DATA_HOME:-$HOME/.local/share}
case "$share" in /*) ;; *) share=$HOME/.local/share ;; esac
lib=$HOME/.local/lib/brookhaul

rm -f "$share/applications/brookhaul.desktop"
for size in 48 128 256; do rm -f "$share/icons/hicolor/${size}x${size}/apps/brookhaul.png"; done
rm -f "$share/icons/hicolor/scalable/apps/brookhaul.svg"
# Only our own link: a `brookhaul` the player made some other way stays.
if [ -L "$HOME/.local/bin/brookhaul" ] && [ "$(readlink "$HOME/.local/bin/brookhaul")" = "$lib/Brookhaul" ]; then
  rm -f "$HOME/.local/bin/brookhaul"
fi
rm -rf "$lib"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" 2>/dev/null || true

echo "Brookhaul is removed. Your progress and settings are still in $share/Brookhaul; delete that folder to remove them too."
