#!/bin/sh
# Render time of the home village with the backpack open (a dozen items, one held,
# the hero drawn by his own camera) against the village alone, in the real window
# at 540x960, under a virtual X server when there is no display. Prints the
# renderer's own per-frame summaries from the logs.
set -e
cd "$(dirname "$0")/.."
dotnet build src/Fjordheim.Desktop -c Release -v q -nologo >/dev/null
out=src/Fjordheim.Desktop/bin/Release/net10.0
for scene in _BackPackProbe village; do
  data=$(mktemp -d)
  args="--frames ${FRAMES:-600} --fps 0 --size 540x960 --data-dir $data"
  [ "$scene" = village ] || args="$args --scene $scene"
  if [ -n "$DISPLAY" ]; then $out/Fjordheim.Desktop $args >/dev/null 2>&1; else xvfb-run -a -s "-screen 0 1280x1024x24" $out/Fjordheim.Desktop $args >/dev/null 2>&1; fi
  echo "== $scene"
  grep -E "Render \(|of it|objects drawn" "$data/fjordheim.log"
  rm -rf "$data"
done
