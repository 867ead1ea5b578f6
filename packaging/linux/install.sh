#!/bin/sh
# Adds Vellora to the desktop's application menu for this user, pointing at this unpacked folder.
# Run it again after moving the folder; remove with: ./install.sh --remove
set -eu
here=$(dirname "$(readlink -f "$0")")
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry=$data/applications/vellora.desktop
if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  find "$data/icons/hicolor" -path '*/apps/vellora.png' -delete 2>/dev/null || true
  echo "Vellora removed from the application menu (the game folder and your saves are untouched)."
  exit 0
fi
mkdir -p "$data/applications"
for dir in "$here"/icons/hicolor/*; do
  size=$(basename "$dir")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$dir/apps/vellora.png" "$data/icons/hicolor/$size/apps/vellora.png"
done
# Exec names the program by its full path; quoted for the desktop entry format
sed "s|^Exec=.*|Exec=\"$here/Vellora\"|" "$here/vellora.desktop" >"$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Vellora added to the application menu ($entry)."
