#!/usr/bin/env bash
# check-package.sh ARCHIVE — what a player downloads has what their system needs, and nothing else:
#   every package: the executable, content, THIRD-PARTY-NOTICES.txt with the font's licence beside the font,
#     no debug files (.pdb, .dbg), no satellite-resource folders of the libraries, no .NET runtime config
#     asking for an installed .NET (self-contained), the version in the archive's name
#   Linux: an ELF executable; a .desktop launcher that passes desktop-file-validate; hicolor PNG icons
#   Linux: also the scalable SVG icon
#   Windows: a PE executable for the GUI subsystem (no console window) with an icon group resource and a
#     version resource naming the game (pe-check.py); every file inside the one folder; no createdump or
#     DiaSymReader
#   macOS: Mosswood.app with Contents/Info.plist (name, identifier, version, executable, icon, high
#     resolution), Contents/MacOS/mosswood (a signed Mach-O), Contents/Resources/mosswood.icns and the content
# Exit 1 with every problem named.
set -euo pipefail
archive=$(realpath "$1")
base=$(basename "$archive")
here=$(cd "$(dirname "$0")" && pwd)
version=$(cd "$here/../.." && dotnet msbuild src/Mosswood.Desktop -nologo -getProperty:Version)
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
problems=()
fail() { problems+=("$*"); }

case $base in
  *.tar.gz) tar -C "$tmp" -xzf "$archive"; rid=${base%.tar.gz} ;;
  *.zip)
    (cd "$tmp" && unzip -q "$archive"); rid=${base%.zip}
    # Unpacked anywhere, the zip makes one folder: nothing lies beside it.
    outside=$(unzip -Z1 "$archive" | { grep -v "^${rid}/" || true; } | head -3 | tr '\n' ' ')
    [ -z "$outside" ] || fail "files outside the archive's folder: $outside"
    ;;
  *) echo "check-package: $base is not a .tar.gz or .zip" >&2; exit 2 ;;
esac
rid=${rid#mosswood-$version-}
[[ $base == mosswood-$version-* ]] || fail "the archive's name does not carry the version $version"
root=$tmp/mosswood-$version-$rid
[ -d "$root" ] || { echo "check-package: no folder mosswood-$version-$rid in $base" >&2; exit 1; }

case $rid in
  osx-*) bin=$root/Mosswood.app/Contents/MacOS; content=$root/Mosswood.app/Contents/Resources/content ;;
  *) bin=$root; content=$root/content ;;
esac
exe=$bin/mosswood
[[ $rid == win-* ]] && exe=$bin/mosswood.exe

[ -f "$exe" ] || fail "no executable $(realpath --relative-to="$tmp" "$exe")"
[[ $rid == win-* ]] || [ -x "$exe" ] || fail "the executable is not marked executable"
[ -f "$content/screens/Title.yaml" ] || fail "no content beside the executable"
[ -f "$content/fonts/OFL.txt" ] || fail "the font's licence is not beside the font"
[ -f "$root/THIRD-PARTY-NOTICES.txt" ] || fail "no THIRD-PARTY-NOTICES.txt"
for lib in SDL3 SkiaSharp HarfBuzz YamlDotNet System.CommandLine Svg.Skia ExCSS "M+ 2" "zlib License" "MS-PL" ".NET RUNTIME"; do
  grep -q "$lib" "$root/THIRD-PARTY-NOTICES.txt" 2>/dev/null || fail "THIRD-PARTY-NOTICES.txt does not name $lib"
