#!/bin/sh
# Puts Mosswood into your menus: the game stays in this folder, a launcher and the icons go under
# ~/.local/share (or $XDG_DATA_HOME). Run it again after moving the folder; --remove takes them away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
if [ "${1:-}" = "--remove" ]; then
  rm -f "$data/applications/org.mosswood.Mosswood.desktop"
  find "$data/icons/hicolor" -path '*/apps/mosswood.png' -delete 2>/dev/null || true
  echo "Mosswood's launcher removed; delete this folder to remove the game."
  exit 0
fi
case "$here" in
  *[\\\"\$\`%|]*) echo "Move this folder to a path without \\ \" \$ \` | or % first: a launcher cannot name it." >&2; exit 1 ;;
esac
mkdir -p "$data/applications"
cp -R "$here/share/icons" "$data/"
sed -e "s|^Exec=.*|Exec=\"$here/mosswood\"|" -e "s|^TryExec=.*|TryExec=$here/mosswood|" \
  "$here/share/applications/org.mosswood.Mosswood.desktop" > "$data/applications/org.mosswood.Mosswood.desktop"
command -v update-desktop-database >/dev/null && update-desktop-database "$data/applications" 2>/dev/null || true
echo "Mosswood is in your menus (launcher in $data/applications)."
