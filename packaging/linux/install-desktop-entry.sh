#!/bin/sh
# Puts Tavrin Dress Up into this user's application menu: the launcher entry, pointing at the
# game in this folder, and the icon at every size. Run it again after moving the folder.
# With --remove it takes both out again (the game's own files in this folder stay).
set -eu

here=$(cd "$(dirname "$0")" && pwd)
share=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$share/applications/tavrin-dress-up.desktop"
sizes="16 32 48 64 128 256 512"

if [ "${1:-}" = "--remove" ]; then
    rm -f "$entry"
    for size in $sizes; do
        rm -f "$share/icons/hicolor/${size}x${size}/apps/tavrin-dress-up.png"
    done
    echo "Removed the launcher entry and the icons."
    exit 0
fi

for size in $sizes; do
    mkdir -p "$share/icons/hicolor/${size}x${size}/apps"
    cp "$here/icons/hicolor/${size}x${size}/apps/tavrin-dress-up.png" "$share/icons/hicolor/${size}x${size}/apps/"
done

# The program's path, quoted as a launcher entry's Exec wants it: inside double quotes a
# backslash, double quote, backquote or dollar is escaped, and the entry's own escaping doubles
# every backslash once more.
program=$(printf '%s' "$here/TavrinDressUp" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g')
mkdir -p "$share/applications"
temporary="$entry.new"
while IFS= read -r line; do
    case "$line" in
        Exec=*) printf 'Exec="%s"\n' "$program" ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$here/tavrin-dress-up.desktop" > "$temporary"
mv "$temporary" "$entry"
if command -v update-desktop-database >/dev/null 2>&1; then
    update-desktop-database "$share/applications" >/dev/null 2>&1 || true
fi
echo "Added Tavrin Dress Up to the application menu ($entry)."
