#!/usr/bin/env bash
# Draws the widget gallery in the desktop window on a virtual X server and saves the window's
# frame as screenshots/gallery.png (450x800 unless --size is passed through).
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
run_in_xvfb dotnet "$DESKTOP_DLL" --gallery --data-dir "$work/data" \
  --exit-after-frames 30 --screenshot screenshots/gallery.png "$@"
echo "screenshots/gallery.png"
