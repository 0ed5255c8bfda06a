# Shared by the bench scripts: the player build and the floor, both Native AOT; a display; helpers.
#   --display N   use the running X display :N (else a private Xvfb is started with -displayfd)
#   MOSSWOOD_PLAYER=path/to/mosswood   measure that player build instead of publishing one
set -euo pipefail
ROOT=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
PLAYER=${MOSSWOOD_PLAYER:-$ROOT/artifacts/bench/player/mosswood}
FLOOR=$ROOT/artifacts/bench/floor/MinimalWindow
WORK=$(mktemp -d)
XVFB_PID=""
DISPLAY_ARG=""
ARGS=()
while [ $# -gt 0 ]; do
  case $1 in
    --display) DISPLAY_ARG=${2#:}; shift 2 ;;
    *) ARGS+=("$1"); shift ;;
  esac
done

bench_cleanup() { [ -n "$XVFB_PID" ] && kill "$XVFB_PID" 2>/dev/null; rm -rf "$WORK"; }
trap bench_cleanup EXIT

# The player build as tools/release.sh makes it, and the bare window compiled the same way (Native AOT), so
# that their ratio compares the game's own work and not two ways of compiling.
# Two scripts started together would publish into the same folders at once: one waits for the other.
build_all() {
  mkdir -p "$ROOT/artifacts/bench"
  exec 9>"$ROOT/artifacts/bench/.build-lock"
  flock 9
  if [ -z "${MOSSWOOD_PLAYER:-}" ]; then
    dotnet publish "$ROOT/src/Mosswood.Desktop" -c Release -r linux-x64 -o "$ROOT/artifacts/bench/player" -nologo -v q >"$WORK/build.log" ||
      { echo "bench: the player build failed:" >&2; cat "$WORK/build.log" >&2; exit 1; }
  fi
  dotnet publish "$ROOT/bench/MinimalWindow" -c Release -r linux-x64 -p:PublishAot=true -o "$ROOT/artifacts/bench/floor" -nologo -v q >"$WORK/build.log" ||
    { echo "bench: the bare window's build failed:" >&2; cat "$WORK/build.log" >&2; exit 1; }
  flock -u 9
}

start_display() {
  if [ -n "$DISPLAY_ARG" ]; then
    export DISPLAY=":$DISPLAY_ARG"
  else
    Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$WORK/display" 2>/dev/null &
    XVFB_PID=$!
    for _ in $(seq 100); do [ -s "$WORK/display" ] && break; sleep 0.1; done
    export DISPLAY=":$(head -1 "$WORK/display")"
  fi
  export SDL_AUDIO_DRIVER=dummy
}

median() { sort -n | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }

# Starts the player build in the background on a fresh data folder and waits until it shows the title (its
# layout report names the screen) and a further SETTLE seconds; sets GAME_PID.
start_at_title() {
  local settle=$1; shift
  rm -rf "$WORK/data" "$WORK/layout.json"
  "$PLAYER" --data-dir "$WORK/data" --report-layout "$WORK/layout.json" "$@" >"$WORK/game.log" 2>&1 &
  GAME_PID=$!
  for _ in $(seq 300); do
    grep -q '"screen": "Title"' "$WORK/layout.json" 2>/dev/null && break
    kill -0 "$GAME_PID" 2>/dev/null || { echo "bench: the game exited before the title:" >&2; cat "$WORK/game.log" >&2; exit 1; }
    sleep 0.1
  done
  grep -q '"screen": "Title"' "$WORK/layout.json" || { echo "bench: no title within 30 s" >&2; exit 1; }
  sleep "$settle"
}

rss_mib() { awk '/^VmRSS/ {printf "%.1f", $2 / 1024}' /proc/"$1"/status; }

# Per-thread CPU time in nanoseconds from the scheduler ("tid ns" lines): exact, for threads alive then.
thread_ns() { for t in /proc/"$1"/task/*; do echo "${t##*/} $(cut -d' ' -f1 "$t/schedstat" 2>/dev/null)"; done | awk 'NF == 2' | sort; }

# "FIGURE TARGET": exit 1 (after printing) when FIGURE is over TARGET.
check() { awk -v f="$1" -v t="$2" 'BEGIN {exit !(f <= t)}'; }

# Where a process's resident memory lies, in MiB by kind of mapping ("kind MiB" lines): the program's own code
# and data, Skia, SDL, Mesa's software OpenGL, fonts, the C heap, other anonymous memory (the managed heap,
# large pictures and pixel buffers), and the rest.
rss_by_kind() {
  awk '/^[0-9a-f]+-[0-9a-f]+ / {n = $6; k = "other libraries"
         if (n == "") k = "anonymous (managed heap, large buffers)"
         else if (n == "[heap]") k = "C heap"
         else if (n ~ /\/(mosswood|MinimalWindow)$/) k = "program code and data"
         else if (n ~ /Skia|HarfBuzz/) k = "Skia and HarfBuzz"
         else if (n ~ /SDL3/) k = "SDL"
         else if (n ~ /LLVM|dri|libGL|mesa|libgallium|libz3/) k = "Mesa software OpenGL"
         else if (n ~ /\.(otf|ttf)$/) k = "fonts"
         else if (n ~ /^\[|SYSV/) k = "other anonymous and shared"}
       /^Rss:/ {r[k] += $2}
       END {for (k in r) printf "%s\t%.1f\n", k, r[k] / 1024}' /proc/"$1"/smaps | sort
}
