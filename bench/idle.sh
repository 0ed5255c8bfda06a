#!/usr/bin/env bash
# CPU on a still screen: the game sits on its first screen; after 10 s to settle, its CPU time (all
# threads) over the next 10 s.   bash bench/idle.sh [extra game arguments]
source "$(dirname "$0")/lib.sh"
build_all
start_display
measure() {
  "$@" >"$WORK/idle.log" 2>&1 &
  local pid=$!
  sleep 10
  local a; a=$(cpu_ns $pid)
  sleep 10
  local b; b=$(cpu_ns $pid)
  kill $pid; wait $pid 2>/dev/null || true
  awk -v d=$((b - a)) 'BEGIN {printf "%.1f ms of CPU in 10 s = %.2f%% of one core", d/1e6, d/1e8}'
}
echo "idle on a still screen:"
echo "  bare SDL3 window waking 10x a second: $(measure "$FLOOR" --idle)"
echo "  mosswood (published):                 $(measure "$GAME_PUBLISHED" --data-dir "$WORK/data" "$@")"
echo "  mosswood (dotnet build):              $(measure "$GAME_BUILD" --data-dir "$WORK/data" "$@")"
