#!/usr/bin/env bash
# Runs the server test suite and the staff console's against PostgreSQL: installs Debian's postgresql when it is missing,
# starts a throwaway cluster (as the postgres user, on a free loopback port), points the tests at it
# (QORV_TEST_DB=postgres, QORV_TEST_PG = connection string; each test class makes its own database)
# and stops the cluster afterwards.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/lib/ensure-packages.sh
ensure_packages postgresql python3:python3 ffmpeg:ffmpeg

PGBIN=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
[ -x "$PGBIN/initdb" ] || { echo "postgresql binaries not found" >&2; exit 1; }

PGDATA=$(mktemp -d /tmp/qorv-pg.XXXXXX)
[ "$(id -u)" -ne 0 ] || chown postgres:postgres "$PGDATA"
PORT=${QORV_PG_PORT:-$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()')}
# (from /: the postgres user may not be allowed into the checkout's folder)
as_postgres() { if [ "$(id -u)" -eq 0 ]; then (cd / && su postgres -s /bin/sh -c "$*"); else sh -c "$*"; fi; }

cleanup() {
  as_postgres "'$PGBIN/pg_ctl' -D '$PGDATA/db' -m immediate stop" >/dev/null 2>&1 || true
  rm -rf "$PGDATA"
}
trap cleanup EXIT

as_postgres "'$PGBIN/initdb' -D '$PGDATA/db' -U postgres -A trust -E UTF8 --locale=C.UTF-8" >/dev/null
as_postgres "'$PGBIN/pg_ctl' -D '$PGDATA/db' -l '$PGDATA/server.log' -w -t 60 \
  -o \"-p $PORT -k '$PGDATA' -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=300\" start" >/dev/null

export QORV_TEST_DB=postgres
export QORV_TEST_PG="Host=127.0.0.1;Port=$PORT;Username=postgres;Include Error Detail=true"
echo "PostgreSQL on 127.0.0.1:$PORT (data in $PGDATA)" >&2
dotnet test tests/Qorv.Learn.Server.Tests/Qorv.Learn.Server.Tests.csproj --nologo "$@"
# The staff console's tests on the same cluster (the browser ones skip themselves where chromium is missing).
dotnet test tests/Qorv.Learn.Admin.Tests/Qorv.Learn.Admin.Tests.csproj --nologo "$@"
