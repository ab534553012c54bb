#!/usr/bin/env bash
# Pictures of the lucky wheel and the reward announcements, played by the developer script (SHELTER_TOWER_SCRIPT,
# honoured only while cheats are allowed at start-up): the overview, the overview during a sale-man offer, the
# wheel mid-spin, a result, the super-coffee result, a diamond card, an hours-passed card, and the triple reward.
# Usage: tools/wheel_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/wheel_screenshots.sh OUT_DIR}
mkdir -p "$out"
shot() {
  local name=$1 frames=$2 script=$3
  SHELTER_TOWER_SCRIPT="$script" tools/screenshot.sh "$out/$name.png" --frames "$frames"
}
shot 1-overview 200 "hud; build; wheelunlock; wheel; wait 1; freeze"
shot 2-overview-offer 320 "hud; build; wheelunlock; wheeloffer; wait 2.5; wheel; wait 1; freeze"
shot 3-mid-spin 420 "hud; build; wheelunlock; wheel; wait 0.8; wheeluse; wait 1; wheeldraw 3; wheelspin; wait 1.6; freeze"
shot 4-result 900 "hud; build; wheelunlock; wheel; wait 0.8; wheeluse; wait 1; wheeldraw 0; wheelspin; wait 8.6; freeze"
shot 5-super-coffee 900 "hud; build; wheelunlock; wheel; wait 0.8; wheeluse; wait 1; wheeldraw 6; wheelspin; wait 8.6; freeze"
shot 6-diamond-card 200 "hud; build; wheelunlock; rewardcard 100 800; wait 1.2; freeze"
shot 7-hours-card 200 "hud; build; wheelunlock; rewardcard 6 168; wait 1.2; freeze"
shot 8-triple-reward 320 "hud; build; wheelunlock; zombie-start; zombie-pig; wait 3; zombie-kill-pig; wait 0.8; freeze"
echo "Pictures in $out"
