#!/usr/bin/env bash
# Frame time of the two heaviest moments of a play in the real window at 540x960
# (under Xvfb when there is no desktop: software rendering, so the figures are the
# processor's): the fifth village's fight held at a hundred against a hundred, and
# the finished home village under a raid that never ends. The scenes interleave so
# that machine load hits them alike. Prints every run's frame p50 and p99 (swap to
# swap, from the game's log) and bytes allocated per frame, then the medians.
# Usage: bench/war-frames.sh [rounds] [frames] [picture folder]
set -euo pipefail
cd "$(dirname "$0")/.."
# Without a desktop the script runs itself again inside a virtual display.
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"; fi
rounds=${1:-3}
frames=${2:-600}
pictures=${3:-}
dotnet build src/Fjordheim.Desktop -c Release -v q -nologo >/dev/null
dll=src/Fjordheim.Desktop/bin/Release/net10.0/Fjordheim.Desktop.dll
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
results=$(for r in $(seq "$rounds"); do
  for scene in battle raid; do
    data="$out/$scene-$r"
    shot=()
    if [ -n "$pictures" ] && [ "$r" = 1 ]; then mkdir -p "$pictures"; shot=(--screenshot "$pictures/$scene.png"); fi
    FJORDHEIM_NO_AUDIO=1 dotnet "$dll" --scene "_WarLoad_$scene" --frames "$frames" --fps 0 --size 540x960 --data-dir "$data" "${shot[@]}" >/dev/null 2>&1 \
      || { echo "the $scene run failed; see its log below" >&2; cat "$data/fjordheim.log" >&2; exit 1; }
    frame=$(grep -o 'Frame (swap to swap).*' "$data/fjordheim.log")
    p50=$(echo "$frame" | grep -o 'p50 [0-9.]*' | cut -d' ' -f2)
    p99=$(echo "$frame" | grep -o 'p99 [0-9.]*' | cut -d' ' -f2)
    bytes=$(grep -o 'Managed allocation after warm-up: [0-9]*' "$data/fjordheim.log" | grep -o '[0-9]*$')
    echo "$scene $p50 $p99 $bytes"
  done
done)
echo "$results" | python3 -c '
import sys, statistics
d = {}
for line in sys.stdin:
    scene, p50, p99, b = line.split(); d.setdefault(scene, []).append((float(p50), float(p99), int(b)))
for scene, v in d.items():
    for i, (p50, p99, b) in enumerate(v, 1):
        print(f"{scene:7s} run {i}: frame p50 {p50:7.2f} ms, p99 {p99:7.2f} ms, {b:6d} bytes a frame")
    m = lambda k: statistics.median(x[k] for x in v)
    print(f"{scene:7s} median of {len(v)}: frame p50 {m(0):7.2f} ms, p99 {m(1):7.2f} ms, {m(2):8.0f} bytes a frame")'
