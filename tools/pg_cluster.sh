# Throwaway PostgreSQL cluster for tests and the load tool. Source it, then call pg_cluster_start: it
# installs PostgreSQL with apt when missing, runs initdb and pg_ctl as an unprivileged user in a temporary
# folder on a free loopback port, exports SHELTER_TEST_POSTGRES (a connection string) and stops and removes
# the cluster when the calling shell exits, whatever the outcome.

pg_cluster_bin() {
  local dir
  if command -v initdb >/dev/null 2>&1 && command -v pg_ctl >/dev/null 2>&1; then
    dirname "$(command -v initdb)"
    return 0
  fi
  for dir in $(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V -r); do
    if [ -x "$dir/initdb" ] && [ -x "$dir/pg_ctl" ]; then
      echo "$dir"
      return 0
    fi
  done
  return 1
}

pg_cluster_install() {
  local sudo=()
  [ "$(id -u)" = "0" ] || sudo=(sudo)
  echo "PostgreSQL is missing: installing it with apt" >&2
  "${sudo[@]}" apt-get update -qq
  "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null
}

pg_cluster_free_port() {
  if command -v python3 >/dev/null 2>&1; then
    python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()'
  else
    echo $((20000 + RANDOM % 40000))
  fi
}

pg_cluster_stop() {
  if [ -n "${PG_CLUSTER_DIR:-}" ] && [ -d "$PG_CLUSTER_DIR" ]; then
    if [ -f "$PG_CLUSTER_DIR/data/postmaster.pid" ]; then
      "${PG_CLUSTER_AS[@]}" "$PG_CLUSTER_BIN/pg_ctl" -D "$PG_CLUSTER_DIR/data" -m immediate -w stop >/dev/null 2>&1 || true
    fi
    rm -rf "$PG_CLUSTER_DIR"
  fi
  PG_CLUSTER_DIR=
}

pg_cluster_start() {
  PG_CLUSTER_BIN=$(pg_cluster_bin) || { pg_cluster_install && PG_CLUSTER_BIN=$(pg_cluster_bin); } || {
    echo "PostgreSQL could not be installed" >&2
    return 1
  }

  # The server refuses to run as root: root hands the cluster to an unprivileged user.
  PG_CLUSTER_AS=()
  if [ "$(id -u)" = "0" ]; then
    id -u postgres >/dev/null 2>&1 || useradd --system --no-create-home --shell /usr/sbin/nologin postgres
    PG_CLUSTER_AS=(runuser -u postgres --)
  fi

  PG_CLUSTER_DIR=$(mktemp -d "${TMPDIR:-/tmp}/shelter-pg.XXXXXX")
  trap pg_cluster_stop EXIT
  chmod 755 "$PG_CLUSTER_DIR"
  [ "$(id -u)" = "0" ] && chown postgres "$PG_CLUSTER_DIR"

  "${PG_CLUSTER_AS[@]}" "$PG_CLUSTER_BIN/initdb" -D "$PG_CLUSTER_DIR/data" -U shelter --auth=trust -E UTF8 --no-locale >"$PG_CLUSTER_DIR/initdb.log" 2>&1 || {
    cat "$PG_CLUSTER_DIR/initdb.log" >&2
    return 1
  }

  local tries port
  for tries in 1 2 3 4 5; do
    port=$(pg_cluster_free_port)
    if "${PG_CLUSTER_AS[@]}" "$PG_CLUSTER_BIN/pg_ctl" -D "$PG_CLUSTER_DIR/data" -l "$PG_CLUSTER_DIR/server.log" -w -t 30 \
        -o "-c listen_addresses=127.0.0.1 -p $port -k $PG_CLUSTER_DIR -c max_connections=300 -c fsync=on" start >/dev/null; then
      export SHELTER_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=shelter;Database=postgres"
      echo "PostgreSQL $("$PG_CLUSTER_BIN/pg_ctl" --version | awk '{print $3}') on 127.0.0.1:$port (throwaway, in $PG_CLUSTER_DIR)"
      return 0
    fi
  done
  cat "$PG_CLUSTER_DIR/server.log" >&2
  return 1
}
