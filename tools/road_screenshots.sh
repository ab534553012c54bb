#!/usr/bin/env bash
# Pictures of the road into and out of a normal battle, played by the developer script (SHELTER_TOWER_SCRIPT,
# honoured only while cheats are allowed at start-up): the battle-mode popup, the ready popup, the win popup counting
# its gas, a chest half revealed, the bonus-wheel button after the chest, the lose popup.
# Usage: tools/road_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/road_screenshots.sh OUT_DIR}
mkdir -p "$out"
shot() {
  local name=$1 frames=$2 script=$3
  SHELTER_TOWER_SCRIPT="$script" tools/screenshot.sh "$out/$name.png" --frames "$frames"
}
setup="hud; build; roadunlock; wait 1"
shot 1-battle-mode 400 "$setup; roadopen; wait 1.5; freeze"
shot 2-ready-popup 500 "$setup; roadopen; wait 1; roadnormal; wait 1.6; freeze"
fight="$setup; roadopen; wait 1; roadnormal; wait 1.5; roadstart; wait 4"
shot 3-win-counting 900 "$fight; roadwin; wait 2.5; freeze"
shot 4-chest-half-revealed 1200 "$fight; roadwin; wait 5; roadtap; wait 1.2; roadtap; wait 1.2; roadtap; wait 1.4; freeze"
shot 5-bonus-wheel-button 1800 "$fight; roadwin; wait 5; roadtap; wait 1; roadtap; wait 1; roadtap; wait 1; roadtap; wait 1; roadtap; wait 1; roadtap; wait 1.5; freeze"
shot 6-lose-popup 900 "$fight; roadlose; wait 3.5; freeze"
echo "Pictures in $out"
