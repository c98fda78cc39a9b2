#!/bin/sh
# Installs a published linux-x64 folder of the game for the current user: the game's files under
# ~/.local/opt/brawnix (or $BRAWNIX_INSTALL_DIR), and a menu entry with the game's icon.
# Run it from the published folder, or give that folder as the first argument.
set -eu
src=${1:-$(dirname "$0")}
dest=${BRAWNIX_INSTALL_DIR:-$HOME/.local/opt/brawnix}
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
[ -x "$src/brawnix" ] || { echo "no brawnix executable in $src" >&2; exit 1; }
mkdir -p "$dest" "$apps"
cp -R "$src"/. "$dest"/
sed -e "s|^Exec=.*|Exec=\"$dest/brawnix\"|" -e "s|^Icon=.*|Icon=$dest/brawnix.png|" "$src/brawnix.desktop" > "$apps/brawnix.desktop"
echo "installed in $dest; the menu entry is $apps/brawnix.desktop"
