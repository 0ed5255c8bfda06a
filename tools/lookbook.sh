#!/usr/bin/env bash
# The look book of the rooms: one page per room (the room view beside each of its close-ups, a row for each
# state of the game that changes one of them) and a page of the item cards, in English and Japanese (or in one
# language: qps, the pseudo language, shows what a longer language would not fit).
# Usage: bash tools/lookbook.sh [DIR] [en|ja|qps] [room1,room4,items]   (default DIR: artifacts/lookbook)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$(realpath -m "${1:-$root/artifacts/lookbook}")"
mkdir -p "$out"
MOSSWOOD_ROOMPAGES="$out" MOSSWOOD_ROOMPAGES_LANG="${2:-}" MOSSWOOD_ROOMPAGES_ROOMS="${3:-}" \
  dotnet test "$root/tests/Mosswood.Desktop.Tests" -c Release --filter "FullyQualifiedName~RoomPages" --nologo -v q
echo "look book: $out/<language>/<room>.png"
