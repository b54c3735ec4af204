#!/usr/bin/env bash
# Times the game's first frame against a bare Raylib window of the same size and flags, both built the same way
# (a plain Release build, and published as one precompiled file), one launch of each in turn: the game with a kept
# data folder and with a fresh one for every launch. Run under a display (xvfb-run). Programs given after LAUNCHES
# ("[NAME=VALUE ...] PROGRAM [ARGS]", another build of the game for instance) are timed in the same rounds.
# Usage: bench/first-frame.sh [DIR] [LAUNCHES] [PROGRAM ...]
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-/tmp/mergefield-first-frame}
launches=${2:-12}
shift $(( $# < 2 ? $# : 2 ))
mkdir -p "$out"

for project in src/Mergefield.Desktop bench/Mergefield.BareWindow; do
  name=$(basename "$project")
  dotnet build "$project" -c Release -v q -o "$out/build/$name" >/dev/null
  dotnet publish "$project" -c Release -r linux-x64 -v q -o "$out/published/$name" >/dev/null
done
dotnet build bench/Mergefield.Bench -c Release -v q >/dev/null

game="--frames 5 --stats --data-dir"
kept="$out/kept-data"
rm -rf "$kept"
"$out/build/Mergefield.Desktop/Mergefield" $game "$kept" >/dev/null # the profile exists from here on
dotnet bench/Mergefield.Bench/bin/Release/net10.0/Mergefield.Bench.dll first-frames "$launches" \
  "$out/build/Mergefield.BareWindow/Mergefield.BareWindow" \
  "$out/build/Mergefield.Desktop/Mergefield $game $kept" \
  "$out/build/Mergefield.Desktop/Mergefield $game {fresh}" \
  "$out/published/Mergefield.BareWindow/Mergefield.BareWindow" \
  "$out/published/Mergefield.Desktop/Mergefield $game $kept" \
  "$out/published/Mergefield.Desktop/Mergefield $game {fresh}" \
  "$@"
