#!/usr/bin/env bash
# Pictures of the local video and the diamond packs, played by the developer script (SHELTER_TOWER_SCRIPT, honoured
# only while cheats are allowed at start-up): the local video counting down, the pack list, the local store's
# confirmation dialog over the blocking background. Usage: tools/ads_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/ads_screenshots.sh OUT_DIR}
mkdir -p "$out"
shot() {
  local name=$1 frames=$2 script=$3
  SHELTER_TOWER_SCRIPT="$script" tools/screenshot.sh "$out/$name.png" --frames "$frames"
}
shot 1-local-video 420 "hud; video 0; wait 1.5; freeze"
shot 2-diamond-packs 200 "hud; packs; wait 1; freeze"
shot 3-store-dialog 260 "hud; packs; wait 0.5; buypack 2; wait 1; freeze"
echo "Pictures in $out"
