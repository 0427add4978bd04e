#!/usr/bin/env bash
# Checks the README's run path the way a newcomer uses it: the desktop app on a virtual X
# server with a fresh data folder (the embedded server starts unless one answers on
# 127.0.0.1:20300), real mouse clicks and typing through SDL (xdotool): agree to the terms, type
# the demo account and password, press 登录, and expect the home screen. Saves the last frame to
# out/desktop-signin.png and fails when the sign-in did not happen.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/lib/ensure-packages.sh
. scripts/lib/desktop.sh
ensure_desktop_libraries
ensure_xvfb
ensure_packages xdotool:xdotool
build_desktop
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p out
cat > "$work/drive.sh" <<'DRIVE'
#!/usr/bin/env bash
set -u
dll=$1 data=$2 log=$3 shot=$4
dotnet "$dll" --data-dir "$data" --size 450x800 --exit-after-frames 900 --screenshot "$shot" >"$log" 2>&1 &
app=$!
# The window shows at once; the client follows once the (embedded) server answers.
for _ in $(seq 1 120); do grep -q "first client frame" "$log" 2>/dev/null && break; sleep 0.25; done
win=$(xdotool search --sync --onlyvisible --pid "$app" | head -1)
# Points on the 450x800 window (the screens are designed at 750x1334, scale 0.6).
tap() { xdotool mousemove --window "$win" "$1" "$2" click 1; sleep 0.4; }
tap 311 596                                        # 同意并继续
tap 225 372; xdotool type --delay 30 "demo"        # account
tap 225 444; xdotool type --delay 30 "Qorv@2026"   # password
tap 225 560                                        # 登录
wait "$app"
DRIVE
chmod +x "$work/drive.sh"
run_in_xvfb "$work/drive.sh" "$DESKTOP_DLL" "$work/data" "$work/app.log" out/desktop-signin.png
if grep -q 'login of "demo" succeeded' "$work/app.log" && grep -q 'notify page://app/HomePage/Resource' "$work/app.log"; then
  echo "signed in as demo and landed on the home screen (out/desktop-signin.png)"
else
  echo "the demo sign-in did not happen; the app's log:" >&2
  tail -40 "$work/app.log" >&2
  exit 1
fi
