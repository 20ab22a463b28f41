#!/bin/sh
# Puts Cubeyard in this user's application menu: the desktop entry, pointing at this folder's game,
# and its icon. Run it again after moving the folder; "--remove" takes them out again.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/cubeyard.desktop" "$icons/cubeyard.png"
  echo "Cubeyard is out of the application menu."
  exit 0
fi
mkdir -p "$apps" "$icons"
cp "$here/cubeyard.png" "$icons/cubeyard.png"
# The entry names the game by its full path, quoted as desktop entries quote (a path may hold spaces).
sed -e "s|^Exec=.*|Exec=\"$here/cubeyard\"|" -e "s|^Icon=.*|Icon=$icons/cubeyard.png|" "$here/cubeyard.desktop" > "$apps/cubeyard.desktop"
chmod +x "$apps/cubeyard.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true
echo "Cubeyard is in the application menu ($apps/cubeyard.desktop)."
