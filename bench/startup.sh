#!/usr/bin/env bash
# Launch to the first frame on screen: the player build (Native AOT) against the bare SDL3 window, also
# Native AOT, alternating in one run; medians. The floor is the bare window presenting as the game does on X11
# (--software: SDL's software renderer into the window's own image, no OpenGL); the bare window asking for
# SDL's default renderer (OpenGL) is printed beside it. Fails when the game takes more than 1.15x the floor.
#   bash bench/startup.sh [--display N] [runs]        (runs: 7 unless given; at least 5)
source "$(dirname "$0")/lib.sh"
RUNS=${ARGS[0]:-7}
TARGET=1.15
[ "$RUNS" -ge 5 ] || { echo "startup: at least 5 runs" >&2; exit 2; }
build_all
start_display
# Both programs report the time from their process's start to their first SDL_RenderPresent.
first_ms() { "$@" 2>&1 | grep -oE 'First frame presented [0-9]+ ms' | grep -oE '[0-9]+' | head -1; }
: >"$WORK/floor"; : >"$WORK/gl"; : >"$WORK/game"
first_ms "$FLOOR" --software >/dev/null; first_ms "$FLOOR" >/dev/null
first_ms "$PLAYER" --exit-after-first-frame --data-dir "$WORK/data" >/dev/null   # disk caches warm
for _ in $(seq "$RUNS"); do
  first_ms "$FLOOR" --software >>"$WORK/floor"
  first_ms "$FLOOR" >>"$WORK/gl"
  rm -rf "$WORK/data"
  first_ms "$PLAYER" --exit-after-first-frame --data-dir "$WORK/data" >>"$WORK/game"
done
for f in floor gl game; do [ "$(wc -l <"$WORK/$f")" -eq "$RUNS" ] || { echo "startup: a run printed no time" >&2; exit 1; }; done
F=$(median <"$WORK/floor"); L=$(median <"$WORK/gl"); G=$(median <"$WORK/game")
R=$(awk -v a="$G" -v b="$F" 'BEGIN {printf "%.2f", a/b}')
RL=$(awk -v a="$G" -v b="$L" 'BEGIN {printf "%.2f", a/b}')
echo "launch to first frame on screen, median of $RUNS:"
echo "  bare SDL3 window, software path (--software, no OpenGL; the floor)   $F ms   ($(tr '\n' ' ' <"$WORK/floor"))"
echo "  bare SDL3 window, SDL's default renderer (OpenGL)                   $L ms   ($(tr '\n' ' ' <"$WORK/gl"))"
echo "  mosswood player build                                               $G ms   ($(tr '\n' ' ' <"$WORK/game"))"
echo "  mosswood: ${R}x the software floor (target <= ${TARGET}x), ${RL}x the OpenGL window"
"$PLAYER" --exit-after-first-frame --data-dir "$WORK/data" 2>&1 | grep -o 'Start-up:.*' | sed 's/^/  /'
check "$R" "$TARGET" || { echo "startup: FAIL: ${R}x the software floor, over ${TARGET}x"; exit 1; }
echo "startup: PASS"
