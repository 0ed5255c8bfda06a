#!/usr/bin/env bash
# CPU on the title screen, standing still: the player build from a fresh start, once the title has been on
# screen for 5 s, over the next 30 s; the scheduler's exact per-thread run time. Beside it the bare SDL3
# window waking ten times a second, as the game's loop does. Fails over 0.5 % of one core.
#   bash bench/idle.sh [--display N]
source "$(dirname "$0")/lib.sh"
TARGET=0.5
SECONDS_MEASURED=30
build_all
start_display
measure() { # PID: percent of one core over the measured seconds
  thread_ns "$1" >"$WORK/a"
  sleep "$SECONDS_MEASURED"
  thread_ns "$1" >"$WORK/b"
  join "$WORK/a" "$WORK/b" | awk -v s="$SECONDS_MEASURED" '{d += $3 - $2} END {printf "%.2f", d / (s * 1e7)}'
}
"$FLOOR" --idle >/dev/null 2>&1 &
floor_pid=$!
sleep 2
floor=$(measure $floor_pid)
kill $floor_pid; wait $floor_pid 2>/dev/null || true
start_at_title 5
game=$(measure "$GAME_PID")
kill "$GAME_PID"; wait "$GAME_PID" 2>/dev/null || true
echo "idle over ${SECONDS_MEASURED} s, % of one core:"
echo "  bare SDL3 window waking 10x a second   $floor"
echo "  mosswood on the title                  $game   (target <= $TARGET)"
check "$game" "$TARGET" || { echo "idle: FAIL: $game % of a core on the title"; exit 1; }
echo "idle: PASS"
