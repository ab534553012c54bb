#!/usr/bin/env bash
# Pictures of the main-screen zombies, played by the developer script (SHELTER_TOWER_SCRIPT, honoured only while
# cheats are allowed at start-up): walkers pacing (and seen on the street, the tower scrolled to its foot), a walker hit, the pig crossing, a reward label, the triple-reward
# popup, and the popup after its video. Usage: tools/zombie_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/zombie_screenshots.sh OUT_DIR}
mkdir -p "$out"
shot() {
  local name=$1 frames=$2 script=$3
  SHELTER_TOWER_SCRIPT="$script" tools/screenshot.sh "$out/$name.png" --frames "$frames"
}
shot 1-walkers-pacing 200 "hud; build; zombie-start; zombie-walkers; wait 0.6; freeze"
shot 1b-walkers-on-the-street 900 "hud; buttons; gas 50000; build; wait 1; build; wait 1; zombie-start; zombie-walkers; wait 2; bottom; wait 1.5; freeze"
shot 2-walker-hit 900 "hud; buttons; gas 50000; build; wait 1; build; wait 1; zombie-start; zombie-walkers; wait 2; bottom; wait 1.5; zombie-hit; wait 0.08; freeze"
shot 3-pig-crossing 320 "hud; build; zombie-start; zombie-walkers; zombie-pig; wait 3; freeze"
shot 4-reward-label 220 "hud; build; zombie-start; zombie-walkers; wait 1; zombie-kill; wait 0.35; freeze"
shot 5-triple-reward 320 "hud; build; zombie-start; zombie-pig; wait 3; zombie-kill-pig; wait 0.8; freeze"
shot 6-tripled 800 "hud; build; zombie-start; zombie-pig; wait 3; zombie-kill-pig; wait 0.8; zombie-watch; wait 6.5; freeze"
echo "Pictures in $out"
