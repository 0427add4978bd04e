#!/usr/bin/env bash
# Runs every test of the solution. Installs the few system libraries the tests need
# (fontconfig for Skia's text, Xvfb for nothing here: the tests use the headless host).
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/lib/ensure-packages.sh
ensure_packages libfontconfig1:libfontconfig.so.1
dotnet test Qorv.Learn.slnx --nologo "$@"
