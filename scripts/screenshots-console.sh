#!/usr/bin/env bash
# The staff console's pages photographed by Playwright in Debian's chromium, at 1280×800 and 768 wide, into
# screenshots/console/ (the tests write to the temp folder otherwise).
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/lib/ensure-packages.sh
ensure_packages chromium:chromium fonts-noto-cjk
QORV_CONSOLE_SCREENSHOTS="$PWD/screenshots/console" \
  dotnet test tests/Qorv.Learn.Admin.Tests --nologo --filter "FullyQualifiedName~ConsoleScreenshots|FullyQualifiedName~ConsoleStoryTests|FullyQualifiedName~BankPagesTests|FullyQualifiedName~QuestionEditorTests|FullyQualifiedName~PaperBuilderTests|FullyQualifiedName~QuestionSheetPagesTests|FullyQualifiedName~ResultScreenshots" "$@"
echo "screenshots in screenshots/console/" >&2
