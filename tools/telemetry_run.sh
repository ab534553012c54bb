#!/usr/bin/env bash
# A recorded run of the spending log, played by the developer script (SHELTER_TOWER_SCRIPT, honoured only while
# cheats are allowed at start-up): an offline run spends diamonds and quits with the records pending (kept in
# kelvane_log.bin), then an online run on the same data folder sends them to the in-process server.
# Keeps in OUT_DIR: the two pictures, analytics.jsonl, the server's stored records (stored_records.txt).
# Usage: tools/telemetry_run.sh OUT_DIR
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:?usage: tools/telemetry_run.sh OUT_DIR}
mkdir -p "$out"
data="$out/data"
rm -rf "$data"
mkdir -p "$data"
# Coffee time is bought through its popup; the chest and the wheel spin are raised as their flows will raise them.
SHELTER_TOWER_SCRIPT="hud; buttons; diamonds 200; coffeeused; coffee; wait 1; coffeediamond; wait 0.5; spend; wait 1; logstatus; wait 1.5; freeze" \
  tools/screenshot.sh "$out/1-offline-spent.png" --frames 500 --data-dir "$data" --offline
test -f "$data/kelvane_log.bin" || { echo "no kelvane_log.bin after the offline run" >&2; exit 1; }
cp "$data/kelvane_log.bin" "$out/kelvane_log.bin"
SHELTER_TOWER_SCRIPT="hud; wait 7; logstatus; wait 1.5; freeze" \
  tools/screenshot.sh "$out/2-online-sent.png" --frames 720 --data-dir "$data"
cp "$data/analytics.jsonl" "$out/analytics.jsonl"
sqlite3 -header -separator ' | ' "$data/shelter-server.db" \
  "SELECT id, event_category, event_type, event_description, event_value, event_timestamp, user_id, device_id, os, type_of_player FROM action_log ORDER BY id" \
  > "$out/stored_records.txt"
cat "$out/stored_records.txt"
echo "Run kept in $out"
