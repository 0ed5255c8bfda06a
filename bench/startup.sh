#!/usr/bin/env bash
# Start to first presented frame: the game's executable (a build, and the published ahead-of-time build)
# against a bare SDL3 window, alternating in one run under Xvfb.   bash bench/startup.sh [runs]
source "$(dirname "$0")/lib.sh"
RUNS=${1:-10}
build_all
start_display
first_ms() { "$@" 2>&1 | grep -oE 'First frame presented [0-9]+ ms' | grep -oE '[0-9]+' | head -1; }
: >"$WORK/floor"; : >"$WORK/build"; : >"$WORK/published"
for i in $(seq "$RUNS"); do
  first_ms "$FLOOR" >>"$WORK/floor"
  first_ms "$GAME_BUILD" --exit-after-first-frame --data-dir "$WORK/data" >>"$WORK/build"
  first_ms "$GAME_PUBLISHED" --exit-after-first-frame --data-dir "$WORK/data" >>"$WORK/published"
done
F=$(median <"$WORK/floor"); B=$(median <"$WORK/build"); P=$(median <"$WORK/published")
echo "start to first presented frame, median of $RUNS runs (process start to present):"
echo "  bare SDL3 window (floor)        $F ms"
echo "  mosswood, published (AOT-ready) $P ms   $(awk -v a="$P" -v b="$F" 'BEGIN {printf "%.2fx the floor", a/b}')"
echo "  mosswood, dotnet build          $B ms   $(awk -v a="$B" -v b="$F" 'BEGIN {printf "%.2fx the floor", a/b}')"
"$GAME_PUBLISHED" --exit-after-first-frame --data-dir "$WORK/data" 2>&1 | grep -o 'Start-up:.*' | sed 's/^/  published /'
