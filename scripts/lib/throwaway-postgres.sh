# A throwaway PostgreSQL cluster for the tests, as the postgres user when run as root: on a free loopback port
# (or $QORV_PG_PORT), its data in a temporary folder, stopped and removed when the calling script exits. Points the
# tests at it (QORV_TEST_DB=postgres, QORV_TEST_PG = connection string) and leaves PORT set.
# Use: start_throwaway_postgres NAME "SERVER SETTINGS" (e.g. "-c max_connections=300").

# (from /: the postgres user may not be allowed into the checkout's folder)
as_postgres() { if [ "$(id -u)" -eq 0 ]; then (cd / && su postgres -s /bin/sh -c "$*"); else sh -c "$*"; fi; }

start_throwaway_postgres() {
  local name=$1 settings=$2
  PGBIN=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
  [ -x "$PGBIN/initdb" ] || { echo "postgresql binaries not found" >&2; exit 1; }
  PGDATA=$(mktemp -d "/tmp/$name.XXXXXX")
  [ "$(id -u)" -ne 0 ] || chown postgres:postgres "$PGDATA"
  PORT=${QORV_PG_PORT:-$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()')}
  trap stop_throwaway_postgres EXIT
  as_postgres "'$PGBIN/initdb' -D '$PGDATA/db' -U postgres -A trust -E UTF8 --locale=C.UTF-8" >/dev/null
  as_postgres "'$PGBIN/pg_ctl' -D '$PGDATA/db' -l '$PGDATA/server.log' -w -t 60 \
    -o \"-p $PORT -k '$PGDATA' -c listen_addresses=127.0.0.1 $settings\" start" >/dev/null
  export QORV_TEST_DB=postgres
  export QORV_TEST_PG="Host=127.0.0.1;Port=$PORT;Username=postgres;Include Error Detail=true"
}

stop_throwaway_postgres() {
  as_postgres "'$PGBIN/pg_ctl' -D '$PGDATA/db' -m immediate stop" >/dev/null 2>&1 || true
  rm -rf "$PGDATA"
}
