#!/usr/bin/env bash
# wine-play.sh ZIP — the Windows package played under Wine, as a player on Windows would: a fresh Wine prefix
# under artifacts/, Xvfb up before the first Wine call, then
#   lint (five times) and --version: exit 0, nothing on stderr;
#   NewGame, the story held 6 s, the invitation picked up, Ctrl+Q (exit 0, the save holds the stage) — in Japanese;
#   started again: LoadGame continues on scene3 and the invitation opens the door — in English;
#   a start without --data-dir saves into %APPDATA%\Mosswood;
#   no ERROR line in player.log or the game's output, and no runtime failure on stderr.
# Needs wine (Debian: wine wine64), Xvfb, xdotool, unzip and a built tests/window/WindowPlay.
set -euo pipefail
ROOT=$(cd "$(dirname "$0")/../.." && pwd)
zip=$(realpath "$1")
mkdir -p "$ROOT/artifacts"
work=$(mktemp -d "$ROOT/artifacts/wine.XXXXXX")
export WINEPREFIX=$work/prefix WINEDEBUG=-all SDL_AUDIO_DRIVER=dummy
export MOSSWOOD_STDERR=$work/stderr.txt
: >"$MOSSWOOD_STDERR"
xvfb=
cleanup() {
  wineserver -k 2>/dev/null || true
  [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null || true
}
trap cleanup EXIT
fail() { echo "wine: FAIL: $*" >&2; exit 1; }

Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
xvfb=$!
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
[ -s "$work/display" ] || fail "Xvfb did not start"
export DISPLAY=:$(head -1 "$work/display")
# No Wine Mono or Gecko (a .NET game needs neither; there is nothing to download them from). The override is
# for the prefix's making only: the game runs with Wine's usual DLLs.
WINEDLLOVERRIDES="mscoree,mshtml=" wineboot -i >/dev/null 2>&1 || fail "wineboot could not make the prefix"
(cd "$work" && unzip -q "$zip")
export MOSSWOOD_EXE=$(ls "$work"/mosswood-*/mosswood.exe)
cd "$work"

for i in 1 2 3 4 5; do
  out=$(wine "$MOSSWOOD_EXE" lint 2>"$work/lint.err") || fail "lint run $i exited with $?: $out $(cat "$work/lint.err")"
  [ ! -s "$work/lint.err" ] || fail "lint run $i wrote to stderr: $(cat "$work/lint.err")"
done
echo "wine: lint: $out (five runs)"
version=$(wine "$MOSSWOOD_EXE" --version 2>/dev/null | tr -d '\r')
[[ $zip == *"mosswood-$version-win-x64.zip" ]] || fail "--version says '$version', the package's name another"

play="dotnet $ROOT/tests/window/WindowPlay/bin/Release/net10.0/WindowPlay.dll --bin $ROOT/tests/release/wine-mosswood --script $ROOT/tests/release/wine-walk.txt --data-dir $work/data"
script=$ROOT/tests/release/wine-walk.txt
until=$(grep -n '# part one ends' "$script" | cut -d: -f1)
from=$(grep -n '^section continue' "$script" | cut -d: -f1)
mkdir -p "$work/data"
$play --until "$until" --lang ja --label wine-ja --out "$work/part1" || fail "part one (new game to the invitation, Ctrl+Q)"
$play --from "$from" --until "$(wc -l <"$script")" --from-stage scene3 --lang en --label wine-en --out "$work/part2" || fail "part two (LoadGame, the invitation opens the door)"

# The system's own data folder when none is given: %APPDATA%\Mosswood.
wine "$MOSSWOOD_EXE" --exit-after-first-frame >/dev/null 2>>"$MOSSWOOD_STDERR" || fail "a start with the usual data folder exited with $?"
appdata=$(ls -d "$WINEPREFIX"/drive_c/users/*/AppData/Roaming/Mosswood 2>/dev/null | head -1)
[ -n "$appdata" ] && [ -f "$appdata/player.log" ] || fail "nothing in %APPDATA%\\Mosswood"

for log in "$work/data/player.log" "$work/data/player-prev.log" "$appdata/player.log"; do
  [ -f "$log" ] || fail "no $log"
  if grep -a 'ERROR' "$log" | grep -v 'XDG_RUNTIME_DIR'; then fail "ERROR in $log"; fi
done
if grep -a -E 'Internal CLR error|Unhandled exception|Fatal error|Stack overflow|Process terminated' "$MOSSWOOD_STDERR"; then
  fail "the runtime failed (stderr above)"
fi
echo "wine: PASS: lint, new game, the story, the invitation, Ctrl+Q, LoadGame in the same stage, %APPDATA% — no errors"
