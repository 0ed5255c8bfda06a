#!/usr/bin/env bash
# Resident memory of the player build against the bare SDL3 window presenting as the game does on X11
# (--software: SDL's software renderer into the window's own image, no OpenGL), in the same run: at the title
# (a fresh start, the title settled for 3 s) against the bare window open for as long; the peak over --tour
# (every screen and stage for 1.5 s each, by /usr/bin/time -v) against the bare window's peak; both again
# fullscreen on a 3840x2160 screen; and the game 5 s after its first frame (on the splash, the pictures parsed
# ahead by then) against its own title. Fails when the title is more than 30 MiB over the floor, the tour's
# peak more than 45 MiB over the floor's, the 4K title more than 50 MiB over the floor at 4K, or the splash
# more than 5 MiB over the title. The bare window asking for SDL's default renderer (OpenGL) is printed beside.
#   bash bench/memory.sh [--display N]        (--display: the 4K figures still get a 3840x2160 Xvfb of their own)
source "$(dirname "$0")/lib.sh"
TITLE_OVER=30
TOUR_OVER=45
TITLE_4K_OVER=50
SPLASH_OVER=5
build_all
start_display
peak_mib() { /usr/bin/time -v "$@" 2>&1 >/dev/null | awk '/Maximum resident/ {printf "%.1f", $6 / 1024}'; }
# The bare window open as long as the game's title is measured after it is shown.
floor_open_mib() { # extra arguments for the floor
  "$FLOOR" --idle "$@" >/dev/null 2>&1 &
  local pid=$!
  sleep 4
  rss_mib "$pid"
  rss_by_kind "$pid" >"$WORK/floor-kinds"
  kill "$pid"; wait "$pid" 2>/dev/null || true
}
title_mib() {
  start_at_title 3 "$@"
  rss_mib "$GAME_PID"
  rss_by_kind "$GAME_PID" >"$WORK/game-kinds"
  grep -o 'Memory: .*' "$WORK/game.log" | tail -1 >"$WORK/holdings" || true
  kill "$GAME_PID"; wait "$GAME_PID" 2>/dev/null || true
}
floor_sw=$(floor_open_mib --software)
floor=$(floor_open_mib)
floor_peak=$(peak_mib "$FLOOR")
floor_sw_peak=$(peak_mib "$FLOOR" --software)
# 5 s after the first frame: the splash still shows, the worker has parsed every picture ahead.
rm -rf "$WORK/data" "$WORK/layout.json"
"$PLAYER" --data-dir "$WORK/data" --report-layout "$WORK/layout.json" >"$WORK/game.log" 2>&1 &
GAME_PID=$!
for _ in $(seq 300); do [ -s "$WORK/layout.json" ] && break; sleep 0.1; done
sleep 5
splash=$(rss_mib "$GAME_PID")
splash_screen=$(jq -r .screen "$WORK/layout.json" 2>/dev/null || echo "?")
kill "$GAME_PID"; wait "$GAME_PID" 2>/dev/null || true
title=$(title_mib --log-memory)
held=$(cat "$WORK/holdings")
kinds=$(join -t $'\t' -a 1 -a 2 -e 0 -o 0,1.2,2.2 "$WORK/game-kinds" "$WORK/floor-kinds" |
  awk -F '\t' '{printf "    %-42s %6.1f %6.1f %+6.1f\n", $1, $2, $3, $2 - $3}')
rm -rf "$WORK/data"
tour=$(peak_mib "$PLAYER" --tour --data-dir "$WORK/data")

# 4K: a display of its own with a 3840x2160 screen, both fullscreen on it.
Xvfb -displayfd 3 -screen 0 3840x2160x24 -nolisten tcp 3>"$WORK/display4k" 2>/dev/null &
XVFB4K_PID=$!
trap 'kill $XVFB4K_PID 2>/dev/null; bench_cleanup' EXIT
for _ in $(seq 100); do [ -s "$WORK/display4k" ] && break; sleep 0.1; done
export DISPLAY=":$(head -1 "$WORK/display4k")"
# Fullscreen is the window manager's to grant.
openbox --sm-disable >/dev/null 2>&1 &
WM4K_PID=$!
trap 'kill $WM4K_PID $XVFB4K_PID 2>/dev/null; bench_cleanup' EXIT
sleep 1
floor4k_sw=$(floor_open_mib --fullscreen --software)
floor4k=$(floor_open_mib --fullscreen)
title4k=$(title_mib --fullscreen)
size4k=$(jq -r '"\(.window.width)x\(.window.height)"' "$WORK/layout.json")
rm -rf "$WORK/data"
tour4k=$(peak_mib "$PLAYER" --tour --fullscreen --data-dir "$WORK/data")

d() { awk -v a="$1" -v b="$2" 'BEGIN {printf "%+.1f", a - b}'; }
echo "resident memory (MiB), against the bare window presenting as the game does (software, no OpenGL):"
echo "  bare SDL3 window, software, open      $floor_sw   (peak $floor_sw_peak)"
echo "  mosswood at the title                 $title   $(d "$title" "$floor_sw") (target <= +$TITLE_OVER)"
echo "  mosswood --tour, peak                 $tour   $(d "$tour" "$floor_sw_peak") over the floor's peak (target <= +$TOUR_OVER)"
echo "  mosswood 5 s after its first frame    $splash   $(d "$splash" "$title") over its title (target <= +$SPLASH_OVER; screen $splash_screen)"
echo "  bare SDL3 window, software, 4K        $floor4k_sw"
echo "  mosswood at the title, fullscreen 4K  $title4k   $(d "$title4k" "$floor4k_sw") (target <= +$TITLE_4K_OVER; window $size4k)"
echo "  mosswood --tour, fullscreen 4K, peak  $tour4k   $(d "$tour4k" "$floor4k_sw")"
echo "  the bare window asking for SDL's default renderer (OpenGL), for comparison:"
echo "    open $floor (peak $floor_peak): the title is $(d "$title" "$floor"), the tour's peak $(d "$tour" "$floor_peak")"
echo "    fullscreen 4K $floor4k: the 4K title is $(d "$title4k" "$floor4k")"
echo "  at the title, by kind of mapping (game, bare window with OpenGL, difference):"
echo "$kinds"
echo "  $held"
failed=0
check "$(d "$title" "$floor_sw")" "$TITLE_OVER" || { echo "memory: FAIL: the title is $(d "$title" "$floor_sw") MiB over the floor"; failed=1; }
check "$(d "$tour" "$floor_sw_peak")" "$TOUR_OVER" || { echo "memory: FAIL: the tour's peak is $(d "$tour" "$floor_sw_peak") MiB over the floor's"; failed=1; }
check "$(d "$title4k" "$floor4k_sw")" "$TITLE_4K_OVER" || { echo "memory: FAIL: the 4K title is $(d "$title4k" "$floor4k_sw") MiB over the floor at 4K"; failed=1; }
check "$(d "$splash" "$title")" "$SPLASH_OVER" || { echo "memory: FAIL: 5 s after the first frame the game holds $(d "$splash" "$title") MiB more than at its title"; failed=1; }
[ "$failed" = 0 ] && echo "memory: PASS"
exit "$failed"
