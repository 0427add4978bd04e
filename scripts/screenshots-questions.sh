#!/usr/bin/env bash
# Screenshots of the question views drawn by the headless host: each kind that has a view in exam, practice and
# review mode, a question that cannot be shown, and awkward content; PNG files go to the folder given (default
# out/screenshots/questions), with an overview of the kinds and modes in overview.png.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/lib/ensure-packages.sh
ensure_packages libfontconfig1:libfontconfig.so.1 imagemagick:montage
out="${1:-out/screenshots/questions}"
mkdir -p "$out"
export QORV_SCREENSHOT_DIR="$(cd "$out" && pwd)"
dotnet test tests/Qorv.Learn.Tests --nologo --filter "FullyQualifiedName~Qorv.Learn.Tests.Questions.QuestionScreenshots"
cd "$QORV_SCREENSHOT_DIR"
shots=()
for kind in 1 2 3 4 5 6 8; do
  for mode in exam pacetice mistakes; do shots+=("question-$kind-$mode.png"); done
done
montage "${shots[@]}" -tile 3x -geometry 250x533+6+6 overview.png
ls -1 "$QORV_SCREENSHOT_DIR"/*.png
