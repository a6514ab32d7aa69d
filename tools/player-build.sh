#!/usr/bin/env bash
# Makes the player build (NativeAOT, self-contained) in out/player/ when it is missing or older
# than the sources or the art; otherwise leaves it as it is. Needs clang and zlib1g-dev.
# Used by play.sh, install.sh and package.sh.
# Usage: bash tools/player-build.sh
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."

out=out/player
bin="$out/pimbo-jigsaw"
if [ ! -x "$bin" ] || [ -n "$(find src assets Directory.Build.props \( -name bin -o -name obj \) -prune -o -newer "$bin" -print -quit)" ]; then
  echo "building the player build in $out (once; later runs reuse it)" >&2
  # A fresh folder: files an older build had and this one lacks must not be shipped.
  rm -rf "$out"
  DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 dotnet publish src/Desktop -c Release -r linux-x64 \
    -p:PublishAot=true -p:StripSymbols=true -p:DebugType=none -o "$out" >&2
  rm -f "$out"/*.dbg "$out"/*.pdb
  touch "$bin"
fi
