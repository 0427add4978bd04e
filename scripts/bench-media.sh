#!/usr/bin/env bash
# Media figures: a 1 MB rich page, a 720p 30 fps H.264 video playing embedded (three minutes, or
# the seconds given), the first page and page turns of a 50-page PDF, the QR decoder per frame. Makes the media first.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/lib/ensure-packages.sh
ensure_video_packages
MEDIA=$(scripts/make-test-media.sh)
dotnet build -c Release bench/Qorv.Bench.Media --nologo -v q >/dev/null
BENCH=bench/Qorv.Bench.Media/bin/Release/net10.0/Qorv.Bench.Media.dll
dotnet "$BENCH" html
dotnet "$BENCH" pdf "$MEDIA/doc-50.pdf"
dotnet "$BENCH" qr
dotnet "$BENCH" video "$MEDIA/hd-720p30.mp4" "${1:-180}"
