#!/usr/bin/env bash
# Faults of the machine and of the content, in the real window: each case starts the real executable on a
# broken copy of content/ (a missing or rubbish picture, sound, font or view, a font or sound that is a pipe, a
# sound that is only its header, a picture whose <use>s fan out ten levels), a data folder it cannot write, or a damaged save with a good backup, plays part of
# the walkthrough (the title to the first room) with real clicks, closes it, and checks that the game logged
# exactly one clear line for the fault (and nothing else) and saved what it could.
#   bash tests/window/faults.sh [path/to/mosswood]
set -euo pipefail

ROOT=$(cd "$(dirname "$0")/../.." && pwd)
BIN=${1:-$ROOT/src/Mosswood.Desktop/bin/Release/net10.0/mosswood}
PLAY="dotnet $ROOT/tests/window/WindowPlay/bin/Release/net10.0/WindowPlay.dll"
OUT=$ROOT/artifacts/window/faults
WORK=$(mktemp -d)
MOUNTS=()
cleanup() {
  for m in "${MOUNTS[@]}"; do umount "$m" 2>/dev/null || true; done
  rm -rf "$WORK"
}
trap cleanup EXIT
mkdir -p "$OUT"

# The title, the story, the forest path, the window, the letter slot and in: line 31 of the walkthrough.
UNTIL=$(grep -n '^expect room1$' "$ROOT/tests/walkthrough.txt" | head -1 | cut -d: -f1)

# A copy of the content with one thing broken by the given command (run inside the copy).
broken() {
  local name=$1; shift
  cp -r "$ROOT/content" "$WORK/$name"
  (cd "$WORK/$name" && eval "$*")
}

# A WAV with its header and no sound after it; an SVG of ten levels of ten <use>s (ten billion rectangles).
header_only_wav() { printf 'RIFF\044\0\0\0WAVEfmt \020\0\0\0\001\0\001\0\042\126\0\0\104\254\0\0\002\0\020\0data\0\0\0\0'; }
use_fan_out() {
  printf '<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><rect id="g0" width="1" height="1"/>'
  for i in $(seq 10); do printf '<g id="g%d">' "$i"; for _ in $(seq 10); do printf '<use href="#g%d"/>' $((i - 1)); done; printf '</g>'; done
  printf '<use href="#g10"/></svg>\n'
}

broken missing-picture 'rm pictures/scene1/bg.svg'
broken broken-picture 'head -c 3000 /dev/urandom > pictures/title/logo.svg'
broken missing-sound 'rm sounds/se1.wav'
broken broken-sound 'printf "RIFF....WAVEjunk" > sounds/bgm0.wav'
broken missing-font 'rm fonts/Mplus2-Regular.otf'
broken broken-font 'head -c 5000 /dev/urandom > fonts/Mplus2-Bold.otf'
broken broken-view 'printf "objects:\n  - name: [unclosed\n" > about/Item0.yaml'
broken pipe-font 'rm fonts/Mplus2-Bold.otf && mkfifo fonts/Mplus2-Bold.otf'
broken pipe-sound 'rm sounds/se1.wav && mkfifo sounds/se1.wav'
broken header-only-sound 'header_only_wav > sounds/se1.wav'
broken fan-out-picture 'use_fan_out > pictures/title/logo.svg'

declare -A ERR=(
  [missing-picture]="missing picture 'pictures/scene1/bg'"
  [broken-picture]="pictures/title/logo.svg"
  [missing-sound]="missing sound 'sounds/se1'"
  [broken-sound]="sounds/bgm0.wav"
  [missing-font]="Font Mplus2-Regular.otf is missing"
  [broken-font]="fonts/Mplus2-Bold.otf"
  [broken-view]="about/Item0.yaml:3: YAML syntax error"
  [pipe-font]="fonts/Mplus2-Bold.otf cannot be read: it is not a plain file"
  [pipe-sound]="sounds/se1.wav cannot be read: it is not a plain file"
  [header-only-sound]="sounds/se1.wav holds no sound, only its header"
  [fan-out-picture]="expands to more than 100000 elements"
)

pids=()
names=()
# The lint finds each broken copy's fault, with its file and line, and fails.
lint_failed=0
for name in missing-picture missing-sound broken-view; do
  if "$BIN" lint --content "$WORK/$name" >"$WORK/lint-$name.out" 2>&1; then
    echo "faults: lint passed the $name content"; lint_failed=1
  fi
done
grep -q "gameScenes/scene1.yaml:8: missing picture 'pictures/scene1/bg'" "$WORK/lint-missing-picture.out" || { echo "faults: lint did not name the missing picture"; lint_failed=1; }
grep -q "missing sound 'sounds/se1'" "$WORK/lint-missing-sound.out" || { echo "faults: lint did not name the missing sound"; lint_failed=1; }
grep -q "about/Item0.yaml:3: YAML syntax error" "$WORK/lint-broken-view.out" || { echo "faults: lint did not name the broken view"; lint_failed=1; }
[ "$lint_failed" -eq 0 ] && echo "faults: lint names each broken file and line"

# A missing picture is named twice: by the stage that wants it (file and line) and by the renderer.
EXTRA_missing_picture=(--expect-error "Picture 'pictures/scene1/bg' is missing")
for name in "${!ERR[@]}"; do
  extra=()
  [ "$name" = missing-picture ] && extra=("${EXTRA_missing_picture[@]}")
  $PLAY --bin "$BIN" --label "faults-$name" --out "$OUT/$name" --content "$WORK/$name" --until "$UNTIL" \
    --expect-error "${ERR[$name]}" "${extra[@]}" >"$WORK/$name.out" 2>&1 &
  pids+=($!); names+=("$name")
