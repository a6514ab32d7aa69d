#!/usr/bin/env bash
# Measures a desktop program from outside, as a black box, under a virtual X server:
#   start -> first drawn frame (the screen first differs from the empty screen), resident memory
#   (VmRSS and RssAnon) 5 s after the start, and CPU use while nothing moves (from 5 s to 10 s).
# Prints one line: "first_ms rss_kb anon_kb cpu_percent". Usage (from inside an X session):
#   bash bench/compare.sh COMMAND [ARGS...]
# Run it under xvfb-run -a -s "-screen 0 1024x1024x24", several times, and take medians.
set -uo pipefail
blank=$(xwd -root -silent | md5sum)
t0=$(date +%s%N)
"$@" >/dev/null 2>&1 &
pid=$!
first=""
for _ in $(seq 1 3000); do
  if [ "$(xwd -root -silent | md5sum)" != "$blank" ]; then
    first=$(( ($(date +%s%N) - t0) / 1000000 )); break
  fi
done
at() { local target=$1; while [ $(( $(date +%s%N) - t0 )) -lt "$target" ]; do sleep 0.05; done; }
ticks() { awk '{print $14 + $15}' "/proc/$pid/stat" 2>/dev/null || echo 0; }
at 5000000000
rss=$(awk '/VmRSS/{print $2}' /proc/$pid/status 2>/dev/null)
anon=$(awk '/RssAnon/{print $2}' /proc/$pid/status 2>/dev/null)
c0=$(ticks)
at 10000000000
c1=$(ticks)
hz=$(getconf CLK_TCK)
cpu=$(awk -v a="$c0" -v b="$c1" -v hz="$hz" 'BEGIN{printf "%.1f", (b - a) / hz / 5 * 100}')
kill "$pid" 2>/dev/null; wait "$pid" 2>/dev/null
echo "${first:-none} ${rss:-0} ${anon:-0} $cpu"
