#!/usr/bin/env bash
# Memory under random clicking: the player build in the real window, fed a random player's clicks by xdotool
# (mostly on what the layout report says can be tapped now, some anywhere in the window, a few held presses and
# keys) for MINUTES minutes, its resident memory sampled every 10 s. Fails when it ends more than 10 MB above
# where it was after the first minute, or when the game stops before the end.
# --keys: a player at the keyboard as much as the mouse: half the actions are keys (the settings, hint and how-to
# keys, the focus ring, slots, Escape, F12's screenshots), the settings window opened every few seconds and its
# language, text-size and sound buttons clicked, so what they make (texts laid out anew, screenshots, adverts)
# must be let go again.
#   bash bench/soak.sh [--display N] [--keys] [minutes] [seed] [pause]
#     minutes: 20 unless given; seed: 1; pause: the longest rest between clicks in tenths of a second (3; 0 clicks
#     as fast as xdotool can)
source "$(dirname "$0")/lib.sh"
KEYS_MODE=
kept=()
for a in ${ARGS[@]+"${ARGS[@]}"}; do if [ "$a" = --keys ]; then KEYS_MODE=1; else kept+=("$a"); fi; done
ARGS=(${kept[@]+"${kept[@]}"})
MINUTES=${ARGS[0]:-20}
SEED=${ARGS[1]:-1}
PAUSE=${ARGS[2]:-3}
TARGET_MB=10
build_all
start_display
RANDOM=$SEED
start_at_title 1 --log-memory
wid=$(xdotool search --onlyvisible --name '^Mosswood$' | tail -1)
[ -n "$wid" ] || { echo "soak: no window titled Mosswood" >&2; exit 1; }
read -r W H < <(jq -r '"\(.window.width) \(.window.height)"' "$WORK/layout.json")
rss_mb() { awk '/^VmRSS/ {printf "%.1f", $2 / 1000}' /proc/"$GAME_PID"/status; }
: >"$WORK/samples"
start=$(date +%s)
end=$((start + MINUTES * 60))
next_sample=$start
clicks=0
while [ "$(date +%s)" -lt "$end" ]; do
  kill -0 "$GAME_PID" 2>/dev/null || { echo "soak: the game stopped after $clicks clicks:" >&2; tail -20 "$WORK/game.log" >&2; exit 1; }
  now=$(date +%s)
  if [ "$now" -ge "$next_sample" ]; then
    echo "$((now - start)) $(rss_mb)" >>"$WORK/samples"
    next_sample=$((next_sample + 10))
  fi
  # Whatever can be tapped now, bar the quit button (a player who quits ends the soak).
  mapfile -t points < <(jq -r '.objects[] | select(.name | test("quit"; "i") | not) | "\(.point[0]) \(.point[1])"' "$WORK/layout.json" 2>/dev/null || true)
  if [ "${#points[@]}" -gt 0 ] && [ $((RANDOM % 10)) -lt 7 ]; then
    read -r x y <<<"${points[RANDOM % ${#points[@]}]}"
  else
    x=$((RANDOM % W)); y=$((RANDOM % H))
    # Anywhere but on a quit button.
    jq -e --argjson x "$x" --argjson y "$y" '[.objects[] | select(.name | test("quit"; "i")) | .rect
      | select($x >= .[0] - 4 and $x <= .[0] + .[2] + 4 and $y >= .[1] - 4 and $y <= .[1] + .[3] + 4)] | length == 0' \
      "$WORK/layout.json" >/dev/null 2>&1 || continue
  fi
  roll=$((RANDOM % 20))
  if [ -n "$KEYS_MODE" ] && [ "$roll" -ge 10 ]; then
    # The settings key most often (the window's buttons are then what the layout offers), then the rest.
    keys=(s s s h F1 F12 Tab Tab Return Return Escape Escape space Left Right Up Down 1 2 3 0)
    xdotool key --window "$wid" "${keys[RANDOM % ${#keys[@]}]}" 2>/dev/null || true
  elif [ "$roll" -eq 0 ]; then
    # Now and then a key a player reaches for: the focus ring, its button, a way back.
    keys=(Tab Return Escape space Left Right Up Down)
    xdotool key --window "$wid" "${keys[RANDOM % ${#keys[@]}]}" 2>/dev/null || true
  elif [ "$roll" -eq 1 ]; then
    # A press held a while, and let go elsewhere now and then.
    xdotool mousemove --window "$wid" "${x%.*}" "${y%.*}" mousedown 1 sleep 0.$((RANDOM % 8 + 1)) \
      mousemove --window "$wid" $((${x%.*} + RANDOM % 20)) $((${y%.*} + RANDOM % 20)) mouseup 1 2>/dev/null || true
  else
    xdotool mousemove --window "$wid" "${x%.*}" "${y%.*}" click 1 2>/dev/null || true
  fi
  clicks=$((clicks + 1))
  [ "$PAUSE" -gt 0 ] && sleep "$(awk -v t=$((RANDOM % PAUSE)) 'BEGIN {print t / 10}')"
done
echo "$(( $(date +%s) - start )) $(rss_mb)" >>"$WORK/samples"
kill "$GAME_PID"; wait "$GAME_PID" 2>/dev/null || true
first=$(awk '$1 >= 60 {print $2; exit}' "$WORK/samples")
last=$(tail -1 "$WORK/samples" | cut -d' ' -f2)
peak=$(cut -d' ' -f2 "$WORK/samples" | sort -n | tail -1)
grow=$(awk -v a="$last" -v b="$first" 'BEGIN {printf "%.1f", a - b}')
echo "resident memory under $clicks random ${KEYS_MODE:+keys and }clicks over $MINUTES min (MB, every minute):"
awk 'NR == 1 || $1 % 60 < 10 {printf "  %3d min  %s\n", $1 / 60, $2}' "$WORK/samples"
echo "  after the first minute $first, at the end $last (+$grow; target <= +$TARGET_MB), peak $peak"
[ -n "${SOAK_SAMPLES:-}" ] && cp "$WORK/samples" "$SOAK_SAMPLES"
# What the game said it holds (--log-memory), first and last.
grep -i "memory" "$WORK/game.log" | sed -n '1p;$p' | sed 's/^/  game: /'
[ -n "${SOAK_LOG:-}" ] && cp "$WORK/game.log" "$SOAK_LOG"
check "$grow" "$TARGET_MB" || { echo "soak: FAIL: grew $grow MB after the first minute"; exit 1; }
echo "soak: PASS"
