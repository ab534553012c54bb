#!/usr/bin/env bash
# Pictures of the blueprints and the toolbox popup, played by the developer script (SHELTER_TOWER_SCRIPT, honoured
# only while cheats are allowed at start-up): small blueprints on the tower, the popup on a collecting room, a box
# opening (its congratulation page), a duplicate, the open-all summary, an upgrade, room 10 ready to build and its
# page in the popup. Usage: tools/blueprint_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/blueprint_screenshots.sh OUT_DIR}
mkdir -p "$out"
shot() {
  local name=$1 frames=$2 script=$3
  SHELTER_TOWER_SCRIPT="$script" tools/screenshot.sh "$out/$name.png" --frames "$frames"
}
nine="hud; bp-build 9; bp-seed 24"
shot 1-small-blueprints 900 "$nine; bp-parts 1 1 2; bp-parts 2 1 2 3; bp-parts 3 2; bp-parts 5 3; bottom; wait 1; freeze"
shot 2-popup-collecting 900 "$nine; bp-toolbox 5; bp-unique 1; bp-parts 3 1; bp-popup 3; wait 1.2; freeze"
shot 3-box-opened 960 "$nine; bp-toolbox 5; bp-popup 3; wait 1; bp-action; wait 0.6; freeze"
shot 4-duplicate 960 "$nine; bp-toolbox 5; bp-parts 1 1 2 3; bp-parts 2 1 2 3; bp-parts 3 1 2 3; bp-parts 4 1 2 3; bp-parts 5 1 2 3; bp-parts 6 1 2 3; bp-parts 7 1 2 3; bp-parts 8 1 2 3; bp-parts 9 1 2 3; bp-parts 10 1 2 3; bp-popup 10; wait 1; bp-action; wait 0.6; freeze"
shot 5-open-all 960 "$nine; bp-toolbox 25; bp-popup 2; wait 1; bp-action; wait 0.6; freeze"
shot 6-upgrade 1000 "$nine; bp-parts 3 1 2 3; bp-popup 3; wait 1.2; bp-action; wait 0.5; freeze"
shot 7-room10-ready 900 "$nine; bp-parts 10 1 2 3 4; gas 1000000000; wait 1; freeze"
shot 8-popup-build 960 "$nine; bp-parts 10 1 2 3 4; gas 1000000000; bp-popup 10; wait 1.2; freeze"
echo "Pictures in $out"
