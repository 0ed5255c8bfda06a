#!/usr/bin/env bash
# install-check.sh [PACKAGE_FOLDER] — packaging/linux/install.sh in a scratch HOME, under dash and bash, one
# row per case: the install and --remove round trip leaves HOME as it was, file by file; odd folder names
# ($ % " \ ` & | and spaces) give a launcher whose Exec names the folder exactly and passes
# desktop-file-validate; a tab, a line break or Latin-1 bytes are refused with a message and write nothing;
# --remove takes only what it wrote (a mosswood.png of a size it never installed stays) and refreshes the
# desktop database it touched, and a list that names files elsewhere (or icons the package does not ship) has
# them left alone; a linked applications or icons folder is refused with its reason, on install and on removal;
# a link planted at the launcher's path is replaced, not written through; with
# HOME unset it says so. Without a folder, a stand-in package is made from packaging/linux. Exit 1 on any failure.
set -euo pipefail
repo=$(cd "$(dirname "$0")/../.." && pwd)
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
failures=0
fail() { echo "install-check: FAIL [$shell] $case: $*" >&2; failures=$((failures + 1)); }

# The package as release.sh lays it out (the icons are stand-ins when no package is given).
package=${1:-}
if [ -z "$package" ]; then
  package=$scratch/pkg
  mkdir -p "$package/share/applications"
  cp "$repo/packaging/linux/org.mosswood.Mosswood.desktop" "$package/share/applications/"
  for s in 16 32 48 64 128 256 512; do
    mkdir -p "$package/share/icons/hicolor/${s}x$s/apps"
    echo "png $s" > "$package/share/icons/hicolor/${s}x$s/apps/mosswood.png"
  done
  mkdir -p "$package/share/icons/hicolor/scalable/apps"
  cp "$repo/content/icons/app.svg" "$package/share/icons/hicolor/scalable/apps/mosswood.svg"
  printf '#!/bin/sh\n' > "$package/mosswood"
  chmod 755 "$package/mosswood"
  install -m 755 "$repo/packaging/linux/install.sh" "$package/install.sh"
fi

# Every path under a folder with its type, link target and checksum.
listing() { (cd "$1" && find . -printf '%y %p %l\n' | sort && find . -type f -exec md5sum {} + | sort -k2); }

# The path an Exec= line runs, read as the desktop-entry rules read it.
exec_path() {
  python3 - "$1" <<'PY'
import sys
v = open(sys.argv[1], encoding="utf-8").read().split("\nExec=", 1)[1].split("\n", 1)[0]
s, i = "", 0
while i < len(v):  # the string escapes
    if v[i] == "\\" and i + 1 < len(v):
        s += {"s": " ", "n": "\n", "t": "\t", "r": "\r", "\\": "\\"}.get(v[i + 1], "\\" + v[i + 1]); i += 2
    else:
        s += v[i]; i += 1
assert s.startswith('"') and s.endswith('"'), s
out, i, body = "", 0, s[1:-1]
while i < len(body):  # the quoting
    if body[i] == "\\" and body[i + 1] in '"`$\\':
        out += body[i + 1]; i += 2
    elif body[i] == "%":
        assert body[i + 1] == "%", body; out += "%"; i += 2
    else:
        assert body[i] not in '"`$\\', body; out += body[i]; i += 1
sys.stdout.write(out)
PY
}

# A fresh HOME and a copy of the package in a folder of the given name.
setup() {
  home=$scratch/home-$RANDOM$RANDOM
  mkdir -p "$home/.local/share"
  dest=$scratch/games-$RANDOM/$1
  mkdir -p "$(dirname "$dest")"
  cp -a "$package" "$dest"
}
run() { env -i PATH="$PATH" HOME="$home" "$shell" "$dest/install.sh" "$@"; }

