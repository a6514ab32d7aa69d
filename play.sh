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
    # Another program (an update running, a software centre) may hold the package manager's
    # lock: wait for it, at most PIMBO_APT_WAIT seconds (5 minutes), then say so and stop.
    apt_wait=${PIMBO_APT_WAIT:-300}
    apt_() {
      local err start=$SECONDS said=0
      err=$(mktemp)
      while true; do
        if "${sudo_[@]}" apt-get -o DPkg::Lock::Timeout=2 "$@" 2>"$err" >&2; then rm -f "$err"; return 0; fi
        if ! grep -qiE 'could not get lock|unable to acquire|unable to lock' "$err"; then cat "$err" >&2; rm -f "$err"; return 1; fi
        if [ $((SECONDS - start)) -ge "$apt_wait" ]; then
          echo "play.sh: another program has held the package manager's lock for ${apt_wait} s:" >&2
          grep -iE 'lock' "$err" | head -2 >&2
          echo "play.sh: let it finish (or close it), then run bash play.sh again" >&2
          rm -f "$err"
          return 1
        fi
        if [ "$said" = 0 ]; then
          echo "play.sh: another program is using the package manager; waiting for it (at most ${apt_wait} s)" >&2
          said=1
        fi
        sleep 2
      done
    }
    echo "installing: ${missing[*]}" >&2
    # A fresh machine's package lists may not know them yet.
    for p in "${missing[@]}"; do
      if ! apt-cache show "$p" >/dev/null 2>&1; then apt_ update -qq; break; fi
    done
    apt_ install -y --no-install-recommends "${missing[@]}"
  fi
fi

bash tools/player-build.sh
exec out/player/pimbo-jigsaw "$@"
