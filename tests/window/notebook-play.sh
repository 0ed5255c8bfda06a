#!/usr/bin/env bash
# The notebook and the cleared mark in the real window under Xvfb. In each language: a saved game (the
# walkthrough played to room 4) continued with LoadGame, then the notebook opened by the N key (closed with Esc),
# by the pad's View button (closed with B, through SDL's virtual pad) and by a click on its button (a page turned
# with a click, closed with its ×), a screenshot of each. Then a save at the exit door: the golden key opens it,
# the ending's "Back to title" shows the title with its cleared mark, settings.json holds it and the save does
# not, and a restart shows the mark again.
#   bash tests/window/notebook-play.sh [path/to/mosswood] [WxH]
set -euo pipefail

ROOT=$(cd "$(dirname "$0")/../.." && pwd)
BIN=${1:-$ROOT/src/Mosswood.Desktop/bin/Release/net10.0/mosswood}
SIZE=${2:-1280x720}
OUT=$ROOT/artifacts/window/notebook-$SIZE
rm -rf "$OUT"
mkdir -p "$OUT"
WORK=$(mktemp -d)
PAD=$WORK/pad.txt
REPORT=$WORK/layout.json

GAME=
XVFB=
cleanup() {
  if [ -n "$GAME" ] && kill "$GAME" 2>/dev/null; then wait "$GAME" 2>/dev/null || true; fi
  [ -n "$XVFB" ] && kill "$XVFB" 2>/dev/null || true
  rm -rf "$WORK"
}
trap cleanup EXIT
for tool in Xvfb xdotool import jq; do command -v "$tool" >/dev/null || { echo "notebook-play: $tool is not installed" >&2; exit 1; }; done
Xvfb -displayfd 3 -screen 0 "${SIZE}x24" -nolisten tcp 3>"$WORK/display" 2>"$WORK/xvfb.log" &
XVFB=$!
for _ in $(seq 100); do [ -s "$WORK/display" ] && break; sleep 0.1; done
[ -s "$WORK/display" ] || { echo "notebook-play: Xvfb did not start" >&2; exit 1; }
export DISPLAY=":$(head -1 "$WORK/display")"
export SDL_AUDIO_DRIVER=dummy

LOG=
fail() {
  echo "notebook-play $SIZE: FAIL: $*" >&2
  import -window root "$OUT/at-failure.png" 2>/dev/null || true
  [ -n "$LOG" ] && tail -n 20 "$LOG" >&2 || true
  exit 1
}

field() { jq -r "$1" "$REPORT" 2>/dev/null || true; }

wait_for() {
  local what=$1 i
  for i in $(seq 150); do
    [ "$(field "$what")" = true ] && return 0
    kill -0 "$GAME" 2>/dev/null || fail "the game ended while waiting for $what"
    sleep 0.1
  done
  fail "timed out waiting for $what"
}

shown() { wait_for "any(.objects[]; .name == \"$1\")"; }
gone() { wait_for "all(.objects[]; .name != \"$1\")"; }

WID=
start() {
  local lang=$1 name=$2
  : >"$PAD"
  rm -f "$REPORT"
  LOG=$OUT/game-$name.log
  "$BIN" --data-dir "$WORK/data" --lang "$lang" --window "$SIZE" --report-layout "$REPORT" --virtual-pad "$PAD" >"$LOG" 2>&1 &
  GAME=$!
  WID=$(timeout 30 xdotool search --sync --name '^Mosswood$' | head -1) || true
  [ -n "$WID" ] || fail "no window"
  wait_for '.screen == "Title"'
}

stop() {
  xdotool key --window "$WID" ctrl+q
  wait "$GAME" || fail "the game did not close cleanly"
  GAME=
  if grep -q "ERROR" "$LOG"; then fail "errors in $LOG"; fi
}

click() {
  shown "$1"
  local x y
  x=$(jq -r --arg n "$1" '[.objects[] | select(.name == $n)][0].point[0] | floor' "$REPORT")
  y=$(jq -r --arg n "$1" '[.objects[] | select(.name == $n)][0].point[1] | floor' "$REPORT")
  xdotool mousemove --window "$WID" "$x" "$y" click 1
  sleep 0.3
}

key() { xdotool key --window "$WID" "$1"; sleep 0.3; }
pad() { echo "press $1" >>"$PAD"; sleep 0.4; }
# A response a player must notice has to last: the picture is taken a second after the input.
shot() { sleep 1; import -window root "$OUT/$1.png"; }

for lang in en ja; do
  rm -rf "$WORK/data"
  mkdir -p "$WORK/data"
  cp "$ROOT/tests/Mosswood.Game.Tests/fixtures/save.json" "$WORK/data/save.json"
  start "$lang" "$lang"
  click ContinueBtn
  wait_for '.stage == "room4"'

  key n
  shown close_notebook
  shot "$lang-1-key"
  key Escape
  gone close_notebook

  pad back
  shown close_notebook
  shot "$lang-2-pad"
  pad b
  gone close_notebook

  click notebook_button
  shown close_notebook
  click notebook_next
  shot "$lang-3-click-next"
  click close_notebook
  gone close_notebook
  [ "$(field .stage)" = room4 ] || fail "the notebook moved the game off room 4"
  stop
done

# The ending, from a save at the exit door with the golden key in the bar.
rm -rf "$WORK/data"
mkdir -p "$WORK/data"
jq -n '[range(0; 19) | {key: "status\(.)", value: "used"}] | from_entries
  + {status19: "got", positions0: 19, presentScene: "room7_door", se: 1, bgm: 1, knob_status: "right", room10leaf_ok: 1}' \
  >"$WORK/data/save.json"
start en ending
shot cleared-0-before
click ContinueBtn
wait_for '.stage == "room7_door"'
click icon0
wait_for '.selected == 19'
click door
wait_for '.screen == "EndScene"'
click title_button
wait_for '.screen == "Title"'
shot cleared-1-after-ending
jq -e '.game_cleared == 1' "$WORK/data/settings.json" >/dev/null || fail "settings.json does not hold the clear"
jq -e 'has("game_cleared") | not' "$WORK/data/save.json" >/dev/null || fail "the clear went into the save"
stop
start ja restart
shot cleared-2-restart-ja
stop
echo "notebook-play $SIZE: ok (screenshots in $OUT)"
