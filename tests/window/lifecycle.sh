#!/usr/bin/env bash
# The game's start and end in the real window, where progress could be lost: each case runs the real
# executable on its own Xvfb display and checks what it left in its data folder.
#   two-copies         a second copy on the same data folder says so in a box (English, then Japanese), exits 1
#                      and writes nothing; once the first is killed, the folder is free again
#   crash-before-load  an error on the first frame, with a saved game on disk that was never loaded: the box says
#                      the saved game was left as it was, and save.json and its backup are byte for byte the same
#   signals            SIGTERM, SIGHUP, SIGINT and SIGQUIT close the game as its close button does: exit 0, a log line,
#                      window.json kept
#   display-lost       the X server killed under the game: exit 0, one line saying so and that it closed,
#                      window.json kept
#   planted-libraries  started from a folder holding libraries named as the game's own (SDL3.so, libSDL3.so,
#                      libSkiaSharp.so, libHarfBuzzSharp.so, libc.so) with "." and an empty entry on
#                      LD_LIBRARY_PATH: none of them is loaded (each would leave a mark), the first frame shows
#                      (meaningful for the player build, which loads its libraries itself)
#   bad-time-zone      TZ=/dev/zero and TZ=:/dev/zero: the game starts, its log says the times are in UTC
#   odd-environment    SDL_RENDER_DRIVER=bogus: one line, the game draws into the window itself; XDG_DATA_HOME a
#                      file: the game starts without saving and says why in words, naming no log
#   low-memory         under ulimit -v below what the game needs: one line saying so, exit 1, no stack trace
#                      (the player build; a development build's runtime fails before the game's code runs)
# SDL shows its boxes through zenity where zenity is installed (most GNOME desktops), else draws its own: both
# are what players meet, and the cases take either. A second copy whose box is open ends on SIGTERM and leaves no
# box behind. --without-zenity hides an installed zenity from the game (a PATH without it), so one machine
# runs both ways (.ci/run does).
# Screenshots of the boxes go to artifacts/window/lifecycle/ (…-zenity.png when zenity drew them).
#   bash tests/window/lifecycle.sh [--without-zenity] [path/to/mosswood]   (the player build for every case: tests/release/player-build.sh)
set -uo pipefail

without_zenity=
if [ "${1:-}" = --without-zenity ]; then without_zenity=1; shift; fi

ROOT=$(cd "$(dirname "$0")/../.." && pwd)
BIN=${1:-$ROOT/src/Mosswood.Desktop/bin/Release/net10.0/mosswood}
OUT=$ROOT/artifacts/window/lifecycle
WORK=$(mktemp -d)
SAVE=$ROOT/tests/Mosswood.Game.Tests/fixtures/save.json
XVFBS=()
cleanup() {
  for x in "${XVFBS[@]}"; do kill "$x" 2>/dev/null || true; done
  rm -rf "$WORK"
}
trap cleanup EXIT
mkdir -p "$OUT"
# SDL finds zenity on PATH: each folder of PATH that holds one is replaced by a copy made of links to the rest.
if [ -n "$without_zenity" ]; then
  newpath=
  IFS=: read -ra dirs <<<"$PATH"
  for d in "${dirs[@]}"; do
    if [ -e "$d/zenity" ]; then
      h=$WORK/path-$RANDOM
      mkdir -p "$h"
      for f in "$d"/*; do [ "${f##*/}" = zenity ] || ln -s "$f" "$h/"; done
      d=$h
    fi
    newpath=${newpath:+$newpath:}$d
  done
  export PATH=$newpath
fi
if command -v zenity >/dev/null; then BOXES=zenity; SUFFIX=-zenity; else BOXES="SDL's own"; SUFFIX=; fi
echo "lifecycle: message boxes drawn by $BOXES"
export SDL_AUDIO_DRIVER=dummy
failed=0
fail() { echo "lifecycle: $1: FAIL: $2"; failed=$((failed + 1)); }
pass() { echo "lifecycle: $1: pass${2:+ ($2)}"; }

