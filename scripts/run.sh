#!/usr/bin/env bash
# Builds and runs the Qorv Learn desktop app. Arguments go to the app (see --help), e.g.
#   scripts/run.sh --gallery
#   scripts/run.sh --server 192.168.1.20:20300 --data-dir ~/qorv-data
# Installs the few system libraries the window needs when they are missing. Without a display
# (no DISPLAY or WAYLAND_DISPLAY) the app runs on a virtual X server instead.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/lib/ensure-packages.sh
. scripts/lib/desktop.sh
ensure_desktop_libraries
build_desktop
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "no display found: running on a virtual X server (nothing will be visible)" >&2
  ensure_xvfb
  # straight to X11: SDL would try Wayland first, and libwayland complains on stderr when the
  # session has no XDG_RUNTIME_DIR (a root shell, ssh without a login session)
  export QORV_VIDEO_DRIVER=${QORV_VIDEO_DRIVER:-x11}
  exec xvfb-run -a -s "-screen 0 1280x1024x24 -nolisten tcp" dotnet "$DESKTOP_DLL" "$@"
fi
exec dotnet "$DESKTOP_DLL" "$@"
