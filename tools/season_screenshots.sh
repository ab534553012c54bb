#!/usr/bin/env bash
# Pictures of the seasons played by the developer script (SHELTER_TOWER_SCRIPT, honoured only while cheats are allowed
# at start-up): the battle-mode popup's four faces (locked, a running season, between seasons on an in-process server
# whose seasons last a second with a week's gap, the server unreachable with --offline), the season popup's ladder at
# the start and part-way up, stars lighting after a win, a wave reward waiting and collected, the locked-wave notice.
# The player is named first ("seasonname"), so the season popup does not bring up the name prompt; 4b shows a new
# player's prompt over it. Usage: tools/season_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/season_screenshots.sh OUT_DIR}
mkdir -p "$out"
shot() {
  local name=$1 frames=$2 script=$3
  SHELTER_TOWER_SCRIPT="$script" tools/screenshot.sh "$out/$name.png" --frames "$frames"
}
shot 1-face-locked 200 "hud; seasonnormal 10; battlemodeopen; wait 1.5"
shot 2-face-season 200 "hud; seasonnormal 40; battlemodeopen; wait 1.5"
SHELTER_SEASON_LENGTH=00:00:01 SHELTER_SEASON_GAP=7.00:00:00 shot 3-face-off-season 200 "hud; seasonnormal 40; battlemodeopen; wait 1.5"
SHELTER_TOWER_SCRIPT="hud; seasonnormal 40; battlemodeopen; wait 11" tools/screenshot.sh "$out/4-face-unreachable.png" --frames 800 --offline
shot 4b-rank-battle-asks-a-name 300 "hud; seasonnormal 40; battlemodeopen; wait 1.5; seasonrank; wait 1.5"
shot 5-ladder-first-wave 400 "hud; seasonname Zoe; seasonnormal 40; battlemodeopen; wait 1.5; seasonrank; wait 1.5"
shot 6-ladder-part-way 400 "hud; seasonname Zoe; seasonnormal 40; battlemodeopen; wait 1.5; seasonrank; wait 1.5; seasonwins 16; seasonopen; wait 1.5"
shot 7-stars-lighting 460 "hud; seasonname Zoe; seasonnormal 40; battlemodeopen; wait 1.5; seasonrank; wait 1.5; seasonwins 6; seasonopen; wait 1.2; seasonwon; wait 1.8"
shot 8-ladder-moved-on 530 "hud; seasonname Zoe; seasonnormal 40; battlemodeopen; wait 1.5; seasonrank; wait 1.5; seasonwins 6; seasonopen; wait 1.2; seasonwon; wait 3.6"
shot 9-reward-waiting 530 "hud; seasonname Zoe; seasonnormal 40; battlemodeopen; wait 1.5; seasonrank; wait 1.5; seasonwins 9; seasonopen; wait 1.2; seasonwon; wait 3.6"
shot 10-reward-collected 620 "hud; seasonname Zoe; seasonnormal 40; battlemodeopen; wait 1.5; seasonrank; wait 1.5; seasonwins 9; seasonopen; wait 1.2; seasonwon; wait 3.6; seasoncollect; wait 1.2"
shot 11-locked-notice 700 "hud; seasonname Zoe; seasonnormal 40; battlemodeopen; wait 1.5; seasonrank; wait 1.5; seasonwins 3; seasonopen; wait 1.2; seasonchoose 6; wait 0.3; freeze"
echo "Pictures in $out"
