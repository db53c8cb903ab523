#!/usr/bin/env bash
# Frame cost of each edge-smoothing mode in the home village, in the window (under
# Xvfb when there is no desktop: software rendering), uncapped, the modes interleaved
# so that machine load hits them alike. Two figures per run:
#   wall  - the frame's p50, swap to swap, from the game's log;
#   cpu   - processor time per frame over all threads (the software rasteriser's too),
#           from a short and a long run, so start-up cancels out. On a busy machine
#           this one moves far less than the wall time.
# Usage: bench/antialias-cost.sh [rounds] [frames]
set -euo pipefail
cd "$(dirname "$0")/.."
# Without a desktop the script runs itself again inside a virtual display.
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"; fi
rounds=${1:-3}
frames=${2:-300}
dotnet build src/Fjordheim.Desktop -c Release -v q -nologo >/dev/null
dll=src/Fjordheim.Desktop/bin/Release/net10.0/Fjordheim.Desktop.dll
out=$(mktemp -d)
TIMEFORMAT='%U %S'
play() { # mode frames folder -> processor seconds
  { time FJORDHEIM_NO_AUDIO=1 dotnet "$dll" --data-dir "$3" --frames "$2" --fps 0 --hold-key W --antialias "$1" >/dev/null 2>&1; } 2>&1 | awk '{print $1 + $2}'
}
results=$(for r in $(seq "$rounds"); do
  for m in off fxaa msaa supersample; do
    short=$(play "$m" 100 "$out/$m-$r-short")
    long=$(play "$m" $((frames + 100)) "$out/$m-$r")
    wall=$(grep -o 'Frame (swap to swap).*' "$out/$m-$r/fjordheim.log" | grep -o 'p50 [0-9.]*' | cut -d' ' -f2)
    echo "$m $wall $(awk -v a="$short" -v b="$long" -v n="$frames" 'BEGIN { printf "%.1f", (b - a) / n * 1000 }')"
  done
done)
echo "$results" | python3 -c '
import sys, statistics
d = {}
for line in sys.stdin:
    m, wall, cpu = line.split(); d.setdefault(m, []).append((float(wall), float(cpu)))
for m, v in d.items():
    w = [a for a, _ in v]; c = [b for _, b in v]
    print(f"{m:12s} wall p50 median {statistics.median(w):6.1f} ms (best {min(w):5.1f})   cpu {statistics.median(c):6.1f} ms a frame (best {min(c):5.1f})   {len(v)} runs")'
rm -rf "$out"
