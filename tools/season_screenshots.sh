#!/usr/bin/env bash
# Pictures of the seasons played by the developer script (SHELTER_TOWER_SCRIPT, honoured only while cheats are allowed
# at start-up): the season popup's ladder at the start and part-way up, stars lighting after a win, a wave reward
# waiting and collected, the locked-wave notice. Usage: tools/season_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/season_screenshots.sh OUT_DIR}
mkdir -p "$out"
shot() {
  local name=$1 frames=$2 script=$3
  SHELTER_TOWER_SCRIPT="$script" tools/screenshot.sh "$out/$name.png" --frames "$frames"
}
shot 5-ladder-first-wave 200 "hud; seasonopen; wait 1.5"
shot 6-ladder-part-way 200 "hud; seasonwins 16; seasonopen; wait 1.5"
shot 7-stars-lighting 260 "hud; seasonwins 6; seasonopen; wait 1.2; seasonwon; wait 1.8"
shot 8-ladder-moved-on 330 "hud; seasonwins 6; seasonopen; wait 1.2; seasonwon; wait 3.6"
shot 9-reward-waiting 330 "hud; seasonwins 9; seasonopen; wait 1.2; seasonwon; wait 3.6"
shot 10-reward-collected 420 "hud; seasonwins 9; seasonopen; wait 1.2; seasonwon; wait 3.6; seasoncollect; wait 1.2"
shot 11-locked-notice 260 "hud; seasonwins 3; seasonopen; wait 1.2; seasonchoose 6; wait 0.3"
echo "Pictures in $out"
