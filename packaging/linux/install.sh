#!/bin/sh
# Puts Treadstorm into your desktop's menu: the game stays in this folder, the menu entry and the
# icon go to your own share folder, and a `treadstorm` command to ~/.local/bin. Nothing needs root.
# Run it again after moving the folder; run it with --uninstall to take the entry away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
share=${XDG_DATA_HOME:-$HOME/.local/share}
bin=$HOME/.local/bin
if [ "${1:-}" = "--uninstall" ]; then
    rm -f "$share/applications/treadstorm.desktop" "$share/icons/hicolor/256x256/apps/treadstorm.png" "$bin/treadstorm"
    echo "Treadstorm's menu entry is gone; the game folder $here is left as it is."
    exit 0
fi
mkdir -p "$share/applications" "$share/icons/hicolor/256x256/apps" "$bin"
cp "$here/treadstorm.png" "$share/icons/hicolor/256x256/apps/treadstorm.png"
ln -sf "$here/Treadstorm" "$bin/treadstorm"
# The entry starts the game by its full path, so it works even where ~/.local/bin is not on PATH.
sed "s|^Exec=.*|Exec=\"$here/Treadstorm\"|" "$here/treadstorm.desktop" > "$share/applications/treadstorm.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$share/applications" >/dev/null 2>&1 || true
echo "Treadstorm is in your menu (Games) and starts with: treadstorm"
