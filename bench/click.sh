#!/usr/bin/env bash
# The first click: from a click being read to its answer on screen, in the real window with xdotool clicks.
# The game (--log-presents) logs that time for every click it answers; the bare SDL3 window (--clicks), which
# answers a click with a cleared frame, is the floor. On a fresh start the game is clicked through the title
# and the opening into the first rooms: each first visit of a stage since the start is a cold switch (its
# pictures are rasterised then), each return to one seen before a warm one. ROUNDS fresh starts (3 unless
# given), medians. Fails when the cold median is over 100 ms or the warm one over one frame of the game (0.1 s).
#   bash bench/click.sh [--display N] [rounds]
source "$(dirname "$0")/lib.sh"
ROUNDS=${ARGS[0]:-3}
COLD_TARGET=100
WARM_TARGET=100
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
: >"$WORK/cold"; : >"$WORK/warm"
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
for _ in $(seq "$ROUNDS"); do
  start_at_title 2 --log-presents
  wid=$(find_window)
  tap StartBtn "OpeningScene " cold
  tap start_button "GameScene scene1" cold
  tap go_scene2 "GameScene scene2" cold
  tap rbutton "GameScene scene3" cold
  for _ in 1 2 3; do
    tap go_scene2 "GameScene scene2" warm
    tap rbutton "GameScene scene3" warm
  done
  kill "$GAME_PID"; wait "$GAME_PID" 2>/dev/null || true
done
F=$(median <"$WORK/floor"); C=$(median <"$WORK/cold"); W=$(median <"$WORK/warm")
echo "click read to its frame on screen, ms (medians; every figure in brackets):"
echo "  bare SDL3 window, a cleared frame     $F   ($(tr '\n' ' ' <"$WORK/floor"))"
echo "  mosswood, cold stage switch           $C   ($(tr '\n' ' ' <"$WORK/cold")) target <= $COLD_TARGET"
echo "  mosswood, warm stage switch           $W   ($(tr '\n' ' ' <"$WORK/warm")) target <= $WARM_TARGET"
failed=0
check "$C" "$COLD_TARGET" || { echo "click: FAIL: cold switches take $C ms"; failed=1; }
check "$W" "$WARM_TARGET" || { echo "click: FAIL: warm switches take $W ms"; failed=1; }
[ "$failed" = 0 ] && echo "click: PASS"
exit "$failed"
