#!/usr/bin/env bash
# The newcomer's road under a virtual screen: the start menu's tutorial race, with no server and nothing downloaded,
# played by the scripted player through the result boards and back to the menu (the program then ends); each stage's
# screenshot is checked to exist and not be blank (a picture of one colour compresses to a few hundred bytes).
# Usage: tools/tutorial-shots.sh [FOLDER]   (needs DISPLAY, or Xvfb to start one)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-$(mktemp -d /tmp/tutorial-shots.XXXXXX)}"
mkdir -p "$out"
if [ -z "${DISPLAY:-}" ]; then
  n=97
  while [ -e "/tmp/.X${n}-lock" ]; do n=$((n + 1)); done
  Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp & xvfb=$!
  trap 'kill $xvfb' EXIT
  export DISPLAY=":$n"
  sleep 1
fi
dotnet build -v q src/Desktop >/dev/null
# Settings of its own: the run is a fresh install and leaves the user's settings alone.
rm -f "$out/settings.json"
timeout 900 dotnet run --no-build --project src/Desktop -- --tutorial --auto --finish-after 10 --camera-shot "$out" \
  --settings "$out/settings.json" --frames 4000 --dt 0.05 | grep '^tutorial:' || true
status=0
for stage in menu loading preview countdown racing finish result result-win result-league menu-after; do
  f="$out/tutorial-$stage.png"
  if [ ! -s "$f" ]; then echo "missing: $f"; status=1; continue; fi
  size=$(stat -c %s "$f")
  if [ "$size" -lt 20000 ]; then echo "blank? $f ($size bytes)"; status=1; else echo "ok: $f ($size bytes)"; fi
done
exit $status
