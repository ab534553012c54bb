#!/usr/bin/env bash
# Pictures of the variable shop, played by the developer script (SHELTER_TOWER_SCRIPT, honoured only while cheats are
# allowed at start-up): the offer button's new-offer marker, both slots, a card pack's detail page, a short-of-diamonds
# price, a sold-out slot and detail, the reward card after a diamond purchase, then every pack view in its slot and on
# its detail page (step "offerpack TYPE") and the toolbox reward card. Usage: tools/offers_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/offers_screenshots.sh OUT_DIR}
mkdir -p "$out"
shot() {
  local name=$1 frames=$2 script=$3
  SHELTER_TOWER_SCRIPT="$script" tools/screenshot.sh "$out/$name.png" --frames "$frames"
}
shot 1-both-slots 600 "hud; tutorial-finish; story-tap; wait 0.3; offers; wait 1; shot"
shot 2-slot-two-detail 700 "hud; tutorial-finish; story-tap; wait 0.3; offerdiamonds 5000; offers; wait 1; offerpack MediumRareSpecific; offerslot 2; wait 0.5; shot"
shot 3-starter-detail 700 "hud; tutorial-finish; story-tap; wait 0.3; offers; wait 1; offerslot 1; wait 0.5; shot"
shot 4-short-of-diamonds 800 "hud; tutorial-finish; story-tap; wait 0.3; offerdiamonds 1; offers; wait 1; offernextday; offernextday; offernextday; offernextday; offerslot 1; wait 0.5; shot"
shot 5-sold-out-slot 700 "hud; tutorial-finish; story-tap; wait 0.3; offers; wait 1; offersoldout 2; wait 0.3; shot"
shot 6-sold-out-detail 800 "hud; tutorial-finish; story-tap; wait 0.3; offers; wait 1; offersoldout 2; offerslot 2; wait 0.5; shot"
shot 7-reward-card 900 "hud; tutorial-finish; story-tap; wait 0.3; offerdiamonds 5000; offers; wait 1; offerpack MediumRareSpecific; offerslot 2; wait 0.3; offerbuy 2; wait 3.5; shot"
shot 8-new-offer-marker 400 "hud; tutorial-finish; story-tap; wait 0.3; wait 1; shot"
open="hud; tutorial-finish; story-tap; wait 0.3; offerdiamonds 5000; offers; wait 1"
shot 9-legendary-and-toolbox-slots 600 "$open; offerpack MediumLegendaryChest; offerpack MediumBluePrintPack; wait 0.3; shot"
shot 10-rare-chest-and-card-slots 600 "$open; offerpack SmallRareChest; offerpack SmallLegendarySpecific; wait 0.3; shot"
shot 11-diamond-slot 600 "$open; offerpack SmallDiamondPack; wait 0.3; shot"
shot 12-full-blueprint-slot 600 "$open; offerpack SmallBluePrintFull; wait 0.3; shot"
shot 13-legendary-chest-detail 700 "$open; offerpack MediumLegendaryChest; offerslot 1; wait 0.5; shot"
shot 14-rare-chest-detail 700 "$open; offerpack SmallRareChest; offerslot 1; wait 0.5; shot"
shot 15-diamond-detail 700 "$open; offerpack SmallDiamondPack; offerslot 1; wait 0.5; shot"
shot 16-full-blueprint-detail 700 "$open; offerpack SmallBluePrintFull; offerslot 1; wait 0.5; shot"
shot 17-toolbox-detail 700 "$open; offerpack MediumBluePrintPack; offerslot 2; wait 0.5; shot"
shot 18-toolbox-reward-card 900 "$open; offerpack MediumBluePrintPack; offerslot 2; wait 0.3; offerbuy 2; wait 3.5; shot"
shot 19-medium-diamond-detail 700 "$open; offerpack MediumDiamondPack; offerslot 1; wait 0.5; shot"
echo "Pictures in $out"
