#!/bin/sh
# Adds Hingeblade to the desktop's application menu for this user, pointing at this folder. Run it again after
# moving the folder; "./install.sh --remove" takes the entry away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
if [ "${1:-}" = "--remove" ]; then
  rm -f "$data/applications/hingeblade.desktop" "$data/metainfo/io.itch.hingeblade.metainfo.xml"
  find "$data/icons/hicolor" -name io.itch.hingeblade.png -delete 2>/dev/null || true
  echo "Hingeblade removed from the menu (the game's folder and your saved data are untouched)."
  exit 0
fi
for dir in "$here"/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$dir")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$dir/io.itch.hingeblade.png" "$data/icons/hicolor/$size/apps/"
done
mkdir -p "$data/applications" "$data/metainfo"
# The entry names the binary by its full path, quoted as desktop entries quote arguments.
exec_path=$(printf '%s' "$here/Hingeblade" | sed 's/[\\"`$]/\\\\&/g')
sed "s|^Exec=.*|Exec=\"$exec_path\"|" "$here/hingeblade.desktop" > "$data/applications/hingeblade.desktop"
cp "$here/io.itch.hingeblade.metainfo.xml" "$data/metainfo/"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Hingeblade is in your application menu."
