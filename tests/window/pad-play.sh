#!/usr/bin/env bash
# The whole game with a gamepad alone, in the real window under Xvfb: the walkthrough (tests/walkthrough.txt)
# from the title to the ending, every lock, the keypad box, the dials and the pieces into the green box, each
# tap the focus ring steered onto the object with the d-pad and A; items chosen with the shoulders, views closed
# with B. The pad is SDL's own virtual pad (--virtual-pad): the script appends its presses to a file, SDL turns
# them into gamepad events and the game's event loop reads them as it reads a real pad's. The runner steers by
# the layout report (the object in the focus ring, the stage, the screen); no mouse and no key is used. On the
# way the pad is pulled out and plugged in again, Start opens how to play, the left trigger outlines, Y opens the
# settings and the d-pad moves a volume slider. PAD_UNTIL=LINE stops after that line of the walkthrough;
# PAD_LANG=ja plays in Japanese.
#   bash tests/window/pad-play.sh [path/to/mosswood] [WxH] [--window-manager]
set -euo pipefail

ROOT=$(cd "$(dirname "$0")/../.." && pwd)
BIN=${1:-$ROOT/src/Mosswood.Desktop/bin/Release/net10.0/mosswood}
SIZE=${2:-1280x800}
WM=${3:-}
PLAY_LANG=${PAD_LANG:-en}
OUT=$ROOT/artifacts/window/pad-$SIZE${WM:+-wm}${PAD_LANG:+-$PAD_LANG}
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

"$BIN" --data-dir "$WORK/data" --lang "$PLAY_LANG" --window "$SIZE" --report-layout "$REPORT" --virtual-pad "$PAD" >"$OUT/game.log" 2>&1 &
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

# One press, and time for the pad's event and the frame after it (the virtual pad holds a press 60 ms).
press() {
  pad "press $1"
  sleep 0.2
}

# Steers the ring onto an object with the d-pad: each press the longer way the object lies from the ring, and
# the shorter way once the ring comes back to an object it has been on.
focus_on() {
  local target=$1 i focus way seen=" " sideways=false
  wait_for "any(.objects[]; .name == \"$target\")"
  for i in $(seq 40); do
    focus=$(field .focus)
    [ "$focus" = "$target" ] && return 0
    if [ -n "$focus" ]; then
      case "$seen" in *" $focus "*) sideways=true ;; *) sideways=false; seen="$seen$focus " ;; esac
    fi
    if [ -z "$focus" ]; then way=dpright; else
      way=$(jq -r --arg t "$target" --arg f "$focus" --argjson side "$sideways" '
        ([.objects[] | select(.name == $t) | .point][0]) as $a |
        ([.objects[] | select(.name == $f) | .point][0] // $a) as $b |
        ($a[0] - $b[0]) as $dx | ($a[1] - $b[1]) as $dy |
        if ((($dx | fabs) > ($dy | fabs)) != $side) and $dx != 0 then (if $dx > 0 then "dpright" else "dpleft" end)
        else (if $dy > 0 then "dpdown" else "dpup" end) end' "$REPORT")
    fi
    press "$way"
  done
  fail "the ring never reached $target (it is on '$(field .focus)', stage $(field .stage))"
}

click() { focus_on "$1"; press a; sleep 0.1; }
shot() { sleep 0.6; import -window root "$OUT/$1.png"; }

# An item of the bar chosen with the right shoulder, as a first click on its slot.
choose() {
  local i
  for i in $(seq 12); do
    [ "$(field .selected)" = "$1" ] && return 0
    press rightshoulder
  done
  fail "the shoulders never chose item $1"
}

wait_for '.screen == "Title"'
shot title

# A part of each lock and where the ring must be after its press: on it, or on what took its place (a dial's next
# position). Each is checked and shot the first time it is pressed (a last press may open the lock and leave).
PARTS=" a2:a3 ag:ar lever1:lever1 b_a:b_p bbutton:bbutton hexagon:hexagon letter0:letter0 button_y:button_y "
check_part() {
  local after
  case "$PARTS" in *" $1:"*) ;; *) return 0 ;; esac
  after=${PARTS#*" $1:"}
  after=${after%% *}
  case "${SHOT:-}" in *" $1 "*) return 0 ;; esac
  SHOT="${SHOT:-} $1 "
  sleep 0.2
  [ "$(field .focus)" = "$after" ] || fail "after pressing $1 the ring is on '$(field .focus)', not on $after"
  shot "lock-$(field .stage)-$1"
}

