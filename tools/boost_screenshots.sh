#!/usr/bin/env bash
# Pictures of the boosts, played by the developer script (SHELTER_TOWER_SCRIPT, honoured only while cheats are
# allowed at start-up): the coffee start popup, coffee time running, its finish popup, the fog-away popups, the
# charge half-way up the tower, the fog-away banner, the button by the street and the bottom bar with the coffee
# cool-down under its button. Usage: tools/boost_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/boost_screenshots.sh OUT_DIR}
mkdir -p "$out"
shot() {
  local name=$1 frames=$2 script=$3
  SHELTER_TOWER_SCRIPT="$script" tools/screenshot.sh "$out/$name.png" --frames "$frames"
}
# Six built floors, every button unlocked.
tower="hud; buttons; gas 50000; build; wait 0.6; build; wait 0.6; build; wait 0.6; build; wait 0.6; build; wait 0.6; build; wait 3"
shot 1-coffee-popup 900 "$tower; coffeeused; diamonds 3; coffee; wait 1.2; freeze"
shot 2-coffee-running 1100 "$tower; coffee; wait 0.8; coffeefree; wait 4; freeze"
shot 3-coffee-finish 2300 "$tower; coffee; wait 0.8; coffeefree; wait 21.5; freeze"
shot 4-fog-start-popup 900 "$tower; fog; wait 1.2; freeze"
shot 5-fog-finish-popup 1000 "$tower; fog; wait 0.8; fogfree; wait 1.2; freeze"
shot 6-charge-mid-tower 1150 "$tower; fog; wait 0.8; fogfree; wait 1.2; awesome; wait 1.3; freeze"
shot 7-fog-banner 1400 "$tower; fog; wait 0.8; fogfree; wait 1.2; awesome; wait 5; freeze"
shot 8-fog-street 1500 "$tower; fog; wait 0.8; fogfree; wait 1.2; awesome; wait 3; bottom; wait 3; freeze"
shot 9-coffee-cool-down 2500 "$tower; coffee; wait 0.8; coffeefree; wait 21; awesome; wait 2; freeze"
echo "Pictures in $out"
