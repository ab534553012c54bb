#!/usr/bin/env bash
# Pictures of a battle started from the room screen by the developer script (SHELTER_TOWER_SCRIPT, honoured only
# while cheats are allowed at start-up): the splash, the first zombies entering, a crowd at the gate, flyers over the
# street, bosses and flyers sent in by "battlespawn", the quit confirmation, the outcome; the weapons; the skills, the HUD's entrance, the zoom and the season dressing. Usage: tools/battle_screenshots.sh OUT_DIR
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
# Bosses (crowned, in a red glow) and the flying kinds, sent in by "battlespawn" against one weak weapon.
shot 3c-crowned-bosses 1200 "hud; battlearm SeedsSpitter; battleseed 3; battlewave 0; battle; wait 4; battlespawn JKP; wait 8; battlefreeze"
shot 3d-bosses-of-the-walkers 1200 "hud; battlearm SeedsSpitter; battleseed 3; battlewave 0; battle; wait 4; battlespawn COI; wait 6; battlefreeze"
shot 3e-flying-bosses 1200 "hud; battlearm SeedsSpitter; battleseed 3; battlewave 0; battle; wait 4; battlespawn LMN; wait 5; battlefreeze"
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
# The skills, the HUD's entrance, the camera and the season dressing. One weak weapon, so the crowd reaches the view.
arm="hud; battlearm SeedsSpitter; battleskill Gust Freeze AtrociousAcid CrazyChopper; battleseed 3; battlewave 33"
shot 12-hud-sliding-in 700 "$arm; battle; wait 4.6; battlefreeze"
shot 13-ready-skills 800 "$arm; battle; wait 7; battlefreeze"
shot 14-freeze 1400 "$arm; battle; wait 16; battlecast 1; wait 0.6; battlefreeze"
shot 15-acid-pool 1400 "$arm; battle; wait 9; battlecast 2; wait 7; battlefreeze"
shot 16-chopper 1400 "$arm; battle; wait 15; battlecast 3; wait 3; battlefreeze"
shot 17-gust 1300 "$arm; battle; wait 15; battlecast 0; wait 0.8; battlefreeze"
shot 18-close-zoom 1300 "$arm; battle; wait 15; battlezoom; wait 1.5; battlefreeze"
shot 19-season-halloween 1300 "$arm; battle; wait 0.5; battledress Halloween; wait 15; battlefreeze"
shot 20-season-santa 1300 "$arm; battle; wait 0.5; battledress SantaSlay; wait 15; battlefreeze"
shot 21-locked-notice 800 "hud; battlearm SeedsSpitter Crossbow; battleskill Gust; battleseed 3; battlewave 17; battle; wait 6; battlecast 2; wait 0.8; battlefreeze"
echo "Pictures in $out"
