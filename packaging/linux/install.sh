#!/bin/sh
# Adds Vellora to the desktop's application menu for this user, pointing at this unpacked folder.
# Run it again after moving the folder; remove with: ./install.sh --remove
set -eu
here=$(dirname "$(readlink -f "$0")")
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps=$data/applications
entry=$apps/vellora.desktop

refresh_menu() {
  if command -v update-desktop-database >/dev/null 2>&1 && [ -d "$apps" ]; then update-desktop-database -q "$apps" || true; fi
}
# what an earlier install recorded in its entry: the folders it had to make and whether it made the MIME cache
made_folders=$(sed -n 's/^X-Vellora-Made-Folders=\([0-9]*\)$/\1/p' "$entry" 2>/dev/null || true)
made_cache=$(sed -n 's/^X-Vellora-Made-Cache=\(true\)$/\1/p' "$entry" 2>/dev/null || true)

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  refresh_menu
  if [ "$made_cache" = true ] && ! ls "$apps"/*.desktop >/dev/null 2>&1; then rm -f "$apps/mimeinfo.cache"; fi
  dir=$apps
  n=${made_folders:-0}
  while [ "$n" -gt 0 ] && rmdir "$dir" 2>/dev/null; do dir=$(dirname "$dir"); n=$((n - 1)); done
  # icons that installs before this one copied into the icon theme
  for icon in "$data"/icons/hicolor/*/apps/vellora.png; do
    [ -f "$icon" ] || continue
    rm -f "$icon"
    rmdir "$(dirname "$icon")" "$(dirname "$(dirname "$icon")")" 2>/dev/null || true
  done
  if [ -f "$data/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
  fi
  rmdir "$data/icons/hicolor" "$data/icons" 2>/dev/null || true
  echo "Vellora removed from the application menu (the game folder and your saves are untouched)."
  exit 0
fi

case $here in
  *'
'*) echo "install.sh: the folder's name holds a line break, which a menu entry cannot name; rename it" >&2; exit 1 ;;
esac
if [ -z "$made_folders" ]; then
  made_folders=0
  dir=$apps
  while [ ! -d "$dir" ]; do made_folders=$((made_folders + 1)); dir=$(dirname "$dir"); done
fi
if [ -z "$made_cache" ]; then
  made_cache=false
  [ -e "$apps/mimeinfo.cache" ] || made_cache=true
fi
mkdir -p "$apps"
# The desktop entry format reads a value's escapes (\\) first, then Exec's own quoting: inside double quotes
# " ` $ \ take a backslash, and % is doubled so it is not taken for a field code.
program=$(printf '%s' "$here/Vellora" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g' -e 's/\\/\\\\/g')
icon=$(printf '%s' "$here/vellora.png" | sed -e 's/\\/\\\\/g')
exec_line="Exec=\"$program\""
# GLib looks for the program before it turns %% back into %, and drops such an entry: env is always found,
# and is handed the path with its % back
case $here in *%*) exec_line="Exec=env \"$program\"" ;; esac
EXEC_LINE=$exec_line ICON_LINE="Icon=$icon" awk '
  /^Exec=/ { print ENVIRON["EXEC_LINE"]; next }
  /^Icon=/ { print ENVIRON["ICON_LINE"]; next }
  { print }
' "$here/vellora.desktop" >"$entry.new"
printf 'X-Vellora-Made-Folders=%s\nX-Vellora-Made-Cache=%s\n' "$made_folders" "$made_cache" >>"$entry.new"
mv "$entry.new" "$entry"
refresh_menu
echo "Vellora added to the application menu ($entry)."
