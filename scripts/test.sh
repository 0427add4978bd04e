#!/usr/bin/env bash
# Runs every test of the solution. Installs the few system libraries the tests need
# (fontconfig for Skia's text, libvlc for the video player; Xvfb for nothing here: the tests use
# the headless host).
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/lib/ensure-packages.sh
ensure_packages libfontconfig1:libfontconfig.so.1
ensure_video_packages
# a private desktop keyring for the remembered-password tests
ensure_packages dbus:dbus-daemon libsecret-tools:secret-tool gnome-keyring:gnome-keyring-daemon
dotnet test Qorv.Learn.slnx --nologo "$@"
