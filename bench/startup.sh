#!/usr/bin/env bash
# Launch to the first frame on screen: the player build (Native AOT) against the bare SDL3 window, also
# Native AOT, alternating in one run; medians. Fails when the game takes more than 1.10x the floor.
#   bash bench/startup.sh [--display N] [runs]        (runs: 7 unless given; at least 5)
source "$(dirname "$0")/lib.sh"
RUNS=${ARGS[0]:-7}
TARGET=1.10
[ "$RUNS" -ge 5 ] || { echo "startup: at least 5 runs" >&2; exit 2; }
build_all
start_display
# Both programs report the time from their process's start to their first SDL_RenderPresent.
first_ms() { "$@" 2>&1 | grep -oE 'First frame presented [0-9]+ ms' | grep -oE '[0-9]+' | head -1; }
: >"$WORK/floor"; : >"$WORK/game"
first_ms "$FLOOR" >/dev/null; first_ms "$PLAYER" --exit-after-first-frame --data-dir "$WORK/data" >/dev/null   # disk caches warm
for _ in $(seq "$RUNS"); do
  first_ms "$FLOOR" >>"$WORK/floor"
  rm -rf "$WORK/data"
  first_ms "$PLAYER" --exit-after-first-frame --data-dir "$WORK/data" >>"$WORK/game"
done
[ "$(wc -l <"$WORK/game")" -eq "$RUNS" ] && [ "$(wc -l <"$WORK/floor")" -eq "$RUNS" ] || { echo "startup: a run printed no time" >&2; exit 1; }
F=$(median <"$WORK/floor"); G=$(median <"$WORK/game")
R=$(awk -v a="$G" -v b="$F" 'BEGIN {printf "%.2f", a/b}')
echo "launch to first frame on screen, median of $RUNS (floor: $(tr '\n' ' ' <"$WORK/floor"); game: $(tr '\n' ' ' <"$WORK/game")):"
echo "  bare SDL3 window, Native AOT   $F ms"
echo "  mosswood player build          $G ms   ${R}x the floor (target <= ${TARGET}x)"
"$PLAYER" --exit-after-first-frame --data-dir "$WORK/data" 2>&1 | grep -o 'Start-up:.*' | sed 's/^/  /'
check "$R" "$TARGET" || { echo "startup: FAIL: ${R}x the floor, over ${TARGET}x"; exit 1; }
echo "startup: PASS"
