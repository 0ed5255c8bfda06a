#!/usr/bin/env bash
# tools/release.sh RID — the game as a player downloads it, in dist/:
#   linux-x64, linux-arm64  dist/mosswood-VERSION-RID.tar.gz  the executable (Native AOT), content, a .desktop
#                           launcher with hicolor icons and install.sh that puts them into the menus
#   win-x64                 dist/mosswood-VERSION-win-x64.zip a window program (no console) with its icon
#   osx-arm64, osx-x64      dist/mosswood-VERSION-RID.tar.gz  Mosswood.app (Info.plist, icon, content in Resources)
# Every package is self-contained (no .NET needed) and carries THIRD-PARTY-NOTICES.txt. Native AOT needs the
# target's own toolchain: from Linux the Windows and macOS builds are ReadyToRun instead (built on their own
# systems they are Native AOT); linux-arm64 is Native AOT on an x64 machine with the arm64 cross toolchain. VERSION is the build's one version
# (Directory.Build.props).
set -euo pipefail
cd "$(dirname "$0")/.."
rid=${1:-}
case $rid in
  linux-x64 | linux-arm64 | win-x64 | osx-arm64 | osx-x64) ;;
  *) echo "usage: tools/release.sh linux-x64|linux-arm64|win-x64|osx-arm64|osx-x64" >&2; exit 2 ;;
esac
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version=$(dotnet msbuild src/Mosswood.Desktop -nologo -getProperty:Version)
name=mosswood-$version-$rid
work=$PWD/artifacts/release/$rid
rm -rf "$work"
mkdir -p "$work" dist

# One line per step with the seconds it took, so a person sees the build at work.
step_start=$SECONDS
step() {
  echo "release: $rid: $1 ($((SECONDS - step_start)) s)"
  step_start=$SECONDS
}

dotnet build tools/IconGen -c Release -nologo -v q
dotnet tools/IconGen/bin/Release/net10.0/IconGen.dll content/icons/app.svg "$work/icons" >/dev/null
step "icons"
aot=()
if [ "$rid" = linux-arm64 ] && [ "$(uname -m)" = x86_64 ]; then
  # Native AOT for arm64 from an x64 machine: clang, lld and the arm64 C library (Debian: clang lld
  # gcc-aarch64-linux-gnu libc6-dev-arm64-cross); without them, ReadyToRun.
  if command -v clang >/dev/null && command -v ld.lld >/dev/null && [ -e /usr/aarch64-linux-gnu/lib/crt1.o ]; then
    aot=(-p:PublishAot=true -p:LinkerFlavor=lld)
  else
    echo "release: no arm64 cross toolchain here (clang, lld, libc6-dev-arm64-cross): ReadyToRun instead of Native AOT" >&2
  fi
fi
dotnet publish src/Mosswood.Desktop -c Release -r "$rid" -nologo -v q -o "$work/publish" -p:MosswoodIcon="$work/icons/mosswood.ico" "${aot[@]}"
# Nothing a player does not need: no debug files, no crash-dump writer or symbol reader (publish leaves them
# out; this guards the package).
find "$work/publish" \( -name '*.pdb' -o -name '*.dbg' -o -iname 'createdump*' -o -iname 'Microsoft.DiaSymReader*' \) -delete
step "publish"

nuget=${NUGET_PACKAGES:-$HOME/.nuget/packages}
notices() {
  cat packaging/THIRD-PARTY-NOTICES.txt
  local runtime skia
  runtime=$(ls "$nuget"/microsoft.netcore.app.runtime.{nativeaot.,}"$rid"/*/THIRD-PARTY-NOTICES.TXT 2>/dev/null | head -1 || true)
  skia=$(ls "$nuget"/skiasharp.nativeassets.*/*/THIRD-PARTY-NOTICES.txt 2>/dev/null | head -1 || true)
  if [ -z "$runtime" ] || [ -z "$skia" ]; then echo "release: the runtime's or Skia's notices are not in $nuget" >&2; exit 1; fi
  printf '\n================================================================================\n.NET RUNTIME\n\n'
  cat "$runtime"
  printf '\n================================================================================\nSKIA AND HARFBUZZ (libSkiaSharp, libHarfBuzzSharp)\n\n'
  cat "$skia"
}

pkg=$work/$name
mkdir -p "$pkg"
case $rid in
  linux-*)
    cp -R "$work/publish/." "$pkg/"
    install -D -m 644 packaging/linux/org.mosswood.Mosswood.desktop "$pkg/share/applications/org.mosswood.Mosswood.desktop"
    mkdir -p "$pkg/share/icons"
    cp -R "$work/icons/hicolor" "$pkg/share/icons/"
    install -D -m 644 content/icons/app.svg "$pkg/share/icons/hicolor/scalable/apps/mosswood.svg"
    install -m 755 packaging/linux/install.sh "$pkg/install.sh"
    notices > "$pkg/THIRD-PARTY-NOTICES.txt"
    archive=dist/$name.tar.gz
    tar -C "$work" -czf "$archive" "$name"
    ;;
  win-*)
    cp -R "$work/publish/." "$pkg/"
    python3 tools/pe_version.py "$pkg/mosswood.exe"
    notices > "$pkg/THIRD-PARTY-NOTICES.txt"
    archive=dist/$name.zip
    rm -f "$archive"
    if command -v zip >/dev/null; then (cd "$work" && zip -qrX "$OLDPWD/$archive" "$name")
    else python3 -c 'import shutil,sys; shutil.make_archive(sys.argv[1], "zip", sys.argv[2], sys.argv[3])' "${archive%.zip}" "$work" "$name"; fi
    ;;
  osx-*)
    app=$pkg/Mosswood.app/Contents
    mkdir -p "$app/MacOS" "$app/Resources"
    cp -R "$work/publish/." "$app/MacOS/"
    mv "$app/MacOS/content" "$app/Resources/content"
    cp "$work/icons/mosswood.icns" "$app/Resources/mosswood.icns"
    copyright=$(dotnet msbuild src/Mosswood.Desktop -nologo -getProperty:Copyright)
    sed -e "s/@VERSION@/$version/g" -e "s/@COPYRIGHT@/$copyright/g" packaging/macos/Info.plist > "$app/Info.plist"
    printf 'APPL????' > "$app/PkgInfo"
    notices > "$app/Resources/THIRD-PARTY-NOTICES.txt"
    cp "$app/Resources/THIRD-PARTY-NOTICES.txt" "$pkg/THIRD-PARTY-NOTICES.txt"
    archive=dist/$name.tar.gz
    tar -C "$work" -czf "$archive" "$name"
    ;;
esac
step "package"
bash tests/release/check-package.sh "$archive" >/dev/null
step "check"
echo "release: $archive ($(du -h "$archive" | cut -f1))"
