#!/usr/bin/env bash
# Starts the client in the desktop window on a virtual X server with a fresh data folder (the
# embedded server starts unless one answers on 127.0.0.1:20300) and saves its first screen, the
# login with the consent box, as screenshots/login.png.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/lib/ensure-packages.sh
. scripts/lib/desktop.sh
ensure_desktop_libraries
ensure_xvfb
build_desktop
mkdir -p screenshots
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
run_in_xvfb dotnet "$DESKTOP_DLL" --data-dir "$work/data" \
  --exit-after-frames 60 --screenshot screenshots/login.png "$@"
echo "screenshots/login.png"