for shell in dash bash; do
  case="round trip"
  setup mosswood
  echo "old" > "$home/.local/share/keep.txt"
  before=$(listing "$home")
  out=$(run) || fail "install failed: $out"
  launcher=$home/.local/share/applications/org.mosswood.Mosswood.desktop
  [ -f "$launcher" ] || fail "no launcher"
  [ -f "$home/.local/share/icons/hicolor/scalable/apps/mosswood.svg" ] || fail "no scalable icon"
  [ -f "$home/.local/share/icons/hicolor/256x256/apps/mosswood.png" ] || fail "no 256x256 icon"
  grep -q "saved game is kept in $home/.local/share/Mosswood" <<<"$out" || fail "the install does not say where the save is kept: $out"
  out=$(run) || fail "a second install failed: $out"
  out=$(run --remove) || fail "remove failed: $out"
  grep -q "removing the game keeps it" <<<"$out" || fail "--remove does not say the save stays: $out"
  after=$(listing "$home")
  [ "$before" = "$after" ] || fail "HOME differs after install and remove: $(diff <(echo "$before") <(echo "$after") | head -20)"

  for name in 'a$b' 'per%cent' 'dq"uote' 'back\slash' 'back`tick' 'and&amp' 'pi|pe' 'two  spaces' "sin'gle" 'all $%"\`&|'; do
    case="folder '$name'"
    setup "$name"
    if out=$(run); then
      launcher=$home/.local/share/applications/org.mosswood.Mosswood.desktop
      got=$(exec_path "$launcher") || fail "Exec cannot be read: $(grep ^Exec= "$launcher")"
      [ "$got" = "$dest/mosswood" ] || fail "Exec names '$got', not '$dest/mosswood'"
      v=$(desktop-file-validate "$launcher" 2>&1) || true
      [ -z "$v" ] || fail "desktop-file-validate: $v"
    else fail "refused: $out"; fi
  done

  for name in $'tab\there' $'new\nline' $'latin\xe9'; do
    case="folder $(printf '%q' "$name")"
    setup "$name"
    before=$(listing "$home")
    if out=$(run 2>&1); then fail "installed into a folder a launcher cannot name"
    else grep -q "Move this folder" <<<"$out" || fail "no message: $out"; fi
    [ "$before" = "$(listing "$home")" ] || fail "it wrote into HOME"
  done

  case="a mosswood.png it never wrote"
  setup mosswood
  mkdir -p "$home/.local/share/icons/hicolor/22x22/apps" "$home/.local/share/icons/hicolor/48x48/apps"
  echo theirs > "$home/.local/share/icons/hicolor/22x22/apps/mosswood.png"
  run >/dev/null && run --remove >/dev/null
  [ -f "$home/.local/share/icons/hicolor/22x22/apps/mosswood.png" ] || fail "--remove deleted a file it never wrote"
  [ -d "$home/.local/share/icons/hicolor/48x48/apps" ] || fail "--remove deleted a folder it did not make"
  [ ! -e "$home/.local/share/icons/hicolor/256x256" ] || fail "--remove left a folder it made"

  case="a desktop database it touched"
  setup mosswood
  mkdir -p "$home/.local/share/applications"
  printf '[Desktop Entry]\nType=Application\nName=Other\nExec=other\nMimeType=text/x-other;\n' > "$home/.local/share/applications/other.desktop"
  update-desktop-database "$home/.local/share/applications"
  run >/dev/null
  printf 'text/x-mosswood=org.mosswood.Mosswood.desktop;\n' >> "$home/.local/share/applications/mimeinfo.cache"
  run --remove >/dev/null
  grep -q mosswood "$home/.local/share/applications/mimeinfo.cache" && fail "mimeinfo.cache still names the launcher"
  grep -q 'text/x-other=other.desktop' "$home/.local/share/applications/mimeinfo.cache" || fail "mimeinfo.cache lost the other program"

  case="a link at the launcher's path"
  setup mosswood
  mkdir -p "$home/.local/share/applications"
  echo "precious" > "$scratch/precious"
  ln -s "$scratch/precious" "$home/.local/share/applications/org.mosswood.Mosswood.desktop"
  run >/dev/null || fail "install failed"
  [ "$(cat "$scratch/precious")" = precious ] || fail "the launcher was written through the link"
  [ -f "$home/.local/share/applications/org.mosswood.Mosswood.desktop" ] && [ ! -L "$home/.local/share/applications/org.mosswood.Mosswood.desktop" ] || fail "the launcher is not a file of its own"

  case="a list naming files elsewhere"
  setup mosswood
  run >/dev/null || fail "install failed"
  echo "mine" > "$home/elsewhere.txt"
  echo "theirs" > "$home/.local/share/applications/other.desktop"
  echo "not shipped" > "$home/.local/share/icons/hicolor/48x48/apps/other.png"
  { printf 'f %s\n' "$home/elsewhere.txt" "$home/.local/share/applications/other.desktop" \
      "$home/.local/share/icons/hicolor/48x48/apps/other.png" "$home/.local/share/icons/../elsewhere.txt"
    printf 'd %s\n' "$home"; } >> "$home/.local/share/applications/org.mosswood.Mosswood.installed"
  out=$(run --remove) || fail "remove failed: $out"
  [ -f "$home/elsewhere.txt" ] || fail "--remove deleted a file outside its folders"
  [ -f "$home/.local/share/applications/other.desktop" ] || fail "--remove deleted a launcher it does not ship"
  [ -f "$home/.local/share/icons/hicolor/48x48/apps/other.png" ] || fail "--remove deleted an icon it does not ship"
  [ ! -e "$home/.local/share/applications/org.mosswood.Mosswood.desktop" ] || fail "--remove left its launcher"
  [ ! -e "$home/.local/share/icons/hicolor/256x256/apps/mosswood.png" ] || fail "--remove left its icon"
  grep -q "Left $home/elsewhere.txt alone" <<<"$out" || fail "--remove does not say what it left: $out"

  for linked in applications icons; do
    case="a linked $linked folder"
    setup mosswood
    target=$scratch/target-$linked-$shell
    mkdir -p "$target"
    ln -s "$target" "$home/.local/share/$linked"
    if out=$(run 2>&1); then fail "installed through a link"
    else grep -q "is a link to $target, not a folder of its own" <<<"$out" || fail "no reason given: $out"; fi
    [ -z "$(ls -A "$target")" ] || fail "wrote into the link's target: $(ls -R "$target" | head)"
    # A link made after the install: --remove takes nothing out of its target either.
    rm "$home/.local/share/$linked"
    run >/dev/null || fail "install failed"
    cp -a "$home/.local/share/$linked/." "$target/"
    rm -rf "$home/.local/share/$linked" && ln -s "$target" "$home/.local/share/$linked"
    before=$(listing "$target")
    if out=$(run --remove 2>&1); then fail "removed through a link"
    else grep -q "not a folder of its own" <<<"$out" || fail "no reason given: $out"; fi
    [ "$before" = "$(listing "$target")" ] || fail "--remove changed the link's target"
  done

  case="HOME unset"
  setup mosswood
  if out=$(env -i PATH="$PATH" "$shell" "$dest/install.sh" 2>&1); then fail "installed with no HOME"
  else grep -q "HOME is not set" <<<"$out" || fail "no sentence about HOME: $out"; fi
done

[ "$failures" -eq 0 ] || { echo "install-check: $failures failure(s)" >&2; exit 1; }
echo "install-check: PASS"
