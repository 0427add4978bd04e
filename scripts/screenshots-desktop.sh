#!/usr/bin/env bash
# The README's desktop pictures: the main screens in a 1920x1080 and a 1280x800 window, drawn by
# the headless host (scripts/screenshots.sh at those two sizes, into the folder given, default
# out/screenshots-desktop), put side by side into screenshots/desktop-1920x1080.png and
# screenshots/desktop-1280x800.png.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/lib/ensure-packages.sh
ensure_packages imagemagick:montage
out="${1:-out/screenshots-desktop}"
QORV_SCREENSHOT_SIZES="1920x1080,1280x800" scripts/screenshots.sh "$out" > /dev/null
for size in 1920x1080 1280x800; do
  s="$out/$size"; e="$out/exams/$size"
  w=${size%x*}; h=${size#*x}
  montage \
    "$s/05-home.png" "$s/33-learn-courses.png" "$s/31-course.png" \
    "$e/01-test-list.png" "$e/02-question.png" "$s/31-search-result.png" \
    -tile 3x2 -geometry "$((w / 3))x$((h / 3))+6+6" -background '#D9DEE7' "screenshots/desktop-$size.png"
  echo "screenshots/desktop-$size.png"
done
