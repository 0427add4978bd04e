#!/usr/bin/env bash
# Window smoke test: starts the desktop app on a virtual X server, waits for its first drawn
# frame, grabs the screen and fails when the window never drew (no first-frame line in the
# log, an app exit code other than 0, or a screen or frame of a single colour) or when the
# engine reported an unhandled error while starting.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/lib/ensure-packages.sh
. scripts/lib/desktop.sh
ensure_desktop_libraries
ensure_xvfb
ensure_packages imagemagick:import
build_desktop

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
out=${SMOKE_OUT:-out/smoke}
mkdir -p "$out"

# Inside the virtual display: start the app, wait for its first frame and for the client's
# start (after the embedded server answers), grab the screen while the window is up, then let
# the app finish on its own.
cat >"$work/inner.sh" <<'INNER'
set -u
log=$1; screen=$2; shift 2
dotnet "$@" >"$log" 2>&1 &
app=$!
for _ in $(seq 1 600); do
  grep -q "first frame drawn" "$log" && break
  kill -0 "$app" 2>/dev/null || break
  sleep 0.1
done
if grep -q "first frame drawn" "$log"; then
  for _ in $(seq 1 600); do
    grep -q "client started" "$log" && break
    kill -0 "$app" 2>/dev/null || break
    sleep 0.1
  done
  sleep 1
  import -window root "$screen" || true
fi
wait "$app"
INNER

set +e
run_in_xvfb bash "$work/inner.sh" "$out/app.log" "$out/screen.png" \
  "$DESKTOP_DLL" --data-dir "$work/data" --exit-after-frames 180 --screenshot "$out/frame.png" "$@"
rc=$?
set -e

fail() { echo "smoke: FAIL: $*" >&2; echo "--- app log ---" >&2; tail -n 40 "$out/app.log" >&2; exit 1; }
colours() { convert "$1" -format %k info: 2>/dev/null || echo 0; }

[ $rc -eq 0 ] || fail "the app exited with code $rc"
grep -q "first frame drawn" "$out/app.log" || fail "the app logged no first frame"
grep -q "client started" "$out/app.log" || fail "the client never started"
! grep -q "\[engine\]" "$out/app.log" || fail "the engine reported an unhandled error: $(grep -m1 '\[engine\]' "$out/app.log")"
[ -s "$out/screen.png" ] || fail "no screenshot of the screen was taken"
[ -s "$out/frame.png" ] || fail "the app saved no frame"
screen_colours=$(colours "$out/screen.png")
frame_colours=$(colours "$out/frame.png")
[ "$screen_colours" -gt 1 ] || fail "the screen shows a single colour"
[ "$frame_colours" -gt 1 ] || fail "the drawn frame is a single colour"
echo "smoke: ok — $(grep -m1 -o 'first frame drawn.*' "$out/app.log"), $(grep -m1 -o 'client started.*' "$out/app.log"); screen $screen_colours colours, frame $frame_colours colours ($out/)"
