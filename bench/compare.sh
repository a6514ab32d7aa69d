#!/usr/bin/env bash
# Measures a desktop program from outside, as a black box, under a virtual X server:
#   start -> first drawn frame (the screen first shows a picture: at least 16 colours, not just a
#   mapped empty window), resident memory (VmRSS and RssAnon) 5 s after the start, and CPU use
#   while nothing moves (from 5 s to 10 s). A program that starts the real one as its child
#   (dotnet run) is measured by that child.
# Prints one line: "first_ms rss_kb anon_kb cpu_percent". Usage (from inside an X session):
#   bash bench/compare.sh COMMAND [ARGS...]
# Run it under xvfb-run -a -s "-screen 0 1024x1024x24", several times, and take medians.
set -uo pipefail
t0=$(date +%s%N)
"$@" >/dev/null 2>&1 &
pid=$!
# One poller process: a screenshot every ~20 ms until it shows at least 16 colours.
first=$(python3 - "$t0" <<'PY'
import struct, subprocess, sys, time
t0 = int(sys.argv[1])
for _ in range(3000):
    d = subprocess.run(["xwd", "-root", "-silent"], capture_output=True).stdout
    if len(d) < 100:
        continue
    head = struct.unpack(">I", d[:4])[0]
    ncolors = struct.unpack(">I", d[76:80])[0]
    px = d[head + 12 * ncolors:]
    if len({px[i:i + 3] for i in range(0, len(px) - 4, 4 * 97)}) >= 16:
        print((time.time_ns() - t0) // 1_000_000)
        break
PY
)
# The deepest child, if the command started the program as a child.
target=$pid
while child=$(pgrep -P "$target" | head -1) && [ -n "$child" ]; do target=$child; done
at() { local t=$1; while [ $(( $(date +%s%N) - t0 )) -lt "$t" ]; do sleep 0.05; done; }
ticks() { awk '{print $14 + $15}' "/proc/$target/stat" 2>/dev/null || echo 0; }
at 5000000000
rss=$(awk '/VmRSS/{print $2}' /proc/$target/status 2>/dev/null)
anon=$(awk '/RssAnon/{print $2}' /proc/$target/status 2>/dev/null)
c0=$(ticks)
at 10000000000
c1=$(ticks)
hz=$(getconf CLK_TCK)
cpu=$(awk -v a="$c0" -v b="$c1" -v hz="$hz" 'BEGIN{printf "%.1f", (b - a) / hz / 5 * 100}')
kill "$target" "$pid" 2>/dev/null; wait "$pid" 2>/dev/null
echo "${first:-none} ${rss:-0} ${anon:-0} $cpu"
