#!/bin/sh
# Installs this published folder of Curbside for the current user: the program in ~/.local/lib/curbside, the icon
# and a menu entry in ~/.local/share, and a `curbside` command in ~/.local/bin. Run it again to update.
# To remove it: sh ~/.local/lib/curbside/uninstall.sh (your progress in ~/.local/share/curbside stays).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
share="${XDG_DATA_HOME:-$HOME/.local/share}"
program="$HOME/.local/lib/curbside"
mkdir -p "$program" "$HOME/.local/bin" "$share/applications" "$share/icons/hicolor/256x256/apps"
if [ "$here" != "$program" ]; then
  rm -rf "$program"
  mkdir -p "$program"
  cp -R "$here/." "$program/"
fi
cp "$here/curbside.png" "$share/icons/hicolor/256x256/apps/curbside.png"
# The menu finds the icon by its name in the hicolor theme.
sed -e "s|@PROGRAM@|$program/curbside|" "$here/curbside.desktop" > "$share/applications/curbside.desktop"
ln -sf "$program/curbside" "$HOME/.local/bin/curbside"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$share/applications" >/dev/null 2>&1 || true
echo "Curbside installed in $program; start it from the menu or with: $HOME/.local/bin/curbside"
