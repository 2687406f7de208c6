#!/usr/bin/env bash
# Times the play screen's frames in the window: one seeded game of 48 swipes at normal speed under a
# virtual screen, with --timing. Prints the game screen's frame line (update and drawing calls).
# Usage: tools/window_timing.sh [path/to/quillory.dll]   (default: this checkout's Release build)
set -euo pipefail
here=$(cd "$(dirname "$0")/.." && pwd)
dll=${1:-$here/src/Quillory/bin/Release/net10.0/quillory.dll}
data=$(mktemp -d); trap 'rm -rf "$data"' EXIT
echo '{"didSeeTut": 1}' > "$data/prefs.json"
steps="wait 10"
for i in $(seq 1 12); do steps="$steps; swipe left; swipe up; swipe right; swipe down"; done
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --data-dir "$data" --timing --seed KM4-T7X \
  --simulate "$steps; wait 60; quit" 2>&1 | grep "frames of game"
