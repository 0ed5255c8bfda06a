#!/usr/bin/env bash
# Draws every colour clue and its lock (ColourCueTests, both languages) and shows each as a colour-blind
# player sees it: a strip of five, as drawn | deuteranopia | protanopia | tritanopia | greyscale (the
# simulation matrices of Machado, Oliveira and Fernandes 2009 at full severity, applied in linear RGB with
# ImageMagick). The clues include the lit lamps and the grown flowers.
# Look at the strips: the pieces of each clue must still tell apart, by their letters, where the colours do not.
#   bash tests/colour-cues.sh [OUT]        (default artifacts/colour-cues)
set -euo pipefail
ROOT=$(cd "$(dirname "$0")/.." && pwd)
OUT=${1:-$ROOT/artifacts/colour-cues}
rm -rf "$OUT"
mkdir -p "$OUT/strips"
MOSSWOOD_COLOURCUES=$OUT dotnet test "$ROOT/tests/Mosswood.Desktop.Tests" -c Release --filter ColourCueTests >/dev/null

DEUTAN="0.367322 0.860646 -0.227968  0.280085 0.672501 0.047413  -0.011820 0.042940 0.968881"
PROTAN="0.152286 1.052583 -0.204868  0.114503 0.786281 0.099216  -0.003882 -0.048116 1.051998"
TRITAN="1.255528 -0.076749 -0.178779  -0.078411 0.930809 0.147602  0.004733 0.691367 0.303900"
simulate() { convert "$1" -colorspace RGB -color-matrix "$2" -colorspace sRGB -resize 960x "$3"; }

for f in "$OUT"/*.png; do
  name=$(basename "$f" .png)
  tmp=$(mktemp -d)
  convert "$f" -resize 960x "$tmp/a.png"
  simulate "$f" "$DEUTAN" "$tmp/d.png"
  simulate "$f" "$PROTAN" "$tmp/p.png"
  simulate "$f" "$TRITAN" "$tmp/t.png"
  convert "$f" -colorspace Gray -resize 960x "$tmp/g.png"
  montage "$tmp/a.png" "$tmp/d.png" "$tmp/p.png" "$tmp/t.png" "$tmp/g.png" -tile 5x1 -geometry +4+4 "$OUT/strips/$name.png"
  rm -rf "$tmp"
done
echo "colour cues: $(ls "$OUT/strips" | wc -l) strips (as drawn | deuteranopia | protanopia | tritanopia | greyscale) in $OUT/strips"
