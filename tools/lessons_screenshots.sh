#!/usr/bin/env bash
# Pictures of the first-time lessons, played by the developer script (SHELTER_TOWER_SCRIPT, honoured only while cheats
# are allowed at start-up): the chest lesson's story, the free-chest highlight, the weapon to equip, the battle
# button's highlight, the mission banner and its reward line, and the coming-back popup over a pending highlight (no
# ring through its dim). Usage: tools/lessons_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/lessons_screenshots.sh OUT_DIR}
mkdir -p "$out"
shot() {
  local name=$1 frames=$2 script=$3
  SHELTER_TOWER_SCRIPT="$script" tools/screenshot.sh "$out/$name.png" --frames "$frames" --tutorial
}
# Four rooms and the end of the chain: the chest lesson starts at once.
done4="story-tap; tutorial-gas 100000; build; build; build; build; wait 0.5; tutorial-finish; wait 1"
shot 1-lesson-story 1200 "$done4; wait 1.5; shot"
shot 2-free-chest 1600 "$done4; wait 1; story-tap; wait 2; hud-click Upgrade; wait 1; shoptab 5; wait 0.8; shot"
shot 3-equip-weapon 1800 "$done4; wait 1; story-tap; wait 0.5; lesson-stage 1; cards AlarmClock 1; cards Gust 1; cards MineralWater 1; lesson FirstTimeOpenChestStep; wait 1; story-tap; wait 1; hud-click LevelUp; wait 1; inventory 0 0; wait 1.5; story-tap; wait 0.5; cell AlarmClock; wait 0.5; shot"
# The chest lesson resumed at its saved last stage (as after a restart) hands over to the first-battle lesson.
shot 4-battle-button 1500 "story-tap; tutorial-gas 100000; build; build; build; build; wait 0.5; lesson-stage 4; tutorial-finish; wait 3; story-tap; wait 1.2; shot"
shot 5-banner 1400 "$done4; wait 1; story-tap; wait 0.5; banner 5; wait 0.55; shot"
shot 6-banner-reward 1600 "$done4; wait 1; story-tap; wait 0.5; banner 5; wait 3.4; shot"
shot 7-popup-over-highlight 1600 "$done4; wait 1; story-tap; wait 2; comeback-fill 20000; comeback-show; wait 1.2; shot"
echo "Pictures in $out"
