#!/usr/bin/env bash
# Runs the desktop game under a virtual display and saves what the window shows.
# Usage: tools/screenshot.sh OUT.png [--frames N] [more game arguments...]
# The game runs with a fresh data folder unless --data-dir is given.
# Developer switches for pictures of the shell (honoured only during start-up, like cheats):
#   --demo-player      a returning player's HUD      --open-popup N   open popup number N (26 rate-us, 17 no internet)
#   --show-banner TEXT show the in-game banner
#   --tutorial         a new game plays the tutorial (without it a new game starts as the screens were before the
#                      tutorial: no chain, no story; SHELTER_NO_TUTORIAL=1)
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/screenshot.sh OUT.png [--frames N] [game args]}
shift
frames=120
tutorial=${SHELTER_SCREENSHOT_TUTORIAL:-0}
args=()
data_dir=""
while [ $# -gt 0 ]; do
  case "$1" in
    --frames) frames=$2; shift 2 ;;
    --data-dir) data_dir=$2; shift 2 ;;
    --demo-player) export SHELTER_DEMO_PLAYER=1; shift ;;
    --open-popup) export SHELTER_OPEN_POPUP=$2; shift 2 ;;
    --show-banner) export SHELTER_SHOW_BANNER=$2; shift 2 ;;
    --tutorial) tutorial=1; shift ;;
    *) args+=("$1"); shift ;;
  esac
done
if [ -z "$data_dir" ]; then
  data_dir=$(mktemp -d)
fi
if [ "$tutorial" != 1 ]; then
  export SHELTER_NO_TUTORIAL=1
fi
mkdir -p "$(dirname "$out")"
dotnet build src/Desktop -c Release -v q -nologo >/dev/null
run=(dotnet src/Desktop/bin/Release/net10.0/Shelter.Desktop.dll --frames "$frames" --screenshot "$out" --data-dir "$data_dir" "${args[@]}")
if [ -n "${DISPLAY:-}" ] && [ -z "${CI:-}" ] && [ -z "${FORCE_XVFB:-}" ]; then
  "${run[@]}"
else
  xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}"
fi
