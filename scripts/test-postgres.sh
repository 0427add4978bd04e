#!/usr/bin/env bash
# Runs the server test suite and the staff console's against PostgreSQL: installs Debian's postgresql when it is missing,
# starts a throwaway cluster (as the postgres user, on a free loopback port), points the tests at it
# (QORV_TEST_DB=postgres, QORV_TEST_PG = connection string; each test class makes its own database)
# and stops the cluster afterwards.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/lib/ensure-packages.sh
ensure_packages postgresql python3:python3 ffmpeg:ffmpeg

. scripts/lib/throwaway-postgres.sh
start_throwaway_postgres qorv-pg "-c fsync=off -c max_connections=300"
echo "PostgreSQL on 127.0.0.1:$PORT (data in $PGDATA)" >&2
dotnet test tests/Qorv.Learn.Server.Tests/Qorv.Learn.Server.Tests.csproj --nologo "$@"
# The staff console's tests on the same cluster (the browser ones skip themselves where chromium is missing).
dotnet test tests/Qorv.Learn.Admin.Tests/Qorv.Learn.Admin.Tests.csproj --nologo "$@"
