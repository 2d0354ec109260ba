#!/bin/sh
# Adds Kestor to the desktop's menu of applications, for this user, pointing at this folder.
# Run it again after moving the folder; remove ~/.local/share/applications/kestor.desktop to take it away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/kestor.png" "$data/icons/hicolor/256x256/apps/kestor.png"
sed -e "s|^Exec=.*|Exec=\"$here/Kestor.Desktop\"|" -e "s|^Icon=.*|Icon=$data/icons/hicolor/256x256/apps/kestor.png|" \
  "$here/kestor.desktop" >"$data/applications/kestor.desktop"
echo "Kestor is in the menu of applications ($data/applications/kestor.desktop)"
