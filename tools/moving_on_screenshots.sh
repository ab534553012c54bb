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
shot 1-popup-waiting 12000 "$setup; movewaiting; moveopen; wait 1; shot"
shot 2-popup-ready 12000 "$setup; moveopen; wait 1; shot"
shot 3-car-filling 12000 "$setup; moveopen; wait 1; movego; wait 1.8; shot"
shot 4-drive 12000 "$setup; moveopen; wait 1; movego; wait 5; shot"
shot 5-one-floor 12000 "$setup; moveopen; wait 1; movego; wait 9.2; shot"
shot 6-finish-popup 12000 "$setup; moveopen; wait 1; movego; wait 12; shot"
echo "Pictures in $out"
