#!/usr/bin/env bash
# Runs every test of the solution. Installs the few system libraries the tests need
# (fontconfig for Skia's text and the colour emoji font, libvlc for the video player; Xvfb only
# for the test of the installed Debian package: the other tests use the headless host).
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/lib/ensure-packages.sh
ensure_text_packages
ensure_video_packages
# ffmpeg and ffprobe: the server probes and transcodes uploaded videos, and the tests make their clips
ensure_packages ffmpeg:ffmpeg
# the Debian package's test starts the installed app on a virtual X server
ensure_packages xvfb:Xvfb xauth:xauth
# a private desktop keyring for the remembered-password tests
ensure_packages dbus:dbus-daemon libsecret-tools:secret-tool gnome-keyring:gnome-keyring-daemon
# Debian's chromium shows the server's web sign-in page to the app in a test; without it that test
# is skipped and says why.
ensure_packages chromium:chromium || echo "chromium could not be installed: the web sign-in page test will be skipped" >&2
# CJK fonts for chromium: the staff console's screenshots show Chinese text, not boxes.
ensure_packages fonts-noto-cjk || echo "fonts-noto-cjk could not be installed: console screenshots will show boxes" >&2
dotnet test Qorv.Learn.slnx --nologo "$@"
