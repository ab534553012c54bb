#!/usr/bin/env bash
# Pictures of the tower from a new start, played by the developer script (SHELTER_TOWER_SCRIPT, honoured only
# while cheats are allowed at start-up): new start, after the first build, a full room, gas flying to the counter,
# after three builds. Usage: tools/tower_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/tower_screenshots.sh OUT_DIR}
mkdir -p "$out"
shot() {
  local name=$1 frames=$2 script=$3
  SHELTER_TOWER_SCRIPT="$script" tools/screenshot.sh "$out/$name.png" --frames "$frames"
}
shot 1-new-start 120 ""
shot 2-first-build 150 "hud; build; wait 0.8; freeze"
shot 3-full-room 330 "hud; build; wait 3; freeze"
shot 4-gas-flying 2200 "hud; build; earn 15; build; wait 4.2; collect; wait 0.85; freeze"
shot 5-three-builds 4800 "hud; build; earn 15; build; earn 82; build; wait 5.2; collect; wait 0.3; freeze"
echo "Pictures in $out"
