#!/usr/bin/env bash
# Pictures of who the player is, played by the developer script (SHELTER_TOWER_SCRIPT, honoured only while cheats
# are allowed at start-up): the local achievements list, the local invitation dialog, the friends panel in the
# profile, the profile of a new player, the name prompt with its note. Usage: tools/identity_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/identity_screenshots.sh OUT_DIR}
mkdir -p "$out"
shot() {
  local name=$1 frames=$2 script=$3
  SHELTER_TOWER_SCRIPT="$script" tools/screenshot.sh "$out/$name.png" --frames "$frames"
}
shot 1-achievements 420 "hud; wait 3.5; achievements; wait 0.5; freeze"
shot 2-invite-dialog 300 "hud; invite; wait 0.3; send; wait 0.3; pick 0; pick 2; pick 4; wait 0.5; freeze"
shot 3-friends-panel 420 "hud; invite; wait 0.3; send; wait 0.3; pick 0; pick 2; pick 4; send; wait 0.5; profile; wait 1.5; freeze"
shot 4-profile 240 "hud; profile; wait 1.2; freeze"
shot 5-name-note 330 "hud; profile; wait 0.8; nameprompt; wait 0.5; type Abe; nameok; wait 0.8; freeze"
echo "Pictures in $out"
