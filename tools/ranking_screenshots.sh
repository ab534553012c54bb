#!/usr/bin/env bash
# Pictures of the ranking played by the developer script (SHELTER_TOWER_SCRIPT, honoured only while cheats are allowed
# at start-up), on the in-process server with its computer rivals: the league board at the top, the board at the
# player's rank (the current-rank button), the tier tab, the rank reward and the promotion popups of a finished
# season, and the rule popup. The player is named first ("seasonname"), so no name prompt comes up; the stars are
# set after the first push, which starts the player's season. Usage: tools/ranking_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/ranking_screenshots.sh OUT_DIR}
mkdir -p "$out"
shot() {
  local name=$1 frames=$2 script=$3
  SHELTER_TOWER_SCRIPT="$script" tools/screenshot.sh "$out/$name.png" --frames "$frames"
}
start="hud; seasonname Zoe; seasonnormal 40; battlemodeopen; wait 1.5; seasonrank; wait 1.5"
shot 1-board-top 900 "$start; seasonwins 3; rankopen; wait 2.5; shot"
shot 2-board-at-my-rank 900 "$start; seasonwins 3; rankopen; wait 2.5; rankcurrent; wait 2; shot"
shot 3-tier-tab 900 "$start; seasonwins 3; rankopen; wait 2.5; ranktiers; wait 0.5; shot"
shot 4-rank-reward 700 "hud; seasonname Zoe; seasonnormal 40; battlemodeopen; wait 1.5; rankreward 51 3; wait 1.5; shot"
shot 5-promotion 700 "hud; seasonname Zoe; seasonnormal 40; battlemodeopen; wait 1.5; rankpromotion 7 3; wait 1.5; shot"
shot 6-rules 700 "$start; rankrule; wait 1.5; shot"
echo "Pictures in $out"
