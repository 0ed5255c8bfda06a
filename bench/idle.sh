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
  local a; a=$(cpu_ns $pid); thread_ns $pid >"$WORK/a"
  sleep 10
  local b; b=$(cpu_ns $pid); thread_ns $pid >"$WORK/b"
  kill $pid; wait $pid 2>/dev/null || true
  local exact; exact=$(join "$WORK/a" "$WORK/b" | awk '{s += $3 - $2} END {print s + 0}')
  awk -v d="$exact" -v t=$((b - a)) 'BEGIN {printf "%.2f%% of one core (%.1f ms in 10 s; by ticks %.2f%%)", d/1e8, d/1e6, t/1e8}'
}
echo "idle on a still screen:"
echo "  bare SDL3 window waking 10x a second: $(measure "$FLOOR" --idle)"
echo "  mosswood (published):                 $(measure "$GAME_PUBLISHED" --data-dir "$WORK/data" "$@")"
echo "  mosswood (dotnet build):              $(measure "$GAME_BUILD" --data-dir "$WORK/data" "$@")"
