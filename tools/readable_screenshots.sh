#!/usr/bin/env bash
# Pictures of texts and badges that must read inside their boxes, played by the developer script (SHELTER_TOWER_SCRIPT,
# honoured only while cheats are allowed at start-up): the top bar's counters at growing amounts, the card upgrade
# popup's level coin before and after the count, the abilities tab with active plates in two rows, a season win
# without and with a reward of its own, and a won battle's free spin offered at the start after a quit over the win.
# Usage: tools/readable_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/readable_screenshots.sh OUT_DIR}
mkdir -p "$out"
shot() {
  local name=$1 frames=$2 script=$3
  shift 3
  SHELTER_TOWER_SCRIPT="$script" tools/screenshot.sh "$out/$name.png" --frames "$frames" "$@"
}
for n in 875 9850 99800 8870000; do
  shot "1-counters-$n" 400 "wait 1; diamonds $n; wait 2; shot" --demo-player
done
tower="hud; buttons; gas 50000; build; wait 1; build; wait 4"
shot 2-upgrade-coin-counting 1000 "$tower; cards AlarmClock 2; inventory 0 0; wait 1; cell 0; wait 0.3; cellupgrade 0; wait 1.2; shot"
shot 3-upgrade-coin-levelled 1000 "$tower; cards AlarmClock 2; inventory 0 0; wait 1; cell 0; wait 0.3; cellupgrade 0; wait 2.6; shot"
four="hud; buttons; gas 50000; build; wait 1; build; wait 1; build; wait 1; build; wait 4.5"
shot 4-abilities-tab 800 "$four; cards Gust 1; cards MineralWater 4; cards BananaPeel 1; equip Gust 0; inventory 0 1; wait 1; shot"
season="hud; seasonname Zoe; seasonnormal 40; battlemodeopen; wait 1.5; seasonrank; wait 1.5"
shot 5-season-win-no-reward 1100 "$season; seasonwins 4; seasonopen; wait 1.2; seasonbattle; wait 5; roadwin; wait 4.5; shot"
shot 6-season-win-reward 1100 "$season; seasonwins 9; seasonopen; wait 1.2; seasonbattle; wait 5; roadwin; wait 4.5; shot"
# A normal battle won (today's daily cell already taken), the game closed while its win popup counts; the next start
# opens its chest, then offers the free spin.
data=$(mktemp -d)
shot 7a-win-closed 700 "hud; dailystate 1 0; build; roadunlock; wait 1; roadopen; wait 1; roadnormal; wait 1.5; roadstart; wait 4; roadwin; wait 1; shot" --data-dir "$data"
taps=$(printf 'roadtap; wait 1.2; %.0s' 1 2 3 4 5 6)
shot 7b-free-spin-at-start 1500 "wait 4; $taps wait 4; shot" --data-dir "$data"
rm -rf "$data"
echo "Pictures in $out"