UNTIL=${PAD_UNTIL:-0}
n=0
while IFS= read -r raw || [ -n "$raw" ]; do
  n=$((n + 1))
  line=${raw%%#*}
  read -r verb arg _ <<<"$line" || true
  [ -z "${verb:-}" ] && continue
  case "$verb" in
    section) echo "pad-play $SIZE: $arg" ;;
    tap) click "$arg"; check_part "$arg" ;;
    select) choose "$arg" ;;
    view)
      choose "$arg"
      press a
      wait_for 'any(.objects[]; .name == "close_view")'
      ;;
    close-view)
      if [ "$(field 'any(.objects[]; .name == "close_view")')" = true ]; then
        press b
        wait_for 'all(.objects[]; .name != "close_view")'
      fi
      ;;
    wait) ;;   # the next expect waits as long as the animation runs
    expect) wait_for ".stage == \"$arg\"" ;;
    expect-screen) wait_for ".screen == \"$arg\"" ;;
    *) fail "walkthrough.txt:$n: unknown step $verb" ;;
  esac
  case "$n:$verb:$arg" in
    *:tap:lid_key_2) shot keypad ;;   # zoomed in on its first press, the 2 typed, the ring on the 2
    *:close-view:)
      # After the invitation: the pad pulled out mid-game and plugged in again; the game plays on.
      if [ -z "${UNPLUGGED:-}" ]; then
        UNPLUGGED=1
        pad unplug
        sleep 0.5
        pad plug
        sleep 0.5
      fi
      ;;
    *:expect:room1)
      shot room1
      # Start opens how to play, which speaks of the pad; B closes it.
      press start
      wait_for 'any(.objects[]; .name == "howto_close")'
      shot howto
      press b
      wait_for 'all(.objects[]; .name != "howto_close")'
      # Holding the left trigger outlines what can be clicked.
      pad "axis lefttrigger 32767"
      shot hotspots
      pad "axis lefttrigger -32768"
      # Y opens the settings; the d-pad steps the music's slider; B closes them.
      press y
      wait_for 'any(.objects[]; .name == "slider")'
      focus_on slider
      press dpleft
      press dpleft
      shot settings
      press b
      wait_for 'all(.objects[]; .name != "slider")'
      ;;
  esac
  [ "$UNTIL" -gt 0 ] && [ "$n" -ge "$UNTIL" ] && break
done <"$ROOT/tests/walkthrough.txt"
shot end

grep -q "Gamepad disconnected" "$OUT/game.log" || fail "the unplugging was not seen"
[ "$(grep -c "Gamepad connected" "$OUT/game.log")" -ge 2 ] || fail "the pad was not seen again after plugging it in"
if grep -q "ERROR" "$OUT/game.log"; then fail "errors in the log"; fi
kill -0 "$GAME" || fail "the game ended"
SCREEN=$(field .screen)

# Closed as a session's end closes it: the game as played is saved.
kill "$GAME"
wait "$GAME" || fail "the game did not close cleanly"
GAME=
SETTINGS=$WORK/data/settings.json
[ -f "$SETTINGS" ] || fail "no settings file"
# Two steps left of the music's slider (5 % each): below where it starts.
jq -e '(.music_volume | type) == "number" and .music_volume < 55' "$SETTINGS" >/dev/null || fail "the music volume the d-pad set was not kept: $(head -c 300 "$SETTINGS")"
if [ "$UNTIL" -eq 0 ]; then
  [ "$SCREEN" = EndScene ] || fail "the game did not reach the ending (screen $SCREEN)"
else
  [ -f "$WORK/data/save.json" ] || fail "no save"
fi
echo "pad-play $SIZE${WM:+ (openbox)}: ok${PAD_UNTIL:+ to walkthrough line $PAD_UNTIL} (screenshots in $OUT)"