# A display of our own; sets DISPLAY and XVFB (its process).
display() {
  local f="$WORK/display-$RANDOM"
  Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$f" 2>/dev/null &
  XVFB=$!
  XVFBS+=("$XVFB")
  # Each case runs in a subshell, whose list the script's own cleanup never sees: the display goes with the case.
  trap 'kill "$XVFB" 2>/dev/null' EXIT
  for _ in $(seq 100); do [ -s "$f" ] && break; sleep 0.1; done
  export DISPLAY=":$(head -1 "$f")"
}

# The game's own window and a message box (a top-level window named Mosswood: SDL's own has no class, zenity's
# is of class zenity), by id.
game_window() { xwininfo -root -children 2>/dev/null | awk '/"Mosswood": \("mosswood"/{print $1; exit}'; }
message_box() { xwininfo -root -children 2>/dev/null | awk '/"Mosswood": \(\)/ || /"Mosswood": \("zenity"/{print $1; exit}'; }
wait_for() { for _ in $(seq "${2:-200}"); do eval "$1" && return 0; sleep 0.1; done; return 1; }
# Presses OK on the box as a player would (Return on the focused box).
press_ok() { xdotool windowfocus "$1" 2>/dev/null; xdotool key --window "$1" Return; }
gone() { ! kill -0 "$1" 2>/dev/null; }
# Every entry of a folder with its size and time, but the log the first copy goes on writing.
listing() { (cd "$1" && find . ! -name player.log -printf '%p %s %T@\n' | sort; head -1 player.log); }

# --- two copies on one data folder ---
(
  display
  data=$WORK/two
  "$BIN" --data-dir "$data" --lang en >"$WORK/first.out" 2>&1 &
  first=$!
  # A case that fails half way leaves no copy running.
  trap 'kill -KILL "$first" 2>/dev/null; kill "$XVFB" 2>/dev/null' EXIT
  wait_for '[ -n "$(game_window)" ]' || { echo "the first copy opened no window"; exit 1; }
  sleep 1
  before=$(listing "$data")
  for lang in en ja; do
    "$BIN" --data-dir "$data" --lang "$lang" >"$WORK/second-$lang.out" 2>&1 &
    second=$!
    wait_for '[ -n "$(message_box)" ]' || { echo "the second copy ($lang) showed no box"; exit 1; }
    sleep 1
    import -window root "$OUT/two-copies-$lang$SUFFIX.png"
    kill -0 "$second" 2>/dev/null || { echo "the box ($lang) did not stay up"; exit 1; }
    press_ok "$(message_box)"
    wait_for "gone $second" 50 || { echo "the second copy ($lang) did not exit after OK"; kill "$second"; exit 1; }
    wait "$second"; rc=$?
    [ "$rc" -eq 1 ] || { echo "the second copy ($lang) exited $rc, not 1"; exit 1; }
    grep -q "already running on the data folder" "$WORK/second-$lang.out" || { echo "the second copy ($lang) logged no reason"; cat "$WORK/second-$lang.out"; exit 1; }
  done
  # Ended while its box is up (a session closing), the second copy goes at once and takes its box with it.
  "$BIN" --data-dir "$data" --lang en >"$WORK/second-term.out" 2>&1 &
  second=$!
  wait_for '[ -n "$(message_box)" ]' || { echo "the second copy (SIGTERM) showed no box"; exit 1; }
  sleep 1
  kill -TERM "$second"
  wait_for "gone $second" 50 || { echo "the second copy ignored SIGTERM while its box was up"; kill -KILL "$second"; exit 1; }
  wait "$second"; rc=$?
  [ "$rc" -eq 1 ] || { echo "the second copy (SIGTERM) exited $rc, not 1"; exit 1; }
  wait_for '[ -z "$(message_box)" ]' 30 || { echo "the second copy left its box on screen"; import -window root "$OUT/box-left$SUFFIX.png"; exit 1; }
  [ "$before" = "$(listing "$data")" ] || { echo "the second copy changed the data folder"; diff <(echo "$before") <(listing "$data"); exit 1; }
  kill -0 "$first" || { echo "the first copy did not play on"; exit 1; }
  # The lock goes with the copy that held it, however it ends.
  kill -KILL "$first"; wait "$first" 2>/dev/null
  "$BIN" --data-dir "$data" --exit-after-first-frame >"$WORK/third.out" 2>&1 || { echo "after the first copy died the folder stayed locked"; cat "$WORK/third.out"; exit 1; }
  exit 0
) >"$WORK/two-copies.log" 2>&1 && pass two-copies "$BOXES box in English and Japanese, gone with SIGTERM, folder untouched" || { fail two-copies "$(cat "$WORK/two-copies.log")"; }

