#!/usr/bin/env bash
# Pictures of chests and cards up close, played by the developer script (SHELTER_TOWER_SCRIPT, honoured only while
# cheats are allowed at start-up): a chest's reward card, the chest information panel, a card's drop-down, the
# information popup, the equip confirmation, the upgrade popup, the cheat buttons, a new card counting up and
# counts on a full bar.
# Usage: tools/cards_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/cards_screenshots.sh OUT_DIR}
mkdir -p "$out"
shot() {
  local name=$1 frames=$2 script=$3
  SHELTER_TOWER_SCRIPT="$script" tools/screenshot.sh "$out/$name.png" --frames "$frames"
}
# Two built floors; a new player's first common chest gives its five fixed cards.
tower="hud; buttons; gas 50000; build; wait 1; build; wait 4"
chest="chest 0; wait 1; chesttap; wait 3"
cards="cards AlarmClock 2; cards ZapGun 1; cards SeedsSpitter 1"
shot 1-chest-card 900 "$tower; $chest; shot"
shot 2-chest-second-card 1000 "$tower; $chest; chesttap; wait 3; shot"
shot 3-chest-info 900 "$tower; shop; wait 1; shoptab 5; wait 1.2; chestinfo 2; wait 1.2; shot"
shot 4-cell-dropdown 900 "$tower; $cards; inventory 0 0; wait 1; cell 1; wait 0.5; shot"
shot 5-info-popup 900 "$tower; $cards; inventory 0 0; wait 1; cell 1; wait 0.3; cellinfo 1; wait 0.6; shot"
shot 6-confirmation 900 "$tower; $cards; equip ZapGun 0; inventory 1 0; wait 1; cell 1; wait 0.3; celluse 1; wait 0.8; shot"
shot 7-upgrade-popup 1000 "$tower; $cards; inventory 0 0; wait 1; cell 0; wait 0.3; cellupgrade 0; wait 2.6; shot"
# The developer switch that puts the cheat buttons on screen.
SHELTER_CHEAT_BUTTONS=1 shot 8-cheat-buttons 400 "hud; wait 1; shot"
shot 9-card-counting 1000 "$tower; $chest; chesttap; wait 1.7; freeze"
shot 10-full-bar-counts 900 "$tower; cards AlarmClock 1; $chest; chesttap; wait 3; shot"
shot 11-inventory-full-bar 700 "$tower; cards AlarmClock 2; inventory 0 0; wait 1; shot"
echo "Pictures in $out"
