#!/usr/bin/env bash
# Photographs the media viewers in the real SDL window on a virtual X server (ImageMagick's
# import): the embedded player playing, full screen with the speed panel and with the lesson list,
# the document viewer, and a rich resource page with pictures and a table. The client runs on a
# real server with the seed media on 127.0.0.1. Writes out/media-screens/*.png (or the folder given).
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/lib/ensure-packages.sh
. scripts/lib/desktop.sh
ensure_desktop_libraries
ensure_xvfb
ensure_packages imagemagick:import xdotool:xdotool
OUT=${1:-out/media-screens}
dotnet build -c Release bench/Qorv.Bench.Media --nologo -v q >/dev/null
run_in_xvfb dotnet bench/Qorv.Bench.Media/bin/Release/net10.0/Qorv.Bench.Media.dll showcase "$OUT" tests/Qorv.Learn.EndToEnd.Tests/RichPages
