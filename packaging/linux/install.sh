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
# The folder's name may hold anything, so the path is written as the menu-entry format wants it:
# quoted, with " ` $ \ escaped inside the quotes and % doubled (it starts a field code), and then,
# because Exec is a string value like any other, \ doubled again and newline, tab and return
# written as \n \t \r. awk reads the path from the environment, where nothing rewrites it.
entry="$share/applications/treadstorm.desktop"
TS_GAME="$here/Treadstorm" awk '
    # One character at a time: what gsub does with backslashes in its replacement differs among awks.
    function escape(s, inside,    out, i, c) {
        out = ""
        for (i = 1; i <= length(s); i++) {
            c = substr(s, i, 1)
            if (index(inside, c)) out = out "\\" c
            else if (c == "%") out = out "%%"
            else out = out c
        }
        return out
    }
    function string(s,    out, i, c) {
        out = ""
        for (i = 1; i <= length(s); i++) {
            c = substr(s, i, 1)
            if (c == "\\") out = out "\\\\"
            else if (c == "\n") out = out "\\n"
            else if (c == "\t") out = out "\\t"
            else if (c == "\r") out = out "\\r"
            else out = out c
        }
        return out
    }
    BEGIN { exec = "Exec=" string("\"" escape(ENVIRON["TS_GAME"], "\"`$\\") "\"") }
    /^Exec=/ { print exec; next }
    { print }
' "$here/treadstorm.desktop" > "$entry.new"
mv "$entry.new" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$share/applications" >/dev/null 2>&1 || true

# Say how to start it from a terminal as it is: the short command works only where the shell finds
# this link first.
if [ "$(command -v treadstorm 2>/dev/null || true)" = "$bin/treadstorm" ]; then
    echo "Treadstorm is in your menu (Games) and starts with: treadstorm"
else
    echo "Treadstorm is in your menu (Games). $bin is not on your PATH, so from a terminal start it with:"
    echo "  \"$bin/treadstorm\""
    echo "(or add $bin to PATH in your shell's profile, and then: treadstorm)"
fi
