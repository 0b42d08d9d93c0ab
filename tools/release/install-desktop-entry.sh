#!/bin/sh
# Adds PatrolDrive from this folder, with its icon, to the desktop's application menu of the current user.
# Run it again after moving the folder; to take it out again, delete the two files it names.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/patroldrive.png" "$data/icons/hicolor/256x256/apps/patroldrive.png"
sed "s|^Exec=.*|Exec=\"$here/PatrolDrive\"|; /^# install-desktop-entry/d" "$here/patroldrive.desktop" > "$data/applications/patroldrive.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "added $data/applications/patroldrive.desktop and $data/icons/hicolor/256x256/apps/patroldrive.png"
