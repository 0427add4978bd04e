#!/usr/bin/env bash
# Runs a drive script (docs/driving.md) against the real client on the headless host:
#   scripts/drive.sh SCRIPT [--server HOST:PORT] [--data-dir DIR] [--size WxH]
# Without --server it starts the embedded backend with a fresh database on a free port of
# 127.0.0.1. Builds the driver on first use; installs fontconfig (for text) when it is missing.
set -euo pipefail
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
. "$ROOT/scripts/lib/ensure-packages.sh"
ensure_text_packages >&2
OUT="$ROOT/out/drive"
# A Debug build: a wrong node path in a window fails the script loudly instead of being logged.
dotnet build "$ROOT/src/Qorv.Learn.Drive/Qorv.Learn.Drive.csproj" -c Debug -o "$OUT" --nologo -v q >&2
exec dotnet "$OUT/Qorv.Learn.Drive.dll" "$@"
