#!/usr/bin/env bash
# Pictures of levelling rooms, played by the developer script (SHELTER_TOWER_SCRIPT, honoured only while cheats are
# allowed at start-up): the level-up mode, a floor's level-up button held, an all-room announcement, the player
# level-up popup, the survivors popup, the room information popup before and after a swipe and the note a floor's
# weapon button shows before the fourth room.
# Usage: tools/levelling_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/levelling_screenshots.sh OUT_DIR}
mkdir -p "$out"
shot() {
  local name=$1 frames=$2 script=$3
  SHELTER_TOWER_SCRIPT="$script" tools/screenshot.sh "$out/$name.png" --frames "$frames"
}
# A few built floors and gas to spend.
tower="hud; buttons; gas 5000; build; wait 1; build; wait 1; build; wait 4.5; gas 200000"
shot 1-level-up-mode 720 "$tower; levelmode; wait 1; freeze"
shot 2-floor-held 820 "$tower; levelmode; wait 1; hold 2 1.6; freeze"
shot 3-all-room-announcement 760 "$tower; levelmode; wait 1; announce; wait 0.8; freeze"
shot 4-player-level-up 820 "$tower; wait 1; playerlevel; wait 2.2; freeze"
shot 5-survivors-popup 720 "$tower; survivors; wait 1; freeze"
shot 6-room-info-popup 760 "$tower; levelmode; wait 0.8; roominfo 1; wait 1; freeze"
shot 7-room-info-swiped 800 "$tower; levelmode; wait 0.8; roominfo 1; wait 1; swipe 10; wait 0.6; freeze"
shot 8-weapon-note 720 "$tower; levelmode; wait 1; weaponbutton 0; wait 0.4; freeze"
echo "Pictures in $out"
