#!/usr/bin/env bash
# Pictures of what the player is told about saving: a new start on a data folder that is full (a 64 KiB tmpfs
# filled to the brim, so every save fails for real; needs the right to mount, as root in a container has), and the
# two banners as they look when saving stops and starts working again. Usage: tools/save_screenshots.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/save_screenshots.sh OUT_DIR}
mkdir -p "$out"
full=$(mktemp -d)
if mount -t tmpfs -o size=64k tmpfs "$full" 2>/dev/null; then
  trap 'umount "$full"; rmdir "$full"' EXIT
  dd if=/dev/zero of="$full/fill" bs=1k count=100 2>/dev/null || true
  tools/screenshot.sh "$out/1-full-data-folder.png" --frames 160 --data-dir "$full"
else
  rmdir "$full"
  echo "No right to mount a small tmpfs: the full-folder picture is skipped."
fi
tools/screenshot.sh "$out/2-cannot-save.png" --frames 160 --demo-player --show-banner "Progress cannot be saved: disk full or read-only."
tools/screenshot.sh "$out/3-saving-again.png" --frames 160 --demo-player --show-banner "Saving works again: progress saved."
echo "Pictures in $out"
