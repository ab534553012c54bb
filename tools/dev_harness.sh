#!/usr/bin/env bash
# Runs the developers' test components (src/DevHarness) on a headless host over a scratch data folder, beside a
# loopback game server over a scratch database, and prints what they log. Nothing reaches the player's data.
# Usage: tools/dev_harness.sh [COMPONENT...]   (all components that act when they start, without names)
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet run -c Release --project src/DevHarness -v q -- "$@"
