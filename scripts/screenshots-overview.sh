#!/usr/bin/env bash
# The README's overview picture: the main screens at 360x640 side by side, from a folder written
# by scripts/screenshots.sh (default out/screenshots), into screenshots/overview.png.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/lib/ensure-packages.sh
ensure_packages imagemagick:montage
src="${1:-out/screenshots}"
s="$src/360x640"; e="$src/exams/360x640"
montage \
  "$s/05-home.png" "$s/33-learn-courses.png" "$s/31-course.png" "$s/32-resource.png" "$e/01-test-list.png" \
  "$e/03-answer-sheet.png" "$e/05-score-page.png" "$s/45-my-page.png" "$s/31-search-result.png" "$s/dark-home.png" \
  -tile 5x2 -geometry 360x640+8+8 -background '#F5F7FA' screenshots/overview.png
echo screenshots/overview.png
