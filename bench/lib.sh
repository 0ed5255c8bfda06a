# Shared by the bench scripts: builds, a private Xvfb display, the game's and the floor's executables.
set -euo pipefail
ROOT=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
GAME_BUILD=$ROOT/src/Mosswood.Desktop/bin/Release/net10.0/mosswood
GAME_PUBLISHED=$ROOT/artifacts/publish/mosswood
FLOOR=$ROOT/bench/MinimalWindow/bin/Release/net10.0/MinimalWindow
WORK=$(mktemp -d)
XVFB_PID=""

bench_cleanup() { [ -n "$XVFB_PID" ] && kill "$XVFB_PID" 2>/dev/null; rm -rf "$WORK"; }
trap bench_cleanup EXIT

build_all() {
  dotnet build "$ROOT/src/Mosswood.Desktop" -c Release -nologo -v q >/dev/null
  dotnet build "$ROOT/bench/MinimalWindow" -c Release -nologo -v q >/dev/null
  # What a player gets: compiled ahead of time, content beside it.
  dotnet publish "$ROOT/src/Mosswood.Desktop" -c Release -r linux-x64 --self-contained false -o "$ROOT/artifacts/publish" -nologo -v q >/dev/null
}

start_display() {
  Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$WORK/display" 2>/dev/null &
  XVFB_PID=$!
  for _ in $(seq 100); do [ -s "$WORK/display" ] && break; sleep 0.1; done
  export DISPLAY=":$(head -1 "$WORK/display")"
  export SDL_AUDIO_DRIVER=dummy
}

median() { sort -n | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }

# CPU time of a process in nanoseconds, all threads including ended ones, as the kernel's ticks count it
# (10 ms each: a thread that wakes briefly is often charged a whole tick, so this overstates short wakes).
cpu_ns() { awk -v hz="$(getconf CLK_TCK)" '{printf "%.0f", ($14 + $15) * 1e9 / hz}' /proc/"$1"/stat; }

# Per-thread CPU time in nanoseconds from the scheduler ("tid ns" lines): exact, for threads alive then.
thread_ns() { for t in /proc/"$1"/task/*; do echo "${t##*/} $(cut -d' ' -f1 "$t/schedstat" 2>/dev/null)"; done | awk 'NF == 2' | sort; }
