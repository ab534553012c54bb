#!/usr/bin/env bash
# Pictures of screens where features cross, played by the developer script (SHELTER_TOWER_SCRIPT, honoured only while
# cheats are allowed at start-up): the bottom bar after an offer sent the player to the shop and a sync kept this
# device's progress, the first moving on's summary with the lessons on when it pays fewer than five survivors, the
# profile and the daily calendar with fog away running, the hint under the fog-away banner, and the walkers on the
# street with the tower at its street and scrolled up. Usage: tools/crossing_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/crossing_screenshots.sh OUT_DIR}
mkdir -p "$out"
# One build for all: parallel runs must not rebuild under each other.
dotnet build src/Desktop -c Release -v q -nologo >/dev/null
shot() {
  local name=$1 frames=$2 script=$3
  shift 3
  SHELTER_TOWER_SCRIPT="$script" tools/screenshot.sh "$out/$name.png" --frames "$frames" "$@"
}
fog="hud; fog; wait 0.5; fogfree; wait 8; awesome; wait 3"
shot 1-hud-after-sync 900 "hud; offerdiamonds 0; wait 1; hud-click variableShop; wait 1; offerslot 2; wait 0.5; offerbuy 2; wait 1; syncopen; wait 1; synckeep; wait 1; syncyes; wait 2; shot" --demo-player
shot 2-first-summary 12000 "tutorial-finish; story-tap; hud; build; earn 15; build; earn 82; build; moveunlock; wait 0.5; story-tap; wait 3; moveearn 400000; moveopen; wait 1; movego; wait 14; shot" --tutorial
shot 3-profile-fog 1200 "$fog; profile; wait 1.5; shot" --demo-player
shot 4-daily-fog 1200 "$fog; dailyreward; wait 1.5; shot" --demo-player
shot 5-hint-under-fog 1200 "$fog; build; wait 2; shot" --demo-player
shot 6-walkers-street 900 "hud; buttons; gas 50000; build; wait 1; build; wait 1; build; wait 1; build; wait 1; zombie-start; zombie-walkers; wait 2; bottom; wait 1.5; freeze"
shot 7-walkers-scrolled 900 "hud; buttons; gas 50000; build; wait 1; build; wait 1; build; wait 1; build; wait 1; zombie-start; zombie-walkers; wait 2; top; wait 1.5; freeze"
echo "Pictures in $out"
