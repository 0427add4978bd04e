#!/usr/bin/env bash
# Three servers behind nginx on one PostgreSQL database (tests/Qorv.Learn.Server.Tests/ClusterTests.cs): installs
# Debian's nginx and postgresql when they are missing (nginx's own service is not started by the install), starts a
# throwaway cluster as scripts/test-postgres.sh does, and runs the test, which starts the three servers and nginx on
# loopback ports of their own and stops them again.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/lib/ensure-packages.sh
if ! dpkg -s nginx >/dev/null 2>&1; then
  # The package starts nginx on port 80 after installing it; the test runs its own. A policy that refuses service
  # starts keeps it from doing so (only while installing, and only when the machine has none of its own).
  policy=""
  if [ "$(id -u)" -eq 0 ] && [ ! -e /usr/sbin/policy-rc.d ]; then
    printf '#!/bin/sh\nexit 101\n' > /usr/sbin/policy-rc.d && chmod +x /usr/sbin/policy-rc.d && policy=/usr/sbin/policy-rc.d
  fi
  ensure_packages nginx || { [ -z "$policy" ] || rm -f "$policy"; exit 1; }
  [ -z "$policy" ] || rm -f "$policy"
fi
NGINX=$(PATH="$PATH:/usr/sbin:/sbin" command -v nginx) || { echo "nginx not found" >&2; exit 1; }
ensure_packages postgresql python3:python3

. scripts/lib/throwaway-postgres.sh
QORV_PG_PORT="" start_throwaway_postgres qorv-pgcluster "-c max_connections=400"

export QORV_NGINX="$NGINX"
echo "PostgreSQL on 127.0.0.1:$PORT, nginx $NGINX" >&2
dotnet test tests/Qorv.Learn.Server.Tests/Qorv.Learn.Server.Tests.csproj --nologo --filter "FullyQualifiedName~ClusterTests" \
  --logger "console;verbosity=normal" "$@"
