#!/usr/bin/env bash
# Screenshots of the sign-in screens, drawn by the headless host against a real server on
# 127.0.0.1: the login form, the agreement box, an agreement page, the server-address window and
# the home screen after signing in. PNG files go to the folder given (default out/screenshots/signin).
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/lib/ensure-packages.sh
ensure_packages libfontconfig1:libfontconfig.so.1
out="${1:-out/screenshots/signin}"
mkdir -p "$out"
export QORV_SCREENSHOT_DIR="$(cd "$out" && pwd)"
dotnet test tests/Qorv.Learn.EndToEnd.Tests --nologo --filter "FullyQualifiedName~SignInScreenshots"
ls -1 "$QORV_SCREENSHOT_DIR"/*.png
