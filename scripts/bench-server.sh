#!/usr/bin/env bash
# The server benchmark on both providers: builds bench/Qorv.Bench.Server (Release), runs the mode on SQLite, then
# starts a throwaway PostgreSQL cluster (Debian's postgresql, as the server tests do, but with fsync on, so that
# its figures include the flush to disk) and runs it there.
#   scripts/bench-server.sh pages|school|kill [bench options]    (QORV_BENCH_PROVIDERS="sqlite postgres")
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/lib/ensure-packages.sh
MODE=${1:-pages}; shift || true
PROVIDERS=${QORV_BENCH_PROVIDERS:-sqlite postgres}
dotnet build -c Release bench/Qorv.Bench.Server --nologo -v q >/dev/null
BENCH=(dotnet bench/Qorv.Bench.Server/bin/Release/net10.0/Qorv.Bench.Server.dll "$MODE")

for p in $PROVIDERS; do
  if [ "$p" = sqlite ]; then "${BENCH[@]}" "$@" || true; continue; fi
  ensure_packages postgresql python3:python3
  PGBIN=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
  PGDATA=$(mktemp -d /tmp/qorv-pgbench.XXXXXX)
  [ "$(id -u)" -ne 0 ] || chown postgres:postgres "$PGDATA"
  PORT=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()')
  as_postgres() { if [ "$(id -u)" -eq 0 ]; then (cd / && su postgres -s /bin/sh -c "$*"); else sh -c "$*"; fi; }
  cleanup() { as_postgres "'$PGBIN/pg_ctl' -D '$PGDATA/db' -m immediate stop" >/dev/null 2>&1 || true; rm -rf "$PGDATA"; }
  trap cleanup EXIT
  as_postgres "'$PGBIN/initdb' -D '$PGDATA/db' -U postgres -A trust -E UTF8 --locale=C.UTF-8" >/dev/null
  as_postgres "'$PGBIN/pg_ctl' -D '$PGDATA/db' -l '$PGDATA/server.log' -w -t 60 \
    -o \"-p $PORT -k '$PGDATA' -c listen_addresses=127.0.0.1 -c max_connections=500 -c shared_buffers=256MB\" start" >/dev/null
  echo
  "${BENCH[@]}" --postgres "Host=127.0.0.1;Port=$PORT;Username=postgres" "$@" || true
  cleanup; trap - EXIT
done
