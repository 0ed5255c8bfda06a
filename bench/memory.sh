#!/usr/bin/env bash
# Peak resident memory after visiting every screen and every stage (the game's --tour), measured by
# /usr/bin/time -v, against the bare SDL3 window.   bash bench/memory.sh
source "$(dirname "$0")/lib.sh"
build_all
start_display
peak() { /usr/bin/time -v "$@" 2>&1 >/dev/null | awk '/Maximum resident/ {printf "%.0f MB", $6/1024}'; }
echo "peak resident memory:"
echo "  bare SDL3 window:                       $(peak "$FLOOR")"
echo "  mosswood --tour (published):            $(peak "$GAME_PUBLISHED" --tour --data-dir "$WORK/data")"
echo "  mosswood --tour (dotnet build):         $(peak "$GAME_BUILD" --tour --data-dir "$WORK/data")"
"$GAME_BUILD" --tour --data-dir "$WORK/data" 2>&1 | grep -o 'Tour done.*' | sed 's/^/  /'
