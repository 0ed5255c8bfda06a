#!/usr/bin/env bash
# arm64-under-qemu.sh ARCHIVE — the linux-arm64 package run on this x64 machine by qemu's user-mode emulator
# with the arm64 C library (Debian: qemu-user, libc6-arm64-cross): it says its version, lints its content and
# renders the title with its own renderer (a picture of more than a few colours).
set -euo pipefail
archive=$(realpath "$1")
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
tar -C "$tmp" -xzf "$archive"
exe=$(ls "$tmp"/mosswood-*-linux-arm64/mosswood)
file -b "$exe" | grep -q 'ARM aarch64' || { echo "arm64: $exe is not an arm64 program: $(file -b "$exe")" >&2; exit 1; }
run() { qemu-aarch64 -L /usr/aarch64-linux-gnu "$exe" "$@"; }
version=$(run --version)
[[ $(basename "$archive") == "mosswood-$version-linux-arm64.tar.gz" ]] || { echo "arm64: --version says '$version'" >&2; exit 1; }
run lint
run screenshot --screen Title --out "$tmp/title.png"
colours=$(identify -format '%k' "$tmp/title.png")
[ "$colours" -gt 100 ] || { echo "arm64: the title has only $colours colours" >&2; exit 1; }
echo "arm64: PASS: $(basename "$archive") under qemu: version $version, lint, the title ($colours colours; $(file -b "$exe" | cut -d, -f1-2))"