done
debug=$(find "$root" \( -name '*.pdb' -o -name '*.dbg' \) -printf '%P ')
[ -z "$debug" ] || fail "debug files: $debug"
# The game speaks Japanese and English; a library's translation folder (de/, zh-Hans/, ...) is stray.
stray=$(find "$bin" -mindepth 1 -maxdepth 1 -type d ! -name content ! -name share ! -name en ! -name ja -printf '%f ')
[ -z "$stray" ] || fail "stray folders beside the executable: $stray"
find "$bin" -maxdepth 1 -name '*.runtimeconfig.json' | grep -q . && ! grep -q '"includedFrameworks"' "$bin"/*.runtimeconfig.json &&
  fail "the build is not self-contained: its runtimeconfig names a shared framework"

case $rid in
  linux-*)
    file -b "$exe" | grep -q '^ELF 64-bit' || fail "the executable is not a 64-bit ELF: $(file -b "$exe")"
    desktop=$root/share/applications/org.mosswood.Mosswood.desktop
    if [ -f "$desktop" ]; then
      out=$(desktop-file-validate "$desktop" 2>&1) || true
      [ -z "$out" ] || fail "desktop-file-validate: $out"
      grep -q '^Icon=mosswood$' "$desktop" || fail "the launcher does not name the mosswood icon"
    else fail "no .desktop launcher"; fi
    for s in 16 32 48 64 128 256 512; do
      png=$root/share/icons/hicolor/${s}x$s/apps/mosswood.png
      [ "$(identify -format '%wx%h' "$png" 2>/dev/null)" = "${s}x$s" ] || fail "no ${s}x$s icon"
    done
    [ -x "$root/install.sh" ] || fail "no install.sh"
    grep -q '<svg' "$root/share/icons/hicolor/scalable/apps/mosswood.svg" 2>/dev/null || fail "no scalable SVG icon"
    ;;
  win-*)
    out=$(python3 "$here/pe-check.py" "$exe" 2>&1) || fail "$out"
    dev=$(find "$bin" \( -iname 'createdump*' -o -iname '*DiaSymReader*' \) -printf '%f ')
    [ -z "$dev" ] || fail "a developer's tools in the package: $dev"
    ;;
  osx-*)
    plist=$root/Mosswood.app/Contents/Info.plist
    out=$(python3 - "$plist" "$version" <<'PY' 2>&1
import plistlib, sys
p = plistlib.load(open(sys.argv[1], "rb"))
want = {"CFBundleName": "Mosswood", "CFBundleIdentifier": "org.mosswood.Mosswood", "CFBundleExecutable": "mosswood",
        "CFBundlePackageType": "APPL", "CFBundleIconFile": "mosswood", "CFBundleShortVersionString": sys.argv[2],
        "CFBundleVersion": sys.argv[2], "NSHighResolutionCapable": True}
bad = [f"{k} is {p.get(k)!r}, not {v!r}" for k, v in want.items() if p.get(k) != v]
if "Mosswood Studio" not in p.get("NSHumanReadableCopyright", ""):
    bad.append(f"NSHumanReadableCopyright is {p.get('NSHumanReadableCopyright')!r}")
print("; ".join(bad)); sys.exit(1 if bad else 0)
PY
) || fail "Info.plist: $out"
    [ "$(head -c 4 "$root/Mosswood.app/Contents/Resources/mosswood.icns")" = icns ] || fail "no mosswood.icns in Resources"
    file -b "$exe" | grep -q '^Mach-O 64-bit' || fail "the executable is not a 64-bit Mach-O: $(file -b "$exe")"
    # An Apple silicon Mac runs no unsigned code: the executable carries at least an ad-hoc signature.
    python3 - "$exe" <<'PY' || fail "the executable has no code signature"
import struct, sys
d = open(sys.argv[1], "rb").read()
ncmds = struct.unpack_from("<I", d, 16)[0]
off, cmds = 32, []
for _ in range(ncmds):
    cmd, size = struct.unpack_from("<II", d, off)
    cmds.append(cmd)
    off += size
sys.exit(0 if 0x1D in cmds else 1)  # LC_CODE_SIGNATURE
PY
    ;;
esac

if [ ${#problems[@]} -gt 0 ]; then
  printf 'check-package: %s: %s\n' "$base" "${problems[@]}" >&2
  exit 1
fi
echo "check-package: $base ok"
