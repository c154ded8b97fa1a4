#!/bin/sh
# Removes what install.sh put in place for the current user: the program in ~/.local/lib/curbside, the `curbside`
# command in ~/.local/bin, the menu entry and the icon, then refreshes the menu. Your settings and progress in
# ${XDG_DATA_HOME:-~/.local/share}/curbside stay (remove that folder yourself to start afresh).
set -eu
share="${XDG_DATA_HOME:-$HOME/.local/share}"
program="$HOME/.local/lib/curbside"
# Only our own link: a `curbside` command from elsewhere is left alone.
if [ -L "$HOME/.local/bin/curbside" ] && [ "$(readlink "$HOME/.local/bin/curbside")" = "$program/curbside" ]; then
  rm -f "$HOME/.local/bin/curbside"
fi
rm -f "$share/applications/curbside.desktop" "$share/icons/hicolor/256x256/apps/curbside.png"
rm -rf "$program"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$share/applications" >/dev/null 2>&1 || true
echo "Curbside removed; your progress in $share/curbside is kept"
