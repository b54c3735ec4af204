#!/usr/bin/env bash
# Times the full-board battle frame (bench/Mergefield.Bench battle-frames) of this tree against another commit's
# renderer (main unless told), in turns, at each window size, under a virtual screen of 1920x1080: the other commit
# is copied to DIR/before and built with this tree's benchmark. Shots of the 40th battle frame go to DIR/shots-*.
# FRAMES=N in the environment cuts each battle at N frames (a whole battle is ~1,300), for timing on a busy machine.
# Usage: bench/battle-frames.sh [DIR] [PAIRS] [COMMIT] [SIZES...]
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-/tmp/mergefield-battle-frames}
pairs=${2:-3}
commit=${3:-main}
shift $(( $# < 3 ? $# : 3 ))
sizes=("${@:-1920x1080 540x960}")
sizes=(${sizes[@]})
mkdir -p "$out"

rm -rf "$out/before"
mkdir -p "$out/before"
git archive "$commit" | tar -x -C "$out/before"
cp bench/Mergefield.Bench/BattleFrames.cs bench/Mergefield.Bench/Program.cs "$out/before/bench/Mergefield.Bench/"
# A commit from before the edge smoothing has no setting to leave it out.
grep -q SmoothEdges "$out/before/src/Mergefield.Desktop/Rendering/RenderSettings.cs" ||
  sed -i 's|: RenderSettings.Light with { SmoothEdges = false }; // smoothing|: RenderSettings.Light;|' "$out/before/bench/Mergefield.Bench/BattleFrames.cs"
grep -q WorldPixels "$out/before/src/Mergefield.Desktop/Rendering/RenderSettings.cs" ||
  sed -i '/\/\/ world pixels$/d' "$out/before/bench/Mergefield.Bench/BattleFrames.cs"
dotnet build "$out/before/bench/Mergefield.Bench" -c Release -v q -o "$out/build/before" >/dev/null
dotnet build bench/Mergefield.Bench -c Release -v q -o "$out/build/after" >/dev/null

for ((p = 1; p <= pairs; p++)); do
  for size in "${sizes[@]}"; do
    for which in before after; do
      echo "== pair $p, $size, $which"
      # The game's runtime settings (RuntimeSettings.props), which the benchmark project does not import.
      DOTNET_gcServer=1 DOTNET_TC_CallCountingDelayMs=0 xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "$out/build/$which/Mergefield.Bench.dll" battle-frames "$size" 50 "$out/shots-$which" "${FRAMES:-0}"
    done
  done
done
