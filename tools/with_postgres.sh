#!/usr/bin/env bash
# Runs a command beside a throwaway PostgreSQL cluster named by SHELTER_TEST_POSTGRES, removed afterwards.
#   tools/with_postgres.sh dotnet test Shelter.sln
set -euo pipefail
# shellcheck source=pg_cluster.sh
source "$(dirname "$0")/pg_cluster.sh"
pg_cluster_start
set +e
"$@"
status=$?
set -e
exit "$status"
