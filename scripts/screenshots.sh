#!/usr/bin/env bash
# Screenshots of every screen, drawn by the headless host against a real server on 127.0.0.1, at
# three window sizes: 360x640 (a small phone), 1280x800 (a desktop window) and 800x450 (a short
# landscape window). PNG files go to one folder per size under the folder given (default
# out/screenshots): the agreement box and pages, the login (empty, filled, failed), the server
# address (top and scrolled) and the home screen; the personal page, search, the scan screens; every
# screen again in the dark look ("dark-…"). QORV_SCREENSHOT_SIZES="1920x1080,640x360" draws at those
# sizes instead.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/lib/ensure-packages.sh
ensure_text_packages
out="${1:-out/screenshots}"
mkdir -p "$out"
export QORV_SCREENSHOT_DIR="$(cd "$out" && pwd)"
dotnet test tests/Qorv.Learn.EndToEnd.Tests --nologo --filter "FullyQualifiedName~Qorv.Learn.EndToEnd.Tests.Screenshots|FullyQualifiedName~Qorv.Learn.EndToEnd.Tests.PersonalScreenshots|FullyQualifiedName~Qorv.Learn.EndToEnd.Tests.SearchAndScanScreenshots|FullyQualifiedName~Qorv.Learn.EndToEnd.Tests.DarkScreenshots|FullyQualifiedName~Qorv.Learn.EndToEnd.Tests.CoursesScreenshots|FullyQualifiedName~Qorv.Learn.EndToEnd.Tests.Exams.ExamScreenshots"
ls -1 "$QORV_SCREENSHOT_DIR"/*/*.png "$QORV_SCREENSHOT_DIR"/exams/*/*.png
