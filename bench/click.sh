#!/usr/bin/env bash
# The first click: from a click being read to its answer on screen, in the real window with xdotool clicks.
# The game (--log-presents) logs that time for every click it answers; the bare SDL3 window (--clicks), which
# answers a click with a cleared frame, is the floor. On a fresh start the game is clicked through the title
# and the opening into the first rooms: each first visit of a stage since the start is a cold switch (its
# pictures are rasterised then), each return to one seen before a warm one. ROUNDS fresh starts (3 unless
# given), medians; then the same fullscreen on a 3840x2160 screen of its own (under openbox, which grants
# fullscreen). Fails when, at 1280x720, a cold switch takes over 30 ms at worst or the warm median is over one
# frame of the game (0.1 s), or when at 3840x2160 the cold median is over 50 ms or the worst over 80 ms.
#   bash bench/click.sh [--display N] [rounds]
source "$(dirname "$0")/lib.sh"
ROUNDS=${ARGS[0]:-3}
COLD_WORST=30
WARM_TARGET=100
COLD_4K=50
COLD_4K_WORST=80
build_all
start_display
find_window() {
  local w=""
  for _ in $(seq 100); do
    w=$(xdotool search --onlyvisible --name '^Mosswood$' 2>/dev/null | tail -1)
    [ -n "$w" ] && break
    sleep 0.1
  done
  [ -n "$w" ] || { echo "click: no window titled Mosswood" >&2; exit 1; }
  echo "$w"
}

# The floor: ten clicks, each answered by a frame.
"$FLOOR" --clicks >"$WORK/floor.log" 2>&1 &
floor_pid=$!
wid=$(find_window)
sleep 1
for _ in $(seq 10); do xdotool mousemove --window "$wid" 640 360 click 1; sleep 0.3; done
kill "$floor_pid"; wait "$floor_pid" 2>/dev/null || true
grep -oE 'Click on screen [0-9.]+' "$WORK/floor.log" | grep -oE '[0-9.]+$' >"$WORK/floor"

# Clicks the object of that name where the layout report puts it, and waits for the game to log the frame
# that shows SCREEN STAGE; the time goes to the file of its kind.
tap() { # NAME "SCREEN STAGE" cold|warm
  local point lines
  for _ in $(seq 50); do
    point=$(jq -r --arg n "$1" '.objects[] | select(.name == $n) | "\(.point[0]) \(.point[1])"' "$WORK/layout.json" 2>/dev/null | head -1)
    [ -n "$point" ] && break
    sleep 0.1
  done
  [ -n "$point" ] || { echo "click: '$1' is not on screen" >&2; exit 1; }
  read -r x y <<<"$point"
  lines=$(wc -l <"$WORK/game.log")
  xdotool mousemove --window "$wid" "${x%.*}" "${y%.*}" click 1
  for _ in $(seq 50); do
    if tail -n +"$((lines + 1))" "$WORK/game.log" | grep -q "Input on screen .*($2)"; then
      tail -n +"$((lines + 1))" "$WORK/game.log" | grep "Input on screen .*($2)" | head -1 >"$WORK/line"
      grep -oE 'Input on screen [0-9.]+' "$WORK/line" | grep -oE '[0-9.]+$' >>"$WORK/$3"
      [ -n "${CLICK_LINES:-}" ] && sed "s/^/$3 /" "$WORK/line" >>"$CLICK_LINES"
      sleep 1.5
      return
    fi
    sleep 0.1
  done
  echo "click: the click on '$1' never showed $2" >&2; tail -5 "$WORK/game.log" >&2; exit 1
}
# ROUNDS fresh starts; the times go to cold$1 and warm$1.
play_rounds() { # SUFFIX [game arguments]
  local suffix=$1; shift
  : >"$WORK/cold$suffix"; : >"$WORK/warm$suffix"
  for _ in $(seq "$ROUNDS"); do
    start_at_title 2 --log-presents "$@"
    wid=$(find_window)
    tap StartBtn "OpeningScene " "cold$suffix"
    tap start_button "GameScene scene1" "cold$suffix"
    tap go_scene2 "GameScene scene2" "cold$suffix"
    tap rbutton "GameScene scene3" "cold$suffix"
    for _ in 1 2 3; do
      tap go_scene2 "GameScene scene2" "warm$suffix"
      tap rbutton "GameScene scene3" "warm$suffix"
    done
    kill "$GAME_PID"; wait "$GAME_PID" 2>/dev/null || true
  done
}
play_rounds ""

# 3840x2160: a display of its own, the game fullscreen on it.
Xvfb -displayfd 3 -screen 0 3840x2160x24 -nolisten tcp 3>"$WORK/display4k" 2>/dev/null &
XVFB4K_PID=$!
trap 'kill $XVFB4K_PID 2>/dev/null; bench_cleanup' EXIT
for _ in $(seq 100); do [ -s "$WORK/display4k" ] && break; sleep 0.1; done
export DISPLAY=":$(head -1 "$WORK/display4k")"
openbox --sm-disable >/dev/null 2>&1 &
WM4K_PID=$!
trap 'kill $WM4K_PID $XVFB4K_PID 2>/dev/null; bench_cleanup' EXIT
sleep 1
play_rounds 4k --fullscreen

worst() { sort -n | tail -1; }
F=$(median <"$WORK/floor"); C=$(median <"$WORK/cold"); CW=$(worst <"$WORK/cold"); W=$(median <"$WORK/warm")
C4=$(median <"$WORK/cold4k"); C4W=$(worst <"$WORK/cold4k"); W4=$(median <"$WORK/warm4k")
echo "click read to its frame on screen, ms (medians; every figure in brackets):"
echo "  bare SDL3 window, a cleared frame         $F   ($(tr '\n' ' ' <"$WORK/floor"))"
echo "  mosswood, cold stage switch               $C, worst $CW   ($(tr '\n' ' ' <"$WORK/cold")) target: worst <= $COLD_WORST"
echo "  mosswood, warm stage switch               $W   ($(tr '\n' ' ' <"$WORK/warm")) target <= $WARM_TARGET"
echo "  mosswood fullscreen 3840x2160, cold       $C4, worst $C4W   ($(tr '\n' ' ' <"$WORK/cold4k")) target <= $COLD_4K, worst <= $COLD_4K_WORST"
echo "  mosswood fullscreen 3840x2160, warm       $W4   ($(tr '\n' ' ' <"$WORK/warm4k"))"
failed=0
check "$CW" "$COLD_WORST" || { echo "click: FAIL: a cold switch took $CW ms at 1280x720"; failed=1; }
check "$W" "$WARM_TARGET" || { echo "click: FAIL: warm switches take $W ms"; failed=1; }
check "$C4" "$COLD_4K" || { echo "click: FAIL: cold switches take $C4 ms at 3840x2160"; failed=1; }
check "$C4W" "$COLD_4K_WORST" || { echo "click: FAIL: a cold switch took $C4W ms at 3840x2160"; failed=1; }
[ "$failed" = 0 ] && echo "click: PASS"
exit "$failed"
