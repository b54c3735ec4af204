#!/usr/bin/env bash
# Remakes the README's screenshots with the game's own --frames N --screenshot, on a virtual screen: the board of a
# level-8 profile, and the same level 240 steps after FIGHT was pressed (the hidden --fight-at), both seeded.
set -euo pipefail
cd "$(dirname "$0")/../.."
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
dotnet build src/Mergefield.Desktop -c Release -v q >/dev/null
game=src/Mergefield.Desktop/bin/Release/net10.0/Mergefield
for shot in board battle; do
  dotnet run docs/images/level-eight-profile.cs "$tmp/$shot"
done
screen=(xvfb-run -a -s "-screen 0 1280x1024x24")
"${screen[@]}" "$game" --data-dir "$tmp/board" --seed 7 --window-size 540x960 --frames 300 --screenshot docs/images/board.png
"${screen[@]}" "$game" --data-dir "$tmp/battle" --seed 7 --window-size 540x960 --fight-at 240 --frames 480 --screenshot docs/images/battle.png
