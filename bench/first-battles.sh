#!/usr/bin/env bash
# Publishes the first-battle probe the ways worth comparing (a plain build, the published single file with and
# without precompiled code, precompiled framework-dependent files, one composite image with the framework) into DIR
# and times the first battle of each in fresh processes, one launch of each in turn, with the runtime settings tried,
# and the published file's start and look at the board in real time with and without the desktop's battle warm-up,
# and with the runtime's default delay before it counts calls (-p:TierUpAtOnce=false).
# Usage: bench/first-battles.sh [DIR] [LAUNCHES]
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-/tmp/mergefield-first-battles}
launches=${2:-6}
probe=bench/Mergefield.FirstBattleProbe
mkdir -p "$out"

publish() { # name, extra publish options...
  local name=$1; shift
  # Each variant is compiled afresh: precompiled files left in obj/ by another variant would be reused.
  rm -rf "$probe/obj/Release/net10.0/linux-x64" "${out:?}/$name"
  dotnet publish "$probe" -c Release -r linux-x64 -o "$out/$name" -v q "$@" >/dev/null
}
dotnet build "$probe" -c Release -v q >/dev/null
rm -rf "${out:?}/jit" && cp -r "$probe/bin/Release/net10.0" "$out/jit"
publish single-file
publish single-file-jit -p:PublishReadyToRun=false
publish single-file-delayed -p:TierUpAtOnce=false
publish framework-dependent -p:SelfContained=false -p:PublishSingleFile=false
publish composite -p:PublishReadyToRunComposite=true -p:PublishSingleFile=false
rm -rf "$probe/obj/Release/net10.0/linux-x64"
dotnet build bench/Mergefield.Bench -c Release -v q >/dev/null

jit="$out/jit/Mergefield.FirstBattleProbe.dll"
r2r="$out/single-file/Mergefield.FirstBattleProbe"
delayed="$out/single-file-delayed/Mergefield.FirstBattleProbe"
dotnet bench/Mergefield.Bench/bin/Release/net10.0/Mergefield.Bench.dll first-battles "$launches" \
  "$jit" "DOTNET_TieredPGO=0 $jit" "DOTNET_TC_QuickJitForLoops=0 $jit" "DOTNET_TC_OnStackReplacement=0 $jit" \
  "DOTNET_TC_QuickJit=0 $jit" "DOTNET_TieredCompilation=0 $jit" "$jit --warm-up" \
  "$out/single-file-jit/Mergefield.FirstBattleProbe" \
  "$r2r" "DOTNET_TieredPGO=0 $r2r" "DOTNET_TC_QuickJit=0 $r2r" "DOTNET_TieredCompilation=0 $r2r" "$r2r --warm-up" "$r2r --look 1" \
  "$out/framework-dependent/Mergefield.FirstBattleProbe.dll" "$out/composite/Mergefield.FirstBattleProbe" \
  "$r2r --real-time" "$r2r --real-time --warm-battles 12" "$r2r --real-time --look 1" "$r2r --real-time --look 1 --warm-battles 12" \
  "$r2r --real-time --look 3" "$r2r --real-time --look 3 --warm-battles 12" \
  "$delayed" "$delayed --real-time --warm-battles 12" "$delayed --real-time --look 1 --warm-battles 12" \
  "$delayed --real-time --look 3 --warm-battles 12"