# --- a crash before the saved game is loaded ---
(
  display
  data=$WORK/crash
  mkdir -p "$data"
  cp "$SAVE" "$data/save.json"
  cp "$SAVE" "$data/save.json.bak"
  "$BIN" --data-dir "$data" --fail-on-first-frame >"$WORK/crash.out" 2>&1 &
  game=$!
  wait_for '[ -n "$(message_box)" ]' || { echo "no crash box"; cat "$WORK/crash.out"; exit 1; }
  sleep 1
  import -window root "$OUT/crash-before-load$SUFFIX.png"
  press_ok "$(message_box)"
  wait_for "gone $game" 100 || { echo "the game did not end after OK"; kill "$game"; exit 1; }
  wait "$game"; rc=$?
  [ "$rc" -eq 2 ] || { echo "exit $rc, not 2"; exit 1; }
  cmp -s "$SAVE" "$data/save.json" || { echo "save.json was written over"; exit 1; }
  cmp -s "$SAVE" "$data/save.json.bak" || { echo "the backup was written over"; exit 1; }
  grep -q "the saved game was left as it was" "$data/player.log" || { echo "the log does not say the save was left alone"; exit 1; }
  ! grep -q "The game was saved before closing" "$data/player.log" || { echo "the log claims a save"; exit 1; }
  exit 0
) >"$WORK/crash.log" 2>&1 && pass crash-before-load "save.json and its backup unchanged" || fail crash-before-load "$(cat "$WORK/crash.log")"

