#!/usr/bin/env bash
# Pictures of coming back to the game and of payday, played by the developer script (SHELTER_TOWER_SCRIPT, honoured
# only while cheats are allowed at start-up): the coming-back popup plain and with the daily double, the rooms after
# the double, the time-left label with the extend-time popup, its finished mode, the payday start and finish popups
# and the profile's friends panel while the bonus runs.
# Usage: tools/comeback_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/comeback_screenshots.sh OUT_DIR}
mkdir -p "$out"
shot() {
  local name=$1 frames=$2 script=$3
  SHELTER_TOWER_SCRIPT="$script" tools/screenshot.sh "$out/$name.png" --frames "$frames"
}
shot 1-comeback-plain 400 "hud; build; comeback-fill 25000; wait 3.2; freeze"
shot 2-comeback-double 2600 "hud; build; earn 15; build; comeback-new-day; comeback-fill 36000; comeback-show; wait 1; freeze"
shot 3-rooms-doubled 3200 "hud; build; earn 15; build; comeback-new-day; comeback-fill 36000; comeback-show; wait 1; comeback-collect; wait 6; freeze"
shot 4-payday-label 420 "hud; build; payday-start; wait 1.5; payday-hud; wait 0.8; freeze"
shot 5-payday-extended 900 "hud; build; wait 2.5; payday-start; wait 1.2; payday-hud; wait 0.5; payday-watch; wait 6; freeze"
shot 6-payday-start 420 "hud; build; payday-start; wait 1.2; payday-open-start; wait 0.8; freeze"
shot 7-payday-finish 420 "hud; build; payday-start; wait 1.2; payday-open-finish; wait 0.8; freeze"
shot 8-payday-profile 420 "hud; build; payday-start; wait 1.5; profile; wait 1.5; freeze"
echo "Pictures in $out"
