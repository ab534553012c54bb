#!/usr/bin/env bash
# Load on the standalone game server over loopback: half pushes, half pulls, then a check that every player's
# pull returns its last acknowledged push.
#   tools/server_load.sh [--clients 32] [--players 200] [--seconds 30]       one instance on SQLite
#   tools/server_load.sh --postgres --instances 2 --clients 64                N instances on one throwaway PostgreSQL
#   tools/server_load.sh --pushes-only --clients 8                           every client pushes: CPU per push
# Further options go to the tool (tools/ServerLoad): --database CONNECTION, --url http://127.0.0.1:PORT/,
# --server-dll PATH (another build of the server, such as the one before a change, to compare back to back),
# --server-cpus 8-11 (the server on those cores; pin the tool apart with taskset), --warm-up-seconds N (the same load
# for N seconds before the measured ones, 10 by default, its figures printed apart). --postgres-cpus LIST pins the cluster.
set -euo pipefail
cd "$(dirname "$0")/.."

postgres=0
postgres_cpus=
args=()
while [ $# -gt 0 ]; do
  case "$1" in
    --postgres) postgres=1 ;;
    --postgres-cpus) postgres_cpus=${2:?--postgres-cpus needs a list of cores}; shift ;;
    *) args+=("$1") ;;
  esac
  shift
done

dotnet build -c Release -v quiet -nologo src/Server/Shelter.Server.csproj >/dev/null
dotnet build -c Release -v quiet -nologo tools/ServerLoad/Shelter.ServerLoad.csproj >/dev/null
server=src/Server/bin/Release/net10.0/Shelter.Server.dll
tool=tools/ServerLoad/bin/Release/net10.0/Shelter.ServerLoad.dll

if [ "$postgres" = 1 ]; then
  # shellcheck source=pg_cluster.sh
  source tools/pg_cluster.sh
  if [ -n "$postgres_cpus" ]; then
    # The cluster's processes keep the cores this shell has while it starts them.
    mask=$(taskset -p $$ | awk '{print $NF}')
    taskset -cp "$postgres_cpus" $$ >/dev/null
    pg_cluster_start
    taskset -p "$mask" $$ >/dev/null
  else
    pg_cluster_start
  fi
  args+=(--database "$SHELTER_TEST_POSTGRES;Maximum Pool Size=64")
fi

set +e
dotnet "$tool" --server-dll "$server" "${args[@]}"
status=$?
set -e
exit "$status"
