#!/usr/bin/env bash
# Runs every test. The window and mouse tests run the real program on a virtual screen: they need Xvfb, xdotool
# (the real mouse), the X DAMAGE library (counting drawn frames), Mesa's software GL and ALSA's library. Missing
# ones are installed when this runs as root (or with password-less sudo); otherwise it stops and says what to install.
# Extra arguments go to `dotnet test` (for example --filter).
set -uo pipefail
cd "$(dirname "$0")"

command -v dotnet >/dev/null 2>&1 || { echo "test.sh: the .NET 10 SDK is needed (dotnet not found)" >&2; exit 1; }

missing=()
command -v xvfb-run >/dev/null 2>&1 || missing+=(xvfb xauth)
command -v xdotool >/dev/null 2>&1 || missing+=(xdotool)
if command -v dpkg >/dev/null 2>&1; then
  # The game's run-time libraries (the README's prerequisites line) and the X DAMAGE library of the frame counter.
  for pkg in libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6 libgl1 libgl1-mesa-dri libasound2 libxdamage1; do
    dpkg -s "$pkg" >/dev/null 2>&1 || missing+=("$pkg")
  done
fi

if [ ${#missing[@]} -gt 0 ]; then
  install="apt-get install -y ${missing[*]}"
  if [ "$(id -u)" -eq 0 ]; then sudo=(); elif sudo -n true 2>/dev/null; then sudo=(sudo -n); else sudo=(none); fi
  if [ "${sudo[0]:-}" = none ] || ! command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: the window tests need: ${missing[*]}" >&2
    echo "         install them first, on Debian or Ubuntu: sudo $install" >&2
    exit 1
  fi
  echo "installing: ${missing[*]}"
  if ! ("${sudo[@]}" apt-get update -qq && DEBIAN_FRONTEND=noninteractive "${sudo[@]}" apt-get install -y -qq "${missing[@]}") >/tmp/mergefield-apt.log 2>&1; then
    echo "test.sh: installing failed (see /tmp/mergefield-apt.log); try: sudo $install" >&2
    tail -20 /tmp/mergefield-apt.log >&2
    exit 1
  fi
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
# -noreset: by default Xvfb resets itself whenever its last client disconnects, and a window opened during the reset
# fails with "Failed to open display"; between two window tests there is often no client at all.
# -m:1 runs the test projects one after another, so only one of them drives the virtual screen at a time.
exec xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet test Mergefield.sln -m:1 "$@"
