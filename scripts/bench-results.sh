#!/usr/bin/env bash
# The staff console's results benchmark (bench/Qorv.Bench.Results): a paper with 10,000 attempts of 50 questions, its
# results page, item analysis and export, on SQLite and then on a throwaway PostgreSQL cluster (installed from Debian
# when missing, started on a free loopback port, removed afterwards). Extra arguments go to both runs.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/lib/ensure-packages.sh
ensure_packages postgresql
dotnet build -c Release bench/Qorv.Bench.Results --nologo -v quiet -clp:NoSummary >&2
bench=bench/Qorv.Bench.Results/bin/Release/net10.0/Qorv.Bench.Results.dll
dotnet "$bench" "$@"
. scripts/lib/throwaway-postgres.sh
start_throwaway_postgres qorv-bench-results ""
dotnet "$bench" --postgres "$QORV_TEST_PG" "$@"
