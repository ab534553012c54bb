#!/usr/bin/env bash
# Pictures of the tutorial from a new start, played by the developer script (SHELTER_TOWER_SCRIPT, honoured only
# while cheats are allowed at start-up): the first story line, the build highlight, the upgrade shop with its
# highlight, the level-up lesson telling why the back key does not leave the mode yet, the tutorial zombie in the
# middle of the street, the end of the tutorial. Usage: tools/tutorial_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/tutorial_screenshots.sh OUT_DIR}
mkdir -p "$out"
shot() {
  local name=$1 frames=$2 script=$3
  SHELTER_TOWER_SCRIPT="$script" tools/screenshot.sh "$out/$name.png" --frames "$frames" --tutorial
}
shot 1-story-line 400 "wait 1.2; freeze"
shot 2-build-highlight 400 "story-tap; wait 1.5; freeze"
shot 3-upgrade-shop 900 "story-tap; build; wait 0.5; tutorial-step UpgradeRoomStep; tutorial-gas 500; wait 0.2; story-tap; wait 1; hud-click Upgrade; wait 1; freeze"
shot 3b-level-up-hold 900 "story-tap; build; wait 0.5; tutorial-step LevelUpRoomStep; wait 0.5; story-tap; wait 1; hud-click LevelUp; wait 1; back-key; wait 1.2; freeze"
shot 4-tutorial-zombie 2400 "story-tap; build; wait 0.5; tutorial-step KillZombieStep; wait 16; story-tap; wait 8; freeze"
shot 5-the-end 700 "story-tap; build; wait 0.5; tutorial-finish; wait 2; freeze"
echo "Pictures in $out"
