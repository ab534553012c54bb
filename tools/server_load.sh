#!/usr/bin/env bash
# Load on the standalone game server over loopback: half pushes, half pulls, then a check that every player's
# pull returns its last acknowledged push.
#   tools/server_load.sh [--clients 32] [--players 200] [--seconds 30]       one instance on SQLite
#   tools/server_load.sh --postgres --instances 2 --clients 64                N instances on one throwaway PostgreSQL
#   tools/server_load.sh --pushes-only --clients 8                           every client pushes: CPU per push
# Further options go to the tool (tools/ServerLoad): --database CONNECTION, --url http://127.0.0.1:PORT/,
# --server-dll PATH (another build of the server, such as the one before a change, to compare back to back).
set -euo pipefail
cd "$(dirname "$0")/.."

postgres=0
args=()
for arg in "$@"; do
  if [ "$arg" = "--postgres" ]; then postgres=1; else args+=("$arg"); fi
done

dotnet build -c Release -v quiet -nologo src/Server/Shelter.Server.csproj >/dev/null
dotnet build -c Release -v quiet -nologo tools/ServerLoad/Shelter.ServerLoad.csproj >/dev/null
server=src/Server/bin/Release/net10.0/Shelter.Server.dll
tool=tools/ServerLoad/bin/Release/net10.0/Shelter.ServerLoad.dll

if [ "$postgres" = 1 ]; then
  # shellcheck source=pg_cluster.sh
  source tools/pg_cluster.sh
  pg_cluster_start
  args+=(--database "$SHELTER_TEST_POSTGRES;Maximum Pool Size=64")
fi

set +e
dotnet "$tool" --server-dll "$server" "${args[@]}"
status=$?
set -e
exit "$status"
