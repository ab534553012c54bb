#!/usr/bin/env bash
# Pictures of the bonus wheel and the daily calendar, played by the developer script (SHELTER_TOWER_SCRIPT, honoured
# only while cheats are allowed at start-up): the wheel with its free spin, mid-spin and after its prize, the shop
# detour of a player short of diamonds, the calendar paying today's cell; then a battle with the developer switch
# SHELTER_BATTLE_DEBUG=1: its hit boxes and, at its end, the damage overlay. Usage: tools/bonus_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/bonus_screenshots.sh OUT_DIR}
mkdir -p "$out"
shot() {
  local name=$1 frames=$2 script=$3
  SHELTER_TOWER_SCRIPT="$script" tools/screenshot.sh "$out/$name.png" --frames "$frames"
}
won="hud; build; battleseed 3; battle; wait 3; roadwin; wait 4; roadtap; wait 1; roadtap; wait 1; roadtap; wait 1; roadtap; wait 1; roadtap; wait 1; roadtap; wait 1"
shot 1-wheel-after-a-won-battle 1500 "$won; roadbonus; wait 1.2; freeze"
shot 2-wheel-mid-spin 400 "hud; battleseed 3; bonuswheel; wait 1; bonusspin; wait 2.4; freeze"
shot 3-wheel-after-prize 700 "hud; battleseed 3; bonuswheel; wait 1; bonusspin; wait 6.3; freeze"
# The first prize is a chest here: it is tapped open before the player, short of diamonds, spins again.
taps="roadtap; wait 1; roadtap; wait 1; roadtap; wait 1; roadtap; wait 1; roadtap; wait 1; roadtap; wait 1; roadtap; wait 1"
shot 4-shop-detour 1400 "hud; battleseed 3; bonuswheel; wait 1; bonusspin; wait 6.5; $taps; bonusdiamonds 10; bonusspin; wait 1; freeze"
shot 5-calendar-paying 500 "hud; battlewave 1; dailystate 5 1; dailycheck; wait 2.5; freeze"
shot 6-calendar-paid 700 "hud; battlewave 1; dailystate 5 1; dailycheck; wait 5; freeze"
SHELTER_BATTLE_DEBUG=1 shot 7-hit-boxes 1100 "hud; build; battleseed 3; battlewave 17; battle; wait 11; battlefreeze"
SHELTER_BATTLE_DEBUG=1 shot 8-damage-overlay 1300 "hud; battlearm Grenade ExpiredCanned; battleseed 3; battlewave 17; battle; wait 12; roadwin; wait 0.5; freeze"
echo "Pictures in $out"
