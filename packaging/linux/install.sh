#!/bin/sh
# Puts Lobcar in this user's application menu, started from the folder this script is in: the
# desktop entry goes to $XDG_DATA_HOME/applications and the icon at every size to the hicolor icon
# theme. "./install.sh --remove" takes both away again (the saved game stays).
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-"$HOME/.local/share"}
entry="$data/applications/lobcar.desktop"
sizes="16 24 32 48 64 128 256"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  for size in $sizes; do
    rm -f "$data/icons/hicolor/${size}x${size}/apps/lobcar.png"
  done
  echo "Lobcar is no longer in the application menu."
  exit 0
fi
if [ $# -gt 0 ]; then
  echo "usage: $0 [--remove]" >&2
  exit 2
fi

# The entry's Exec line quotes the path; these characters would need escaping there, so the game is
# not installed from such a folder rather than started from a path that means something else.
case "$here" in
  *[\"\`\$\\%]*)
    echo "install.sh: the folder '$here' has a character (\" \` \$ \\ %) a desktop entry cannot quote;" >&2
    echo "move the game to a folder without one and run this again." >&2
    exit 1
    ;;
esac
if [ ! -x "$here/Lobcar.Desktop" ]; then
  echo "install.sh: $here/Lobcar.Desktop is missing; run this script from the game's folder." >&2
  exit 1
fi

for size in $sizes; do
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$here/content/Icons/lobcar-$size.png" "$data/icons/hicolor/${size}x${size}/apps/lobcar.png"
done
mkdir -p "$data/applications"
tmp="$entry.tmp"
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s/Lobcar.Desktop"\n' "$here" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/lobcar.desktop" > "$tmp"
mv "$tmp" "$entry"
if command -v update-desktop-database >/dev/null 2>&1; then
  update-desktop-database -q "$data/applications" || true
fi
echo "Lobcar is in the application menu ($entry)."
