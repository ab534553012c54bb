#!/usr/bin/env bash
# Pictures of the inventory and the blueprint boxes, played by the developer script (SHELTER_TOWER_SCRIPT, honoured
# only while cheats are allowed at start-up): the weapon tab, the ability tab with a room page, a cell's menu,
# a box presentation and a batch summary.
# Usage: tools/inventory_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/inventory_screenshots.sh OUT_DIR}
mkdir -p "$out"
shot() {
  local name=$1 frames=$2 script=$3
  SHELTER_TOWER_SCRIPT="$script" tools/screenshot.sh "$out/$name.png" --frames "$frames"
}
# Four built floors and a few cards won: weapons, an active and a passive ability.
tower="hud; buttons; gas 50000; build; wait 1; build; wait 1; build; wait 1; build; wait 4.5"
cards="cards AlarmClock 3; cards SeedsSpitter 2; cards ZapGun 1; cards ExpiredCanned 2; cards Gust 1; cards MineralWater 4; cards BananaPeel 1"
equip="equip AlarmClock 0; equip Gust 0; equip ZapGun 1; equip MineralWater 1"
shot 1-weapon-tab 760 "$tower; $cards; $equip; inventory 0 0; wait 1; freeze"
shot 2-ability-tab-room-page 800 "$tower; $cards; $equip; inventory 0 1; wait 1; swipe 10; wait 0.8; freeze"
shot 3-cell-menu 800 "$tower; $cards; $equip; inventory 0 0; wait 1; cell 1; wait 0.5; freeze"
# Boxes present themselves over the toolbox popup, which comes with the 9th floor.
nine="hud; bp-build 9; bp-seed 24"
shot 4-box-presentation 1000 "$nine; toolboxes 3; openbox; wait 3.6; freeze"
shot 5-batch-summary 1000 "$nine; toolboxes 12; openbox; wait 2.5; freeze"
shot 6-box-skipped 1060 "$nine; toolboxes 3; openbox; wait 1; skipbox; wait 1.6; freeze"
shot 7-toolbox-count 700 "$tower; toolboxes 7; totalbox; wait 1; freeze"
echo "Pictures in $out"
