#!/usr/bin/env bash
# Pictures of what the player is told about saving: a new start on a data folder that is full (a 64 KiB tmpfs
# filled to the brim, so every save fails for real; needs the right to mount, as root in a container has), the
# two banners as they look when saving stops and starts working again, a start whose last save cannot be loaded
# (its record lost: the save before it loads), and a start on a read-only folder holding a damaged save file (a
# tmpfs remounted read-only, which stops root too: the sound save loads and nothing is saved).
# Usage: tools/save_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/save_screenshots.sh OUT_DIR}
mkdir -p "$out"
mounts=()
scratch=$(mktemp -d)
cleanup() {
  for m in "${mounts[@]}"; do umount "$m" 2>/dev/null || true; done
  rm -rf "$scratch"
}
trap cleanup EXIT

full="$scratch/full"
mkdir -p "$full"
if mount -t tmpfs -o size=64k tmpfs "$full" 2>/dev/null; then
  mounts+=("$full")
  dd if=/dev/zero of="$full/fill" bs=1k count=100 2>/dev/null || true
  tools/screenshot.sh "$out/1-full-data-folder.png" --frames 160 --data-dir "$full"
else
  echo "No right to mount a small tmpfs: the full-folder picture is skipped."
fi
tools/screenshot.sh "$out/2-cannot-save.png" --frames 160 --demo-player --show-banner "Progress cannot be saved: disk full or read-only."
tools/screenshot.sh "$out/3-saving-again.png" --frames 160 --demo-player --show-banner "Saving works again: progress saved."

# Two runs, each saved on quit: the second save and, kept as ".bak", the first (two floors built by the developer script).
saves="$scratch/saves"
mkdir -p "$saves"
SHELTER_TOWER_SCRIPT="hud; build; earn 15; build; wait 1" tools/screenshot.sh "$scratch/run1.png" --frames 900 --data-dir "$saves" --offline
tools/screenshot.sh "$scratch/run2.png" --frames 60 --data-dir "$saves" --offline

rollback="$scratch/rollback"
cp -a "$saves" "$rollback"
rm "$rollback/savegeneration.json"
tools/screenshot.sh "$out/4-previous-save-loaded.png" --frames 160 --data-dir "$rollback" --offline

readonly_dir="$scratch/read-only"
mkdir -p "$readonly_dir"
if mount -t tmpfs -o size=4m tmpfs "$readonly_dir" 2>/dev/null; then
  mounts+=("$readonly_dir")
  cp -a "$saves/." "$readonly_dir/"
  printf 'ZZZZZZZZZZZZZZZZ' | dd of="$readonly_dir/playerdata.flatbuffers" conv=notrunc 2>/dev/null
  mount -o remount,ro "$readonly_dir"
  # The load's notice first, then, once it has gone, the one that says nothing will be saved.
  tools/screenshot.sh "$out/5-read-only-damaged-save.png" --frames 160 --data-dir "$readonly_dir" --offline
  tools/screenshot.sh "$out/6-read-only-cannot-save.png" --frames 420 --data-dir "$readonly_dir" --offline
else
  echo "No right to mount a small tmpfs: the read-only pictures are skipped."
fi
echo "Pictures in $out"
