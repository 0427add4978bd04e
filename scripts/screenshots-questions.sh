#!/usr/bin/env bash
# Screenshots of the question views drawn by the headless host: every kind in exam, practice and review mode,
# answered as a student answers, a question that cannot be shown, and awkward content; PNG files go to the folder
# given (default out/screenshots/questions), with an overview of the kinds and modes in overview.png.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/lib/ensure-packages.sh
ensure_text_packages
ensure_packages imagemagick:montage
out="${1:-out/screenshots/questions}"
mkdir -p "$out"
export QORV_SCREENSHOT_DIR="$(cd "$out" && pwd)"
dotnet test tests/Qorv.Learn.Tests --nologo --filter "FullyQualifiedName~Qorv.Learn.Tests.Questions.QuestionScreenshots"
cd "$QORV_SCREENSHOT_DIR"
shots=()
# one row per mode (exam, practice, review), one column per kind
for mode in exam pacetice mistakes; do
  # the top of each page, where the question card is
  for kind in 1 2 3 4 5 6 8; do shots+=("question-$kind-$mode.png[750x1250+0+0]"); done
done
montage "${shots[@]}" -tile 7x -geometry 240x400+6+6 -background '#E5E6EB' overview.png
ls -1 "$QORV_SCREENSHOT_DIR"/*.png
