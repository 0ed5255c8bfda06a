#!/usr/bin/env bash
# CPU on the title screen, standing still: the player build from a fresh start, once the title has been on
# screen for 8 s, and beside it, at the same time on a display of its own, the bare SDL3 window waking ten times a
# second as the game's loop does while frames run (on a still screen the game runs none and waits for events
# with no timeout but its own timers); the scheduler's exact per-thread run time of both over the same 30 s.
# Rounds (3 unless given) are repeated and the medians compared. Fails when the game takes more than 0.5x the
# floor.
#   bash bench/idle.sh [--display N] [rounds]
source "$(dirname "$0")/lib.sh"
ROUNDS=${ARGS[0]:-3}
TARGET=0.5
SECONDS_MEASURED=30
build_all
start_display
Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$WORK/floor-display" 2>/dev/null &
FLOOR_XVFB=$!
trap 'kill $FLOOR_XVFB 2>/dev/null; bench_cleanup' EXIT
for _ in $(seq 100); do [ -s "$WORK/floor-display" ] && break; sleep 0.1; done
FLOOR_DISPLAY=":$(head -1 "$WORK/floor-display")"
ns_of() { thread_ns "$1" | awk '{s += $2} END {print s + 0}'; }
# The threads that ran, by name, with their milliseconds over the measured time.
by_thread() { # PID BEFORE-FILE
  for t in /proc/"$1"/task/*; do echo "${t##*/} $(cat "$t/comm" 2>/dev/null | tr ' ' _) $(cut -d' ' -f1 "$t/schedstat" 2>/dev/null)"; done |
    awk 'NF == 3' | sort >"$WORK/after"
  join -a 1 "$WORK/after" "$2" | awk '{d = $3 - ($4 == "" ? 0 : $4); if (d >= 5e5) printf "%s %.0f ms, ", $2, d / 1e6}'
}
# The nanoseconds the game's threads ran since BEFORE-FILE, thread by thread: a worker that retires meanwhile
# (the thread pool lets an idle one go after 20 s) would otherwise take its whole life's time off the sum.
game_ns_since() { # PID BEFORE-FILE
  thread_ns "$1" | join -a 1 - "$2" | awk '{s += $2 - ($3 == "" ? 0 : $3)} END {printf "%.0f", s}'
}
: >"$WORK/floor"; : >"$WORK/game"
for r in $(seq "$ROUNDS"); do
  # The floor on a display of its own: on the game's, it would take the focus and the game would rest.
  # Settled long enough that the silent title has closed the sound device (10 s after its last sound).
  start_at_title 8
  DISPLAY=$FLOOR_DISPLAY "$FLOOR" --idle >/dev/null 2>&1 &
  floor_pid=$!
  sleep 2
  thread_ns "$GAME_PID" >"$WORK/ga"
  f0=$(ns_of "$floor_pid")
  sleep "$SECONDS_MEASURED"
  f1=$(ns_of "$floor_pid"); g0=0; g1=$(game_ns_since "$GAME_PID" "$WORK/ga")
  threads=$(by_thread "$GAME_PID" "$WORK/ga")
  kill "$GAME_PID" "$floor_pid"; wait "$GAME_PID" "$floor_pid" 2>/dev/null || true
  f=$(awk -v a="$f0" -v b="$f1" -v s="$SECONDS_MEASURED" 'BEGIN {printf "%.3f", (b - a) / (s * 1e7)}')
  g=$(awk -v a="$g0" -v b="$g1" -v s="$SECONDS_MEASURED" 'BEGIN {printf "%.3f", (b - a) / (s * 1e7)}')
  echo "$f" >>"$WORK/floor"; echo "$g" >>"$WORK/game"
  echo "  round $r: floor $f %, game $g % (game threads: ${threads%, })"
done
F=$(median <"$WORK/floor"); G=$(median <"$WORK/game")
R=$(awk -v a="$G" -v b="$F" 'BEGIN {printf "%.2f", (b > 0) ? a / b : 99}')
echo "idle over ${SECONDS_MEASURED} s, % of one core, median of $ROUNDS rounds:"
echo "  bare SDL3 window waking 10x a second   $F"
echo "  mosswood on the title                  $G   ${R}x the floor (target <= ${TARGET}x)"
check "$R" "$TARGET" || { echo "idle: FAIL: ${R}x the floor on the title"; exit 1; }
echo "idle: PASS"
