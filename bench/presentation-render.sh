#!/bin/sh
# Render time of 100 posed figures with world-space bars in the real window at
# 540x960, under a virtual X server when there is no display. Prints the
# renderer's own per-frame summary from the log.
set -e
cd "$(dirname "$0")/.."
dotnet build src/Fjordheim.Desktop -c Release -v q -nologo >/dev/null
out=src/Fjordheim.Desktop/bin/Release/net10.0
data=$(mktemp -d)
run="$out/Fjordheim.Desktop --scene _FigureCrowd --frames ${FRAMES:-600} --fps 0 --size 540x960 --data-dir $data"
if [ -n "$DISPLAY" ]; then $run >/dev/null 2>&1; else xvfb-run -a -s "-screen 0 1280x1024x24" $run >/dev/null 2>&1; fi
grep -E "Render|of it|Frame \(|objects drawn|allocation" "$data/fjordheim.log"
rm -rf "$data"
