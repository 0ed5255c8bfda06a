#!/usr/bin/env bash
# Resident memory of the player build: at the title (a fresh start, the title settled for 3 s) and the peak
# over --tour (every screen and every stage for 1.5 s each, by /usr/bin/time -v), beside the bare SDL3 window.
# Fails when the title is over 150 MiB or the tour's peak over 165 MiB.
#   bash bench/memory.sh [--display N]
source "$(dirname "$0")/lib.sh"
TITLE_TARGET=150
TOUR_TARGET=165
build_all
start_display
peak_mib() { /usr/bin/time -v "$@" 2>&1 >/dev/null | awk '/Maximum resident/ {printf "%.1f", $6 / 1024}'; }
floor=$(peak_mib "$FLOOR")
start_at_title 3
title=$(rss_mib "$GAME_PID")
kill "$GAME_PID"; wait "$GAME_PID" 2>/dev/null || true
rm -rf "$WORK/data"
tour=$(peak_mib "$PLAYER" --tour --data-dir "$WORK/data")
echo "resident memory (MiB):"
echo "  bare SDL3 window, peak              $floor"
echo "  mosswood at the title               $title   (target <= $TITLE_TARGET)"
echo "  mosswood --tour, peak               $tour   (target <= $TOUR_TARGET)"
failed=0
check "$title" "$TITLE_TARGET" || { echo "memory: FAIL: $title MiB at the title"; failed=1; }
check "$tour" "$TOUR_TARGET" || { echo "memory: FAIL: $tour MiB peak over the tour"; failed=1; }
[ "$failed" = 0 ] && echo "memory: PASS"
exit "$failed"