# --- signals: closed as the close button closes ---
(
  display
  set -m # so that a job started here does not ignore SIGQUIT, as a game started from a terminal does not
  sigs="TERM HUP"
  # A signal ignored by whoever started these tests is ignored by every program they start, the game included
  # (a background job of a script gets SIGINT and SIGQUIT ignored, and no shell can take that back): it is then
  # left out.
  ign=$(awk '/^SigIgn:/ { print $2 }' /proc/$$/status)
  if (( (16#$ign >> 1) & 1 )); then echo "INT left out: SIGINT is ignored where the tests run"; else sigs="$sigs INT"; fi
  if (( (16#$ign >> 2) & 1 )); then echo "QUIT left out: SIGQUIT is ignored where the tests run"; else sigs="$sigs QUIT"; fi
  for sig in $sigs; do
    data=$WORK/sig-$sig
    "$BIN" --data-dir "$data" >"$WORK/sig-$sig.out" 2>&1 &
    game=$!
    wait_for '[ -n "$(game_window)" ]' || { echo "$sig: no window"; exit 1; }
    sleep 1
    kill -"$sig" "$game"
    wait_for "gone $game" 100 || { echo "$sig: the game did not close"; kill -KILL "$game"; exit 1; }
    wait "$game"; rc=$?
    [ "$rc" -eq 0 ] || { echo "$sig: exit $rc, not 0"; exit 1; }
    grep -q "Mosswood closed: .*(SIG$sig)" "$data/player.log" || { echo "$sig: no closing line"; cat "$data/player.log"; exit 1; }
    [ -s "$data/window.json" ] || { echo "$sig: window.json not kept"; exit 1; }
    ! grep -q ERROR "$data/player.log" || { echo "$sig: errors logged"; grep ERROR "$data/player.log"; exit 1; }
  done
  exit 0
) >"$WORK/signals.log" 2>&1 && pass signals "SIGTERM, SIGHUP$(grep -q 'INT left out' "$WORK/signals.log" || echo ', SIGINT')$(grep -q 'QUIT left out' "$WORK/signals.log" || echo ', SIGQUIT')$(grep -q 'left out' "$WORK/signals.log" && echo ' (the rest are ignored where the tests run)')" || fail signals "$(cat "$WORK/signals.log")"

# --- the display lost under the game ---
(
  display
  data=$WORK/lost
  "$BIN" --data-dir "$data" >"$WORK/lost.out" 2>&1 &
  game=$!
  wait_for '[ -n "$(game_window)" ]' || { echo "no window"; exit 1; }
  sleep 1
  kill "$XVFB"
  wait_for "gone $game" 100 || { echo "the game did not end with its display"; kill -KILL "$game"; exit 1; }
  wait "$game"; rc=$?
  [ "$rc" -eq 0 ] || { echo "exit $rc, not 0"; cat "$WORK/lost.out"; exit 1; }
  [ "$(grep -c ERROR "$data/player.log")" -eq 1 ] && grep -q "ERROR The display went away" "$data/player.log" || { echo "not exactly one line for the lost display"; cat "$data/player.log"; exit 1; }
  [ "$(grep -c "display went away\|Mosswood closed" "$data/player.log")" -eq 1 ] || { echo "more than the one line for the lost display and the close"; cat "$data/player.log"; exit 1; }
  grep -q "ERROR The display went away.*Mosswood closed\.$" "$data/player.log" || { echo "the line does not say the game closed"; cat "$data/player.log"; exit 1; }
  [ -s "$data/window.json" ] || { echo "window.json not kept"; exit 1; }
  exit 0
) >"$WORK/lost.log" 2>&1 && pass display-lost "exit 0, one line" || fail display-lost "$(cat "$WORK/lost.log")"

# --- libraries planted in the working folder ---
(
  display
  plant=$WORK/plant
  mkdir -p "$plant"
  printf '#include <stdio.h>\n__attribute__((constructor)) static void mark(void) { FILE *f = fopen("%s/loaded", "a"); if (f) { fputs("planted library loaded\\n", f); fclose(f); } }\n' "$plant" >"$plant/mark.c"
  cc -shared -fPIC -o "$plant/mark.so" "$plant/mark.c" || { echo "cannot build the planted library (no C compiler?)"; exit 1; }
  for name in SDL3.so libSDL3.so libSkiaSharp.so SkiaSharp.so libHarfBuzzSharp.so libc.so; do cp "$plant/mark.so" "$plant/$name"; done
  (cd "$plant" && LD_LIBRARY_PATH=".::$plant" "$BIN" --data-dir "$WORK/plant-data" --exit-after-first-frame >"$WORK/plant.out" 2>&1) || { echo "the game did not start"; cat "$WORK/plant.out"; exit 1; }
  [ ! -e "$plant/loaded" ] || { echo "a planted library was loaded"; exit 1; }
  grep -q "First frame presented" "$WORK/plant.out" || { echo "no first frame"; exit 1; }
  exit 0
) >"$WORK/plant.log" 2>&1 && pass planted-libraries "none loaded" || fail planted-libraries "$(cat "$WORK/plant.log")"

# --- a time zone that cannot be read ---
(
  display
  for tz in /dev/zero :/dev/zero; do
    data=$WORK/tz-${tz//[:\/]/}
    TZ=$tz timeout 60 "$BIN" --data-dir "$data" --exit-after-first-frame >"$WORK/tz.out" 2>&1 || { echo "TZ=$tz: exit $?"; tail -5 "$WORK/tz.out"; exit 1; }
    grep -q "The time zone TZ=$tz is no time zone file that can be read; times are in UTC" "$data/player.log" || { echo "TZ=$tz: no line about the time zone"; exit 1; }
  done
  exit 0
) >"$WORK/tz.log" 2>&1 && pass bad-time-zone "UTC" || fail bad-time-zone "$(cat "$WORK/tz.log")"

# --- a renderer SDL does not have, a data home that is a file ---
(
  display
  data=$WORK/bogus
  SDL_RENDER_DRIVER=bogus timeout 60 "$BIN" --data-dir "$data" --exit-after-first-frame >"$WORK/bogus.out" 2>&1 || { echo "SDL_RENDER_DRIVER=bogus: exit $?"; tail -5 "$WORK/bogus.out"; exit 1; }
  grep -q "First frame presented" "$WORK/bogus.out" || { echo "SDL_RENDER_DRIVER=bogus: no first frame"; cat "$WORK/bogus.out"; exit 1; }
  [ "$(grep -c ERROR "$data/player.log")" -eq 1 ] && grep -q "ERROR SDL_RENDER_DRIVER=bogus names no renderer SDL has here .*; the game draws into the window itself" "$data/player.log" \
    || { echo "SDL_RENDER_DRIVER=bogus: not the one line"; cat "$data/player.log"; exit 1; }
  echo "not a folder" >"$WORK/data-home"
  XDG_DATA_HOME=$WORK/data-home timeout 60 "$BIN" --exit-after-first-frame >"$WORK/datahome.out" 2>&1 || { echo "XDG_DATA_HOME a file: exit $?"; tail -5 "$WORK/datahome.out"; exit 1; }
  grep -q "No folder for the game's data: $WORK/data-home is a file, where a folder for the game's data belongs" "$WORK/datahome.out" || { echo "XDG_DATA_HOME a file: no line saying so"; cat "$WORK/datahome.out"; exit 1; }
  ! grep -q "player.log\|Could not find a part of the path" "$WORK/datahome.out" || { echo "XDG_DATA_HOME a file: points at a log or says the system's words"; cat "$WORK/datahome.out"; exit 1; }
  [ "$(cat "$WORK/data-home")" = "not a folder" ] || { echo "XDG_DATA_HOME a file: the file was changed"; exit 1; }
  exit 0
) >"$WORK/odd-env.log" 2>&1 && pass odd-environment "SDL_RENDER_DRIVER=bogus drawn by the game, XDG_DATA_HOME a file is no folder" || fail odd-environment "$(cat "$WORK/odd-env.log")"

# --- too little memory allowed ---
if [ -e "$(dirname "$BIN")/mosswood.dll" ]; then
  echo "lifecycle: low-memory: skipped (a development build; give the player build's executable)"
else
  (
    display
    for kb in 131072 524288 786432; do
      out=$WORK/low-$kb.out
      # Now and then the runtime itself cannot reserve its memory, before any of the game runs: exit 255 and no
      # word, which no code of the game can change. Such a start is tried again; any other answer counts.
      for _ in 1 2 3; do
        (ulimit -v "$kb"; timeout 60 "$BIN" --data-dir "$WORK/low-$kb" >"$out" 2>&1); rc=$?
        [ "$rc" -eq 255 ] && [ ! -s "$out" ] || break
        echo "ulimit -v $kb: the runtime did not start (exit 255, no output); once more"
      done
      [ "$rc" -eq 1 ] || { echo "ulimit -v $kb: exit $rc, not 1"; cat "$out"; exit 1; }
      [ "$(wc -l <"$out")" -eq 1 ] && grep -q "^ERROR Mosswood cannot start: not enough memory allowed" "$out" || { echo "ulimit -v $kb: not one line saying why"; cat "$out"; exit 1; }
      [ ! -e "$WORK/low-$kb" ] || { echo "ulimit -v $kb: the data folder was made"; exit 1; }
    done
    exit 0
  ) >"$WORK/low.log" 2>&1 && pass low-memory "128, 512 and 768 MB" || fail low-memory "$(cat "$WORK/low.log")"
fi

echo "lifecycle: $failed failed (box screenshots in $OUT)"
[ "$failed" -eq 0 ]