done

# A save that cannot be read, with the backup the previous start kept: the real game continues from the
# backup (LoadGame on its stage), moves the damaged file aside, and plays on from there.
(
  set -e
  $PLAY --bin "$BIN" --label faults-backup-made --out "$OUT/backup-made" --data-dir "$WORK/backup" --until "$UNTIL"
  cp "$WORK/backup/save.json" "$WORK/backup/save.json.bak"
  head -c 100 "$WORK/backup/save.json.bak" > "$WORK/backup/save.json"
  $PLAY --bin "$BIN" --label faults-backup-used --out "$OUT/backup-used" --data-dir "$WORK/backup" \
    --from $((UNTIL + 1)) --from-stage room1 --until $((UNTIL + 12)) --expect-error "continued from the backup"
  ls "$WORK/backup/"save.json.damaged-* >/dev/null || { echo "the damaged save was not kept aside"; exit 1; }
) >"$WORK/damaged-save.out" 2>&1 &
pids+=($!); names+=(damaged-save)

# Save files that once kept the game from ever starting again (one escaped character, a link to a device, a
# pipe) beside a good backup: the real game starts, continues from the backup on its stage and plays on. (The
# window settings are not read when the size is given, as these runs do; HardeningTests covers them.)
(
  set -e
  $PLAY --bin "$BIN" --label faults-brick-made --out "$OUT/brick-made" --data-dir "$WORK/brick-good" --until "$UNTIL"
  bp=(); kinds=(lone-surrogate dev-zero fifo)
  for kind in "${kinds[@]}"; do
    d="$WORK/brick-$kind"; mkdir -p "$d"
    case $kind in
      lone-surrogate) cp "$WORK/brick-good/save.json" "$d/save.json.bak"; printf '{"presentScene": "\\ud800scene2"}' > "$d/save.json" ;;
      dev-zero) cp "$WORK/brick-good/save.json" "$d/save.json.bak"; ln -s /dev/zero "$d/save.json" ;;
      fifo) cp "$WORK/brick-good/save.json" "$d/save.json.bak"; mkfifo "$d/save.json" ;;
    esac
    $PLAY --bin "$BIN" --label "faults-brick-$kind" --out "$OUT/brick-$kind" --data-dir "$d" \
      --from $((UNTIL + 1)) --from-stage room1 --until $((UNTIL + 12)) --expect-error "continued from the backup" >"$WORK/brick-$kind.out" 2>&1 &
    bp+=($!)
  done
  bad=0
  for i in "${!bp[@]}"; do
    if wait "${bp[$i]}"; then echo "  ${kinds[$i]}: the game started and played on"; else bad=1; echo "  ${kinds[$i]}: FAIL"; cat "$WORK/brick-${kinds[$i]}.out"; fi
  done
  # Each bad file is kept aside, and what the game saved since is a plain file.
  for kind in "${kinds[@]}"; do
    ls "$WORK/brick-$kind/"save.json.damaged-* >/dev/null 2>&1 || { echo "$kind: the bad save was not moved aside"; exit 1; }
    [ -f "$WORK/brick-$kind/save.json" ] && [ ! -L "$WORK/brick-$kind/save.json" ] || { echo "$kind: the game did not save a plain file"; exit 1; }
  done
  exit $bad
) >"$WORK/bricking-saves.out" 2>&1 &
pids+=($!); names+=(bricking-saves)

# The data folder: read-only, and full. These need a mount of their own (root, as CI runs).
if mkdir -p "$WORK/ro" "$WORK/full" && mount -t tmpfs -o size=256k tmpfs "$WORK/ro" 2>/dev/null; then
  MOUNTS+=("$WORK/ro")
  mount -o remount,ro "$WORK/ro"
  $PLAY --bin "$BIN" --label faults-readonly-data --out "$OUT/readonly-data" --data-dir "$WORK/ro" --until "$UNTIL" --no-save \
    --expect-error "Could not open the log file" --expect-error "Could not save the game" --expect-error "Could not keep the window's size and place" >"$WORK/readonly-data.out" 2>&1 &
  pids+=($!); names+=(readonly-data)
  mount -t tmpfs -o size=64k tmpfs "$WORK/full"
  MOUNTS+=("$WORK/full")
  head -c 1M /dev/zero > "$WORK/full/filler" 2>/dev/null || true
  $PLAY --bin "$BIN" --label faults-full-data --out "$OUT/full-data" --data-dir "$WORK/full" --until "$UNTIL" --no-save \
    --expect-error "Could not write the log file" --expect-error "Could not save the game" --expect-error "Could not keep the window's size and place" >"$WORK/full-data.out" 2>&1 &
  pids+=($!); names+=(full-data)
else
  echo "faults: cannot mount a tmpfs here; the read-only and full data folder cases are skipped (the headless tests cover them)"
fi

failed=0
for i in "${!pids[@]}"; do
  if wait "${pids[$i]}"; then
    grep -h 'logged as expected\|played on' "$WORK/${names[$i]}.out" | sed 's/^/  /' || true
    echo "faults: ${names[$i]}: pass"
  else
    failed=$((failed + 1))
    echo "faults: ${names[$i]}: FAIL"
    sed 's/^/  /' "$WORK/${names[$i]}.out"
  fi
done
failed=$((failed + lint_failed))
echo "faults: $(( ${#pids[@]} - failed + lint_failed )) passed, $failed failed"
[ "$failed" -eq 0 ]
