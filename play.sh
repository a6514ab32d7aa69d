#!/usr/bin/env bash
# Plays the game from the player build: a NativeAOT, self-contained program in out/player/.
# The first run (and any run after the sources or the art changed) builds it; later runs start
# it at once. Installs the Debian packages it needs when they are missing (root or sudo).
# Usage: bash play.sh [game flags]   e.g. bash play.sh --stage Hard 1
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")"

# The window, OpenGL and sound libraries the game loads, and what NativeAOT links with.
need=(libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxcursor1 libxrandr2 libxi6 libxinerama1 clang zlib1g-dev)
installed() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q 'install ok installed'; }
if command -v dpkg-query >/dev/null 2>&1; then
  missing=()
  for p in "${need[@]}"; do installed "$p" || missing+=("$p"); done
  if ! installed libasound2t64 && ! installed libasound2; then
    if apt-cache show libasound2t64 >/dev/null 2>&1; then missing+=(libasound2t64); else missing+=(libasound2); fi
  fi
  if [ "${#missing[@]}" -gt 0 ]; then
    sudo_=(); [ "$(id -u)" != 0 ] && sudo_=(sudo)
    echo "installing: ${missing[*]}" >&2
    # A fresh machine's package lists may not know them yet.
    for p in "${missing[@]}"; do
      if ! apt-cache show "$p" >/dev/null 2>&1; then "${sudo_[@]}" apt-get update -qq >&2; break; fi
    done
    "${sudo_[@]}" apt-get install -y --no-install-recommends "${missing[@]}" >&2
  fi
fi

bash tools/player-build.sh
exec out/player/pimbo-jigsaw "$@"
