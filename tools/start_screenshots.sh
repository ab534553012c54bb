#!/usr/bin/env bash
# Pictures of the start: the very first frame (the start-up scene shows at once while the in-process game
# server starts beside it), the splash with its tip and loading text, and the main scene once it is loaded.
# Usage: tools/start_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/start_screenshots.sh OUT_DIR}
mkdir -p "$out"
data=$(mktemp -d)
tools/screenshot.sh "$out/1-first-frame.png" --frames 1 --data-dir "$data"
tools/screenshot.sh "$out/2-splash.png" --frames 40 --data-dir "$data"
tools/screenshot.sh "$out/3-main-scene.png" --frames 150 --data-dir "$data"
echo "Pictures in $out"
