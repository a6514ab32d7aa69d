#!/usr/bin/env bash
# Measures the game and each peer found on this machine (the Debian jigsaw games palapeli and
# tetzle, when installed) from outside, as black boxes, in a virtual X server of its own, in
# interleaved rounds, and prints one table: medians with min-max beside them.
#   bash bench/compare.sh [--rounds N] [--puzzles N] [--game PROGRAM] [--no-peers]
# Needs Xvfb, xwd (x11-apps), xdotool and python3. See bench/README.md for the figures.
set -euo pipefail
exec python3 "$(dirname "${BASH_SOURCE[0]}")/compare.py" "$@"
