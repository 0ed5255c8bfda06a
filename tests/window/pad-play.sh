#!/usr/bin/env bash
# The first rooms with a gamepad alone, in the real window under Xvfb: title → NewGame → the story → the
# entrance → the invitation in the door → the hall → the chest's six-dial lock and back. The pad is SDL's own
# virtual pad (--virtual-pad): the script appends its presses to a file, SDL turns them into gamepad events and
# the game's event loop reads them as it reads a real pad's. The runner steers by the layout report (the
# object in the focus ring, the stage, the screen); no mouse and no key is used. The pad is pulled out and
# plugged in again on the way.
#   bash tests/window/pad-play.sh [path/to/mosswood] [WxH] [--window-manager]
set -euo pipefail

ROOT=$(cd "$(dirname "$0")/../.." && pwd)
BIN=${1:-$ROOT/src/Mosswood.Desktop/bin/Release/net10.0/mosswood}
SIZE=${2:-1280x800}
WM=${3:-}
OUT=$ROOT/artifacts/window/pad-$SIZE${WM:+-wm}
rm -rf "$OUT"
mkdir -p "$OUT"
WORK=$(mktemp -d)
PAD=$WORK/pad.txt
REPORT=$WORK/layout.json
: >"$PAD"

GAME=
XVFB=
cleanup() {
  # The game first, closed as a session's end closes it (it saves), then the display.
  if [ -n "$GAME" ] && kill "$GAME" 2>/dev/null; then wait "$GAME" 2>/dev/null || true; fi
  [ -n "${OPENBOX:-}" ] && kill "$OPENBOX" 2>/dev/null || true
  [ -n "$XVFB" ] && kill "$XVFB" 2>/dev/null || true
  rm -rf "$WORK"
}
trap cleanup EXIT
for tool in Xvfb import jq; do command -v "$tool" >/dev/null || { echo "pad-play: $tool is not installed" >&2; exit 1; }; done
# A display of our own, on the first free number.
Xvfb -displayfd 3 -screen 0 "${SIZE}x24" -nolisten tcp 3>"$WORK/display" 2>"$WORK/xvfb.log" &
XVFB=$!
for _ in $(seq 100); do [ -s "$WORK/display" ] && break; sleep 0.1; done
[ -s "$WORK/display" ] || { echo "pad-play: Xvfb did not start" >&2; exit 1; }
export DISPLAY=":$(head -1 "$WORK/display")"
export SDL_AUDIO_DRIVER=dummy
if [ -n "$WM" ]; then openbox >/dev/null 2>&1 & OPENBOX=$!; sleep 0.5; fi

fail() {
  echo "pad-play $SIZE: FAIL: $*" >&2
  import -window root "$OUT/at-failure.png" 2>/dev/null || true
  tail -n 20 "$OUT/game.log" >&2 || true
  exit 1
}

"$BIN" --data-dir "$WORK/data" --lang en --window "$SIZE" --report-layout "$REPORT" --virtual-pad "$PAD" >"$OUT/game.log" 2>&1 &
GAME=$!

field() { jq -r "$1" "$REPORT" 2>/dev/null || true; }

# Waits (15 s at most) until the report's jq expression is true.
wait_for() {
  local what=$1 i
  for i in $(seq 150); do
    [ "$(field "$what")" = true ] && return 0
    kill -0 "$GAME" 2>/dev/null || fail "the game ended while waiting for $what"
    sleep 0.1
  done
  fail "timed out waiting for $what"
}

pad() { echo "$1" >>"$PAD"; }

# One press, and time for the frame after it.
press() {
  pad "press $1"
  sleep 0.35
}

# Steers the ring onto an object with the d-pad: each press goes the way the object lies from the ring.
focus_on() {
  local target=$1 i focus way
  wait_for "any(.objects[]; .name == \"$target\")"
  for i in $(seq 30); do
    focus=$(field .focus)
    [ "$focus" = "$target" ] && return 0
    if [ -z "$focus" ]; then way=dpright; else
      way=$(jq -r --arg t "$target" --arg f "$focus" '
        (.objects[] | select(.name == $t) | .point) as $a |
        ([.objects[] | select(.name == $f) | .point][0] // $a) as $b |
        ($a[0] - $b[0]) as $dx | ($a[1] - $b[1]) as $dy |
        if ($dx | fabs) > ($dy | fabs) then (if $dx > 0 then "dpright" else "dpleft" end)
        else (if $dy > 0 then "dpdown" else "dpup" end) end' "$REPORT")
    fi
    press "$way"
  done
  fail "the ring never reached $target (it is on '$(field .focus)')"
}

click() { focus_on "$1"; press a; }
shot() { sleep 0.6; import -window root "$OUT/$1.png"; }

wait_for '.screen == "Title"'
shot title
click StartBtn
wait_for '.screen == "OpeningScene"'
click start_button
wait_for '.stage == "scene1"'
shot scene1
click go_scene2
wait_for '.stage == "scene2"'
click rbutton
wait_for '.stage == "scene3"'
click flowerbox
click Item0
wait_for 'any(.objects[]; .name == "close_view")'
shot invitation
press b
wait_for 'all(.objects[]; .name != "close_view")'
[ "$(field '.positions[0]')" = 0 ] || fail "the invitation is not in the bar"

# Pulled out mid-game and plugged in again: the game plays on, nothing is lost.
pad unplug
sleep 0.5
pad plug
sleep 0.5
click go_scene2
wait_for '.stage == "scene2"'
click doorbutton
wait_for '.stage == "scene2_up"'
press rightshoulder
wait_for '.selected == 0'
shot selected
click slot
wait_for '.stage == "scene2"'
click opendoor
wait_for '.stage == "room1"'
shot room1

# The how-to panel speaks of the pad now; Start opens it, B closes it.
press start
wait_for 'any(.objects[]; .name == "howto_close")'
shot howto
press b
wait_for 'all(.objects[]; .name != "howto_close")'

# Holding the left trigger outlines what can be clicked.
pad "axis lefttrigger 32767"
shot hotspots
pad "axis lefttrigger -32768"

# The first lock: the chest's six dials, a dial turned, and back to the hall with B.
click go_room1_ondrawer
wait_for '.stage == "room1_ondrawer"'
click a1
shot lock
press b
wait_for '.stage == "room1"'
shot back

grep -q "Gamepad disconnected" "$OUT/game.log" || fail "the unplugging was not seen"
[ "$(grep -c "Gamepad connected" "$OUT/game.log")" -ge 2 ] || fail "the pad was not seen again after plugging it in"
if grep -q "ERROR" "$OUT/game.log"; then fail "errors in the log"; fi
kill -0 "$GAME" || fail "the game ended"

# Closed as a session's end closes it: the game as played is saved.
kill "$GAME"
wait "$GAME" || fail "the game did not close cleanly"
GAME=
SAVE=$WORK/data/save.json
[ -f "$SAVE" ] || fail "no save"
[ "$(jq -r '.presentScene // empty' "$SAVE")" = room1 ] || fail "the save is not on room1: $(cat "$SAVE" | head -c 300)"
[ "$(jq -r '.status0 // empty' "$SAVE")" = used ] || fail "the invitation is not used in the save"
echo "pad-play $SIZE${WM:+ (openbox)}: ok (screenshots in $OUT)"
