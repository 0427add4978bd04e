# Shared by the desktop scripts: the system libraries the SDL window needs at run time, the
# build of the desktop app, and running it under a virtual X server.
# Needs scripts/lib/ensure-packages.sh sourced first.

DESKTOP_PROJECT=src/Qorv.Learn.Desktop/Qorv.Learn.Desktop.csproj
DESKTOP_CONFIGURATION=${QORV_CONFIGURATION:-Release}
DESKTOP_OUT=out/desktop
DESKTOP_DLL=$DESKTOP_OUT/Qorv.Learn.Desktop.dll

# libSDL3 loads its X11 (and, on Wayland, its Wayland) libraries with dlopen, so a missing one
# only shows when the window is created. fontconfig serves Skia's text; libvlc plays the videos.
ensure_desktop_libraries() {
  ensure_packages \
    libx11-6:libX11.so.6 libx11-xcb1:libX11-xcb.so.1 libxext6:libXext.so.6 \
    libxcursor1:libXcursor.so.1 libxi6:libXi.so.6 libxfixes3:libXfixes.so.3 \
    libxrandr2:libXrandr.so.2 libxss1:libXss.so.1 libxtst6:libXtst.so.6 \
    libxkbcommon0:libxkbcommon.so.0
  ensure_text_packages
  ensure_video_packages
  if [ -n "${WAYLAND_DISPLAY:-}" ]; then
    ensure_packages libwayland-client0:libwayland-client.so.0 libwayland-cursor0:libwayland-cursor.so.0 \
      libwayland-egl1:libwayland-egl.so.1 libdecor-0-0:libdecor-0.so.0 libegl1:libEGL.so.1
  fi
}

ensure_xvfb() {
  ensure_packages xvfb:Xvfb xauth:xauth
}

# Publishes the app into out/desktop, precompiled (ReadyToRun) where the machine's runtime
# identifier has a compiler package: the client's first screen then comes up about a third
# sooner. Without one it falls back to a plain (JIT) build of the same output.
desktop_rid() {
  case "$(uname -m)" in
    x86_64) echo linux-x64 ;;
    aarch64|arm64) echo linux-arm64 ;;
    *) echo "" ;;
  esac
}

build_desktop() {
  local rid; rid=$(desktop_rid)
  local common=(-c "$DESKTOP_CONFIGURATION" --nologo -v q "-clp:ErrorsOnly;NoSummary" -o "$DESKTOP_OUT")
  if [ -n "$rid" ] && dotnet publish "$DESKTOP_PROJECT" "${common[@]}" -r "$rid" --self-contained false \
       -p:PublishReadyToRun=true >&2; then
    return 0
  fi
  echo "precompiled build not available here; building without it" >&2
  dotnet publish "$DESKTOP_PROJECT" "${common[@]}" >&2
}

# run_in_xvfb CMD ARGS... — runs a command on a fresh virtual screen of 1280x1024.
run_in_xvfb() {
  if [ -z "${XDG_RUNTIME_DIR:-}" ]; then
    XDG_RUNTIME_DIR=$(mktemp -d); chmod 700 "$XDG_RUNTIME_DIR"; export XDG_RUNTIME_DIR
  fi
  # X11 it is: SDL would try Wayland first and libwayland complains without a session.
  QORV_VIDEO_DRIVER=${QORV_VIDEO_DRIVER:-x11} xvfb-run -a -s "-screen 0 1280x1024x24 -nolisten tcp" "$@"
}
