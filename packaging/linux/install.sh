#!/bin/sh
# Puts Mosswood into your menus: the game stays in this folder, a launcher and the icons go under
# ~/.local/share (or $XDG_DATA_HOME). Run it again after moving the folder; --remove takes away exactly
# what it put there (listed in org.mosswood.Mosswood.installed beside the launcher) and keeps the saved game.
set -eu
say() { printf '%s\n' "$*"; }
fail() { printf '%s\n' "$*" >&2; exit 1; }

# The folder of this script, even when its name ends in a newline (which $(...) would cut off).
case $0 in */*) dir=${0%/*} ;; *) dir=. ;; esac
here=$(cd -- "$dir" && pwd -P && echo .)
here=${here%??}

# An absolute XDG_DATA_HOME, else ~/.local/share (an empty or relative one counts as unset).
case ${XDG_DATA_HOME:-} in
  /*) data=$XDG_DATA_HOME ;;
  *)
    [ -n "${HOME:-}" ] || fail "HOME is not set, so there is no ~/.local/share for the launcher: set HOME (or XDG_DATA_HOME) and run this again."
    data=$HOME/.local/share ;;
esac
apps=$data/applications
launcher=$apps/org.mosswood.Mosswood.desktop
manifest=$apps/org.mosswood.Mosswood.installed

# Caches of folders this script changed are brought up to date; a cache that is not there is not made.
refresh() {
  if [ -f "$apps/mimeinfo.cache" ] && command -v update-desktop-database >/dev/null; then
    update-desktop-database "$apps" 2>/dev/null || true
  fi
  if [ -f "$data/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null; then
    gtk-update-icon-cache -q -t -f "$data/icons/hicolor" 2>/dev/null || true
  fi
}

saved="Your saved game is kept in $data/Mosswood; removing the game keeps it (delete that folder to lose it too)."

# The launcher's and the icons' folders are written and cleared only where they are folders of their own: a link
# there would send the files into (or take them out of) whatever it points at.
nolinks() { # nolinks FOLDER: FOLDER and each folder between it and $data
  d=$1
  while [ "$d" != "$data" ] && [ "${#d}" -gt "${#data}" ]; do
    if [ -L "$d" ]; then
      fail "$d is a link to $(readlink -- "$d"), not a folder of its own: Mosswood writes its launcher and icons only into real folders under $data. Replace the link with a folder (or set XDG_DATA_HOME) and run this again."
    fi
    d=${d%/*}
  done
}
icon_folders() { (cd "$here/share" && find icons -type d) | while IFS= read -r f; do printf '%s\n' "$data/$f"; done; }
check_folders() {
  nolinks "$apps"
  icon_folders | while IFS= read -r f; do nolinks "$f"; done || exit 1
}

# What --remove may delete: the launcher and the list in its folder, and an icon where the package ships one.
ours() {
  case $1 in
    */../*|*/./*|*/..|*/.) return 1 ;;
    "$launcher"|"$manifest") return 0 ;;
    "$data/icons/"*) [ -f "$here/share/icons/${1#"$data/icons/"}" ] ;;
    *) return 1 ;;
  esac
}
# And the folders it may take away when they are left empty: its own two and the ones above them it made.
our_folder() {
  case $1 in
    */../*|*/./*|*/..|*/.) return 1 ;;
    "$apps"|"$data/icons"|"$data/icons/"*) return 0 ;;
  esac
  case $data/ in "$1"/*) return 0 ;; esac
  return 1
}

if [ "${1:-}" = "--remove" ]; then
  if [ ! -f "$manifest" ] || [ -L "$manifest" ]; then
    say "Mosswood's launcher is not installed in $apps; nothing to remove."
    say "$saved"
    exit 0
  fi
  check_folders
  # The files it wrote, then the folders it made, deepest first, each only when nothing else is left in it. The
  # list is only a file in the player's home: a line naming anything else than what the package ships is left.
  while IFS= read -r line; do
    case $line in
      "f "*)
        f=${line#f }
        if ! ours "$f"; then say "Left $f alone: it is not a file Mosswood installs."
        elif [ -f "$f" ] || [ -L "$f" ]; then rm -f -- "$f"; fi ;;
    esac
  done < "$manifest"
  folders=$(awk '/^d / { print length($0) "\t" substr($0, 3) }' "$manifest" | sort -rn | cut -f2-)
  rm -f -- "$manifest"
  printf '%s\n' "$folders" | while IFS= read -r d; do
    [ -n "$d" ] && our_folder "$d" && [ -d "$d" ] && [ ! -L "$d" ] && rmdir -- "$d" 2>/dev/null || true
  done
  refresh
  say "Mosswood's launcher and icons removed; delete this folder ($here) to remove the game."
  say "$saved"
  exit 0
fi

# The launcher names this folder inside a desktop entry, which is UTF-8 text of single lines: a folder
# whose name holds a control character or bytes that are not UTF-8 cannot be named there.
nl=$(printf '\nx'); nl=${nl%x}
case $here$data in *"$nl"*) cntrl=yes ;; *) cntrl=$(printf '%s%s' "$here" "$data" | LC_ALL=C grep -q '[[:cntrl:]]' && echo yes || echo no) ;; esac
if [ "$cntrl" = yes ]; then
  fail "Move this folder to a path without tabs or line breaks in its name first (and check XDG_DATA_HOME): a launcher cannot name it."
fi
if command -v iconv >/dev/null && ! printf '%s%s' "$here" "$data" | iconv -f UTF-8 -t UTF-8 >/dev/null 2>&1; then
  fail "Move this folder to a path whose name is UTF-8 text first: a launcher cannot name $(printf '%s' "$here" | LC_ALL=C tr -c '[:print:]' '?')."
fi

# Exec= quotes the path as the desktop-entry rules ask: inside double quotes, " ` $ and \ take a backslash,
# % is doubled, and then every backslash is doubled again because the value is a string.
quoted=$(printf '%s' "$here/mosswood" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g' -e 's/\\/\\\\/g'; echo .)
quoted=${quoted%.}
tryexec=$(printf '%s' "$here/mosswood" | sed -e 's/\\/\\\\/g'; echo .)
tryexec=${tryexec%.}

check_folders

# What was installed before is kept in the list, so a second install after a move still removes it all.
list=$(mktemp "${TMPDIR:-/tmp}/mosswood-install.XXXXXX")
trap 'rm -f "$list"' EXIT
if [ -f "$manifest" ] && [ ! -L "$manifest" ]; then cat "$manifest" > "$list"; fi

# Folders are made one level at a time, and each one made is listed.
makedir() {
  [ -d "$1" ] && return 0
  makedir "$(dirname -- "$1")"
  mkdir -- "$1"
  printf 'd %s\n' "$1" >> "$list"
}

# A file is written beside its place and renamed over it: a link planted there is replaced, not written through.
put() { # put SOURCE TARGET (SOURCE - is standard input)
  makedir "$(dirname -- "$2")"
  if [ -d "$2" ] && [ ! -L "$2" ]; then fail "$2 is a folder, where Mosswood's file belongs: move it away and run this again."; fi
  tmp=$(mktemp "$(dirname -- "$2")/.mosswood.XXXXXX")
  if [ "$1" = - ]; then cat > "$tmp"; else cat -- "$1" > "$tmp"; fi
  chmod 644 "$tmp"
  mv -f -- "$tmp" "$2"
  printf 'f %s\n' "$2" >> "$list"
}

while IFS= read -r line || [ -n "$line" ]; do
  case $line in
    Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
    TryExec=*) printf 'TryExec=%s\n' "$tryexec" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/share/applications/org.mosswood.Mosswood.desktop" | put - "$launcher"

(cd "$here/share" && find icons -type f) | while IFS= read -r icon; do
  put "$here/share/$icon" "$data/$icon"
done

makedir "$apps"
awk '!seen[$0]++' "$list" > "$list.new" && mv -f "$list.new" "$list"
put "$list" "$manifest"
refresh
say "Mosswood is in your menus (launcher in $apps)."
say "$saved"
