#!/usr/bin/env bash
# Runs the seeded soak player (tests/Game.Tests/soak) for long: a new game with the tutorial on, played by a seeded
# chooser among what a player can press, with the invariants checked after every step.
# Usage: tools/soak.sh --seed N [--frames M] [--seeds K] [--played] [--online]   (--seeds K plays seeds N..N+K-1; frames default 100000)
# SHELTER_SOAK_LOG=1 prints every action; --played starts past the tutorial, every HUD button unlocked; --online plays
# against an in-process game server, the network dropping now and then. A failure prints the seed, the step and the last actions; the same seed replays the same run.
set -euo pipefail
cd "$(dirname "$0")/.."
seed=""
frames=100000
count=1
while [ $# -gt 0 ]; do
  case "$1" in
    --seed) seed=$2; shift 2 ;;
    --frames) frames=$2; shift 2 ;;
    --seeds) count=$2; shift 2 ;;
    --played) export SHELTER_SOAK_START=played; shift ;;
    --online) export SHELTER_SOAK_ONLINE=1; shift ;;
    *) echo "usage: tools/soak.sh --seed N [--frames M] [--seeds K] [--played] [--online]" >&2; exit 2 ;;
  esac
done
[ -n "$seed" ] || { echo "usage: tools/soak.sh --seed N [--frames M] [--seeds K] [--played] [--online]" >&2; exit 2; }
dotnet build tests/Game.Tests -v q -nologo >/dev/null
status=0
for ((s = seed; s < seed + count; s++)); do
  SHELTER_SOAK_SEED=$s SHELTER_SOAK_FRAMES=$frames dotnet test tests/Game.Tests --no-build -nologo \
    --filter "FullyQualifiedName=Shelter.Game.Tests.Soak.SoakTests.LongRun" --logger "console;verbosity=normal" 2>&1 \
    | grep -E "Soak log|Soak seed|Replay|Last actions|^ +#[0-9]+|Failed|threw|Passed!" || true
  [ "${PIPESTATUS[0]}" -eq 0 ] || status=1
done
exit $status
