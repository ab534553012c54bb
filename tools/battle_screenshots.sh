#!/usr/bin/env bash
# Pictures of a battle started from the room screen by the developer script (SHELTER_TOWER_SCRIPT, honoured only
# while cheats are allowed at start-up): the splash, the first zombies entering, a crowd at the gate, flyers over the
# street, the quit confirmation, the outcome. Usage: tools/battle_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/battle_screenshots.sh OUT_DIR}
mkdir -p "$out"
shot() {
  local name=$1 frames=$2 script=$3
  SHELTER_TOWER_SCRIPT="$script" tools/screenshot.sh "$out/$name.png" --frames "$frames"
}
shot 1-splash 400 "hud; build; wait 3; battle; wait 0.25; battlefreeze"
shot 2-first-zombies 700 "hud; build; battleseed 3; battlewave 17; battle; wait 6.5; battlefreeze"
shot 3-crowd-at-gate 1500 "hud; build; battleseed 3; battlewave 33; battle; wait 17; battlefreeze"
shot 3b-flyers-over-the-street 1700 "hud; build; battleseed 3; battlewave 17; battle; wait 21; battlefreeze"
shot 4-quit-confirmation 900 "hud; build; battleseed 3; battlewave 17; battle; wait 8; battlequit"
shot 5-outcome 2200 "hud; build; battleseed 3; battle; wait 24"
# The rooms' weapons: volleys in flight, a splash kill with its damage numbers, the yolo bomb, the acid cloud, a won wave.
shot 6-volleys 1300 "hud; battlearm SeedsSpitter Crossbow Slingshot ThunderboltRod; battleseed 3; battlewave 33; battle; wait 14.5; battlefreeze"
shot 7-splash-kill 1300 "hud; battlearm Grenade ExpiredCanned; battleseed 3; battlewave 33; battle; wait 15.5; battlefreeze"
shot 7b-jets 900 "hud; battlearm Grenade ExpiredCanned Cocktail WaterHose; battleseed 3; battlewave 17; battle; wait 10.8; battlefreeze"
shot 8-yolo-bomb 800 "hud; battlearm YoloBomb Flamethrower; battleseed 3; battlewave 17; battle; wait 8.6; battlefreeze"
shot 9-yolo-blast 1000 "hud; battlearm YoloBomb Flamethrower; battleseed 3; battlewave 17; battle; wait 11.4; battlefreeze"
shot 10-acid-cloud 900 "hud; battlearm AcidRain MachineGun; battleseed 3; battlewave 17; battle; wait 10; battlefreeze"
shot 11-won-wave 1500 "hud; battlearm GigaBuster Grenade ThunderboltRod WaterHose; battleseed 3; battle; wait 19"
echo "Pictures in $out"
