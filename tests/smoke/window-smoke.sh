#!/usr/bin/env bash
# The real game in a real window: starts the executable under Xvfb with a fresh data folder and SDL's dummy
# audio driver, clicks it with xdotool as a player would, looks at the screen and closes it.
#   bash tests/smoke/window-smoke.sh [path/to/mosswood]
set -euo pipefail

ROOT=$(cd "$(dirname "$0")/../.." && pwd)
BIN=${1:-$ROOT/src/Mosswood.Desktop/bin/Release/net10.0/mosswood}
OUT=$ROOT/artifacts/smoke
WORK=$(mktemp -d)
XVFB_PID=""
GAME_PID=""

fail() { echo "smoke: FAIL: $*" >&2; [ -f "$WORK/game.log" ] && sed 's/^/  game: /' "$WORK/game.log" >&2; exit 1; }
cleanup() {
  [ -n "$GAME_PID" ] && kill "$GAME_PID" 2>/dev/null || true
  [ -n "$XVFB_PID" ] && kill "$XVFB_PID" 2>/dev/null || true
  mkdir -p "$OUT" && cp "$WORK"/*.png "$WORK"/*.log "$WORK"/*.json "$OUT"/ 2>/dev/null || true
  rm -rf "$WORK"
}
trap cleanup EXIT

[ -x "$BIN" ] || fail "no executable at $BIN (build first)"
for tool in Xvfb xdotool xprop import identify jq; do command -v "$tool" >/dev/null || fail "$tool is not installed"; done

# A display of our own, on the first free number.
Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$WORK/display" 2>"$WORK/xvfb.log" &
XVFB_PID=$!
for _ in $(seq 100); do [ -s "$WORK/display" ] && break; sleep 0.1; done
[ -s "$WORK/display" ] || fail "Xvfb did not start"
export DISPLAY=":$(head -1 "$WORK/display")"
export SDL_AUDIO_DRIVER=dummy

# 1. A plain start on the game's own content reaches its first frame and exits cleanly.
"$BIN" --data-dir "$WORK/data-plain" --exit-after-first-frame >"$WORK/plain.log" 2>&1 || fail "plain start exited $?: $(cat "$WORK/plain.log")"
grep -q "First frame presented" "$WORK/plain.log" || fail "plain start presented no frame"
# Nothing was played, so nothing is saved; and whatever the first start left, the second reads without a word.
"$BIN" --data-dir "$WORK/data-plain" --exit-after-first-frame >"$WORK/plain2.log" 2>&1 || fail "second plain start exited $?: $(cat "$WORK/plain2.log")"
! grep -q "ERROR" "$WORK/data-plain/player.log" || fail "the second plain start logged an error: $(grep ERROR "$WORK/data-plain/player.log")"
! ls "$WORK/data-plain" | grep -q "damaged" || fail "the second plain start found a damaged file: $(ls "$WORK/data-plain")"
echo "smoke: plain start: $(grep -o 'First frame presented [0-9]* ms' "$WORK/plain.log")"

# 2. The game's content plus two small stages of this test, so there is something known to click.
cp -r "$ROOT/content" "$WORK/content"
mkdir -p "$WORK/content/gameScenes"
cp "$ROOT/tests/smoke/stages/"*.yaml "$WORK/content/gameScenes/"

HOME="$WORK/home" "$BIN" --content "$WORK/content" --stage smoke --lang en --data-dir "$WORK/data" --report-layout "$WORK/layout.json" >"$WORK/game.log" 2>&1 &
GAME_PID=$!

WID=$(timeout 30 xdotool search --sync --name '^Mosswood$' | head -1) || true
[ -n "$WID" ] || fail "no window titled Mosswood within 30 s"

# The window offers its icon at every size a window manager may draw, 16 to 256.
icon_sizes() {
  xprop -len 100000000 -id "$WID" -notype -f _NET_WM_ICON 32c '=$0+\n' _NET_WM_ICON 2>/dev/null | python3 -c '
import re, sys
t = sys.stdin.read()
n = [int(x) for x in re.findall(r"\d+", t.split("=", 1)[1])] if "=" in t else []
i, out = 0, []
while i + 2 <= len(n):
    out.append(n[i]); i += 2 + n[i] * n[i + 1]
print(" ".join(map(str, sorted(out))))'
}
wait_icon() { for _ in $(seq 100); do [ "$(icon_sizes)" = "16 24 32 48 64 128 256" ] && return 0; sleep 0.1; done; return 1; }
wait_icon || fail "the window's icon sizes are '$(icon_sizes)', not 16 24 32 48 64 128 256"
echo "smoke: window icon at $(icon_sizes)"

point() { jq -r --arg n "$1" '.objects[] | select(.name == $n) | "\(.point[0]|floor) \(.point[1]|floor)"' "$WORK/layout.json" 2>/dev/null | head -1; }
taps() { jq -r '.taps' "$WORK/layout.json" 2>/dev/null || echo 0; }
wait_for() { for _ in $(seq 150); do eval "$1" && return 0; sleep 0.1; done; return 1; }

wait_for '[ -n "$(point chime)" ]' || fail "the layout report never listed the chime button"
read -r CX CY <<<"$(point chime)"
read -r GX GY <<<"$(point go)"

# Ten quick clicks in one second (each far shorter than the game's 0.1 s frame) must make ten taps.
xdotool mousemove --window "$WID" "$CX" "$CY"
BEFORE=$(taps)
xdotool click --repeat 10 --delay 90 1
wait_for '[ "$(taps)" -ge $((BEFORE + 10)) ]' || fail "10 clicks made $(( $(taps) - BEFORE )) taps"
echo "smoke: 10 clicks in a second made 10 taps"

# The "Next" button moves to the second stage, which the game saves at once.
xdotool mousemove --window "$WID" "$GX" "$GY" click 1
wait_for 'grep -q "\"presentScene\": \"smoke_b\"" "$WORK/data/dev/save.json" 2>/dev/null' || fail "clicking Next did not save stage smoke_b"
echo "smoke: clicking Next saved presentScene smoke_b"

sleep 0.5
import -window root "$WORK/screen.png"
COLOURS=$(identify -format '%k' "$WORK/screen.png")
WALL=$(identify -format '%[hex:p{100,100}]' "$WORK/screen.png")
[ "$COLOURS" -gt 8 ] || fail "the screenshot is blank ($COLOURS colours)"
[ "${WALL:0:6}" = "2F5D3A" ] || fail "the second stage's green wall is not on screen (pixel 100,100 is #$WALL)"
echo "smoke: screenshot has $COLOURS colours and shows the second stage"

# Ten F12 presses at once make one screenshot (in the data folder: this HOME has no Pictures): one a second at
# most; the rest are logged as skipped, or counted as repeats that X11 could not tell apart from a held key.
xdotool key --delay 0 F12 F12 F12 F12 F12 F12 F12 F12 F12 F12
wait_for 'grep -q "Screenshot saved" "$WORK/game.log"' || fail "10 presses of F12 made no screenshot"
sleep 0.5
[ "$(grep -c "Screenshot saved" "$WORK/game.log")" -eq 1 ] || fail "10 presses of F12 in a moment made $(grep -c "Screenshot saved" "$WORK/game.log") screenshots, not one"
grep -q "one screenshot a second at most\|No screenshot for [0-9]* repeat" "$WORK/game.log" || fail "the skipped presses of F12 were not logged"
echo "smoke: 10 presses of F12 at once: one screenshot, the rest logged as skipped"

# Ctrl+Q closes the window like its close button: exit 0, the store saved again.
rm -f "$WORK/data/dev/save.json"
xdotool key --window "$WID" ctrl+q
CODE=0
for _ in $(seq 100); do kill -0 "$GAME_PID" 2>/dev/null || break; sleep 0.1; done
kill -0 "$GAME_PID" 2>/dev/null && fail "the game did not close"
wait "$GAME_PID" || CODE=$?
GAME_PID=""
[ "$CODE" -eq 0 ] || fail "the game exited with $CODE"
[ -f "$WORK/data/dev/save.json" ] || fail "closing the window did not save the store"
grep -q "\"presentScene\": \"smoke_b\"" "$WORK/data/dev/save.json" || fail "the store saved at close lost the stage"
[ ! -e "$WORK/data/save.json" ] || fail "the --stage run wrote over the player's own save"
[ -f "$WORK/data/player.log" ] || fail "no player.log in the data folder"
cp "$WORK/data/player.log" "$WORK/player.log"
echo "smoke: closed with exit code 0 and the store written"
echo "smoke: 1 passed, 0 failed"
