#!/usr/bin/env bash
# Pictures of a moving on, played by the developer script (SHELTER_TOWER_SCRIPT, honoured only while cheats are
# allowed at start-up): the popup waiting and ready, the car filling, the drive, the one-floor tower, the finish
# popup. Usage: tools/moving_on_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/moving_on_screenshots.sh OUT_DIR}
mkdir -p "$out"
shot() {
  local name=$1 frames=$2 script=$3
  SHELTER_TOWER_SCRIPT="$script" tools/screenshot.sh "$out/$name.png" --frames "$frames"
}
setup="hud; build; earn 15; build; earn 82; build; moveunlock; moveearn"
shot 1-popup-waiting 5400 "$setup; movewaiting; moveopen; wait 1; freeze"
shot 2-popup-ready 5400 "$setup; moveopen; wait 1; freeze"
shot 3-car-filling 5600 "$setup; moveopen; wait 1; movego; wait 1.8; freeze"
shot 4-drive 5900 "$setup; moveopen; wait 1; movego; wait 5; freeze"
shot 5-one-floor 6300 "$setup; moveopen; wait 1; movego; wait 10; freeze"
shot 6-finish-popup 6800 "$setup; moveopen; wait 1; movego; wait 16; freeze"
echo "Pictures in $out"
