#!/usr/bin/env bash
# player-build.sh — the Linux package as a player gets it, on a machine without .NET:
# tools/release.sh linux-x64 builds it, check-package.sh checks what is in it, and it is unpacked into
# artifacts/player/. Run through tests/release/without-dotnet (empty environment, no dotnet on PATH,
# DOTNET_ROOT unset, .NET's folders hidden by an empty mount), it prints its version, lints its content,
# shows every screen and stage (--tour) with no error, and under Xvfb shows the title and plays into the first room with real clicks (the walkthrough up to the
# small brass key in room 1), closes with Ctrl+Q (exit 0, the stage saved, no error logged), and passes the
# smoke test. Prints the executable to give the window tests: MOSSWOOD_PLAYER=... tests/release/without-dotnet.
set -euo pipefail
ROOT=$(cd "$(dirname "$0")/../.." && pwd)
cd "$ROOT"
fail() { echo "player-build: FAIL: $*" >&2; exit 1; }

bash tools/release.sh linux-x64
version=$(dotnet msbuild src/Mosswood.Desktop -nologo -getProperty:Version)
archive=dist/mosswood-$version-linux-x64.tar.gz
bash tests/release/check-package.sh "$archive"
rm -rf artifacts/player
mkdir -p artifacts/player
tar -C artifacts/player -xzf "$archive"
export MOSSWOOD_PLAYER=$ROOT/artifacts/player/mosswood-$version-linux-x64/mosswood
run=$ROOT/tests/release/without-dotnet

[ "$($run --version)" = "$version" ] || fail "--version does not say $version"
$run lint || fail "lint of the packaged content"
# Every screen and stage once (--tour), on a display of its own: nothing logged as an error.
xvfb_out=$(mktemp)
Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$xvfb_out" 2>/dev/null &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true; rm -f "$xvfb_out"' EXIT
for _ in $(seq 100); do [ -s "$xvfb_out" ] && break; sleep 0.1; done
tour_data=$(mktemp -d)
DISPLAY=:$(head -1 "$xvfb_out") SDL_AUDIO_DRIVER=dummy $run --tour --data-dir "$tour_data" >artifacts/player/tour.log 2>&1 || fail "--tour exited with $?"
grep -q 'Tour done' artifacts/player/tour.log || fail "--tour did not finish"
if grep 'ERROR' artifacts/player/tour.log | grep -v XDG_RUNTIME_DIR; then fail "--tour logged errors"; fi
rm -rf "$tour_data"
kill $xvfb 2>/dev/null || true
grep -o 'Tour done.*' artifacts/player/tour.log

until=$(grep -n '^tap Item2 ' tests/walkthrough.txt | cut -d: -f1)
dotnet tests/window/WindowPlay/bin/Release/net10.0/WindowPlay.dll --bin "$run" --until $((until + 1)) --label player-first-room \
  --out artifacts/window/player-first-room || fail "the title and the first room"
bash tests/smoke/window-smoke.sh "$run" || fail "the smoke test"
echo "player-build: PASS: $archive without .NET: version, lint, tour, the title and the first room, smoke"
