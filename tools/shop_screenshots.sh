#!/usr/bin/env bash
# Pictures of the upgrade shop, played by the developer script (SHELTER_TOWER_SCRIPT, honoured only while cheats are
# allowed at start-up): each of the six tabs, a purchase closing the gas list up, the survivor spending confirmation,
# the collect-survivors panel, the free chest's countdown, the gas list greyed out, a switch turned off, and diamond and
# chest prices short of diamonds. Usage: tools/shop_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/shop_screenshots.sh OUT_DIR}
mkdir -p "$out"
shot() {
  local name=$1 frames=$2 script=$3
  SHELTER_TOWER_SCRIPT="$script" tools/screenshot.sh "$out/$name.png" --frames "$frames"
}
setup="hud; shopunlock; shopgive gas 3000; build; wait 0.6; build; wait 0.6; shopgive diamond 260; shopgive survivor 400"
shot 1-hud-pulse 450 "$setup; wait 1.5; freeze"
shot 2-gas-tab 500 "$setup; shop; wait 1.2; freeze"
shot 3-gas-bought 560 "$setup; shop; wait 1.2; shopbuy 0; shopbuy 0; wait 0.5; freeze"
shot 4-diamond-tab 500 "$setup; shop; shoptab 3; wait 1.2; freeze"
shot 5-survivor-tab 500 "$setup; shop; shoptab 4; wait 1.2; freeze"
shot 6-chest-free 500 "$setup; shop; shoptab 5; wait 1.2; freeze"
shot 7-chest-countdown 560 "$setup; shop; shoptab 5; wait 1; shopbuy 0; wait 0.2; freechestwait 25325; wait 1.2; freeze"
shot 8-packs-tab 500 "$setup; shop; shoptab 0; wait 1.2; freeze"
shot 9-settings-tab 500 "$setup; shop; shoptab 1; wait 1.2; freeze"
shot 10-spend-confirm 560 "$setup; shop; shoptab 4; wait 1; spendconfirm; wait 1; freeze"
shot 11-collect-survivors 560 "$setup; shop; shoptab 3; wait 1; shopbuy 1; wait 1; freeze"
shot 12-greyed-cards 500 "hud; shopunlock; build; wait 0.6; shop; wait 1.2; freeze"
shot 13-settings-music-off 520 "$setup; shop; shoptab 1; wait 1.2; settingsmusic; wait 0.3; freeze"
shot 14-diamonds-short 500 "hud; shopunlock; shopgive diamond 140; shop; shoptab 3; wait 1.2; freeze"
shot 15-chests-short 500 "hud; shopunlock; shopgive diamond 140; shop; shoptab 5; wait 1.2; freeze"
echo "Pictures in $out"
