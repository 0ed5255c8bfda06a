#!/usr/bin/env bash
# Every real-window check at once, each on its own Xvfb display: the whole walkthrough at three window sizes
# (closed with Ctrl+Q and continued in every room at 1280x720, killed with SIGKILL and continued in every
# room at 1000x700 letterboxed, straight through at 1920x1080 fullscreen, straight through under openbox with
# every click counted once, and straight through at 1000x700 through an SDL renderer's texture, as on Wayland
# and macOS), the whole game with a gamepad alone (tests/window/pad-play.sh, at 1280x800; the first rooms at
# 2560x1080), the notebook and the cleared mark (tests/window/notebook-play.sh), the faults of tests/window/faults.sh, and the start and end cases of tests/window/lifecycle.sh
# (two copies, a crash before load, signals, the display lost), with zenity's boxes and SDL's own when zenity
# is installed.
# MOSSWOOD_WINDOW_FULL=1 adds the rest of the matrix: the other way of quitting at each size, the Japanese
# texts, and more odd sizes.
#   bash tests/window/run-all.sh [path/to/mosswood]
set -uo pipefail

ROOT=$(cd "$(dirname "$0")/../.." && pwd)
BIN=${1:-$ROOT/src/Mosswood.Desktop/bin/Release/net10.0/mosswood}
PLAY=$ROOT/tests/window/WindowPlay/bin/Release/net10.0/WindowPlay.dll
LOGS=$(mktemp -d)
trap 'rm -rf "$LOGS"' EXIT

runs=(
  "--size 1280x720 --interrupt close"
  "--size 1000x700 --interrupt kill"
  "--size 1920x1080 --fullscreen"
  # Under a window manager, where an instant click once arrived twice: every click must count once.
  "--size 1280x720 --window-manager openbox"
)
if [ "${MOSSWOOD_WINDOW_FULL:-}" = 1 ]; then
  runs+=(
    "--size 1280x720 --interrupt kill"
    "--size 1000x700 --interrupt close"
    "--size 1920x1080 --fullscreen --interrupt close"
    "--size 1280x720 --lang ja --label 1280x720-ja"
    "--size 800x600 --interrupt kill"
    "--size 2560x1080"
  )
fi

pids=()
for i in "${!runs[@]}"; do
  # shellcheck disable=SC2086
  dotnet "$PLAY" --bin "$BIN" ${runs[$i]} >"$LOGS/run-$i.out" 2>&1 &
  pids+=($!)
done
# Through an SDL renderer and its texture, as the game presents on Wayland and macOS, letterboxed.
SDL_RENDER_DRIVER=opengl dotnet "$PLAY" --bin "$BIN" --size 1000x700 --label 1000x700-renderer >"$LOGS/run-renderer.out" 2>&1 &
renderer=$!
bash "$ROOT/tests/window/faults.sh" "$BIN" >"$LOGS/faults.out" 2>&1 &
faults=$!
bash "$ROOT/tests/window/lifecycle.sh" "$BIN" >"$LOGS/lifecycle.out" 2>&1 &
lifecycle=$!
# Players meet SDL's own boxes and, on desktops with zenity, zenity's: with zenity installed the cases run once
# more with it hidden.
lifecycle_bare=
if command -v zenity >/dev/null; then
  bash "$ROOT/tests/window/lifecycle.sh" --without-zenity "$BIN" >"$LOGS/lifecycle-bare.out" 2>&1 &
  lifecycle_bare=$!
fi
# The whole game with a gamepad alone at a handheld's 1280x800; at 21:9 under a window manager, the first rooms
# (to the chest's lock and its key: walkthrough line 57), which keeps the run's time down.
bash "$ROOT/tests/window/pad-play.sh" "$BIN" 1280x800 >"$LOGS/pad-0.out" 2>&1 &
pads=($!)
PAD_UNTIL=57 bash "$ROOT/tests/window/pad-play.sh" "$BIN" 2560x1080 --window-manager >"$LOGS/pad-1.out" 2>&1 &
pads+=($!)
bash "$ROOT/tests/window/notebook-play.sh" "$BIN" 1280x720 >"$LOGS/notebook.out" 2>&1 &
notebook=$!

failed=0
for i in "${!pids[@]}"; do
  wait "${pids[$i]}" || failed=$((failed + 1))
  cat "$LOGS/run-$i.out"
done
wait "$renderer" || failed=$((failed + 1))
cat "$LOGS/run-renderer.out"
wait "$faults" || failed=$((failed + 1))
cat "$LOGS/faults.out"
wait "$lifecycle" || failed=$((failed + 1))
cat "$LOGS/lifecycle.out"
if [ -n "$lifecycle_bare" ]; then
  wait "$lifecycle_bare" || failed=$((failed + 1))
  cat "$LOGS/lifecycle-bare.out"
fi
for i in "${!pads[@]}"; do
  wait "${pads[$i]}" || failed=$((failed + 1))
  cat "$LOGS/pad-$i.out"
done
wait "$notebook" || failed=$((failed + 1))
cat "$LOGS/notebook.out"
echo "window: $((${#runs[@]} + 1)) playthroughs (one through an SDL renderer), two with the gamepad (one to the ending), the notebook, the faults and the start and end cases; $failed failed (screenshots in artifacts/window/)"
[ "$failed" -eq 0 ]
