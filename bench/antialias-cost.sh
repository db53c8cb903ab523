#!/usr/bin/env bash
# Frame cost of each edge-smoothing mode in the home village, in the window (under
# Xvfb when there is no desktop: software rendering), uncapped, interleaved so that
# machine load hits every mode alike. Prints each mode's frame p50 per round, then
# the median and the best round. Usage: bench/antialias-cost.sh [rounds] [frames]
set -euo pipefail
cd "$(dirname "$0")/.."
# Without a desktop the script runs itself again inside a virtual display.
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"; fi
rounds=${1:-5}
frames=${2:-300}
dotnet build src/Fjordheim.Desktop -c Release -v q -nologo >/dev/null
dll=src/Fjordheim.Desktop/bin/Release/net10.0/Fjordheim.Desktop.dll
out=$(mktemp -d)
run() {
  for r in $(seq "$rounds"); do
    for m in off fxaa msaa supersample; do
      d="$out/$m-$r"
      FJORDHEIM_NO_AUDIO=1 dotnet "$dll" --data-dir "$d" --frames "$frames" --fps 0 --hold-key W --antialias "$m" >/dev/null 2>&1
      p50=$(grep -o 'Frame (swap to swap).*' "$d/fjordheim.log" | grep -o 'p50 [0-9.]*' | cut -d' ' -f2)
      echo "$m $p50"
    done
  done
}
results=$(run)
echo "$results"
echo "$results" | python3 -c '
import sys, statistics
d = {}
for line in sys.stdin:
    m, v = line.split(); d.setdefault(m, []).append(float(v))
for m, v in d.items(): print(f"{m:12s} frame p50: median {statistics.median(v):6.1f} ms, best {min(v):6.1f} ms over {len(v)} runs")'
rm -rf "$out"
