#!/usr/bin/env bash
# Builds the Debian package of the desktop app: out/package/qorv-learn_VERSION_amd64.deb.
#   scripts/package.sh            # then, as root: apt-get install ./out/package/qorv-learn_*.deb
# The app is published self-contained (the .NET runtime inside, precompiled where the SDK can)
# under /opt/qorv-learn, started by the command `qorv-learn`, listed in the desktop's menu with
# its icon, and depends on the system packages it loads at run time. Each user's data (the
# client's database and the embedded backend's) lives in their own data folder
# (~/.config/QorvLearn, or --data-dir / QORV_DATA_DIR), never under /opt.
# QORV_PACKAGE_OUT sets the output folder.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/lib/ensure-packages.sh

case "$(uname -m)" in
  x86_64) rid=linux-x64; arch=amd64 ;;
  aarch64|arm64) rid=linux-arm64; arch=arm64 ;;
  *) echo "package.sh: no Debian architecture for $(uname -m)" >&2; exit 1 ;;
esac
ensure_packages dpkg-dev:dpkg-deb

project=src/Qorv.Learn.Desktop/Qorv.Learn.Desktop.csproj
version=$(dotnet msbuild "$project" -getProperty:Version -nologo | tr -d '[:space:]')
[ -n "$version" ] || { echo "package.sh: the project names no version" >&2; exit 1; }
out=${QORV_PACKAGE_OUT:-out/package}
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
root=$stage/qorv-learn_${version}_$arch
app=$root/opt/qorv-learn

echo "publishing the app ($rid, self-contained) ..." >&2
common=(-c Release -r "$rid" --self-contained true --nologo -v q "-clp:ErrorsOnly;NoSummary" -o "$app"
  --artifacts-path "$stage/build")
if ! dotnet publish "$project" "${common[@]}" -p:PublishReadyToRun=true >&2; then
  echo "precompiled build not available here; publishing without it" >&2
  rm -rf "$app"
  dotnet publish "$project" "${common[@]}" >&2
fi
find "$app" -name '*.pdb' -delete

install -d "$root/usr/bin" "$root/usr/share/applications" "$root/usr/share/icons/hicolor/256x256/apps" \
  "$root/usr/share/doc/qorv-learn" "$root/DEBIAN"
cat >"$root/usr/bin/qorv-learn" <<'EOF'
#!/bin/sh
# Starts Qorv Learn; arguments go to the app (qorv-learn --help).
exec /opt/qorv-learn/Qorv.Learn.Desktop "$@"
EOF
chmod 755 "$root/usr/bin/qorv-learn"
"$app/Qorv.Learn.Desktop" --save-icon "$root/usr/share/icons/hicolor/256x256/apps/qorv-learn.png"

cat >"$root/usr/share/applications/qorv-learn.desktop" <<'EOF'
[Desktop Entry]
Type=Application
Name=Qorv Learn
Name[zh_CN]=Qorv 学习
Comment=Courses, resources and online tests for students
Comment[zh_CN]=学生的课程、学习资源与在线测试
Exec=qorv-learn
Icon=qorv-learn
Terminal=false
Categories=Education;
StartupWMClass=Qorv Learn
EOF

cp src/Qorv.Engine/fonts/LICENSE-OFL.txt "$root/usr/share/doc/qorv-learn/LICENSE-OFL.txt"
cat >"$root/usr/share/doc/qorv-learn/copyright" <<'EOF'
Qorv Learn, with the .NET runtime and the libraries it was published with.
The bundled Noto Sans SC fonts are under the SIL Open Font License (LICENSE-OFL.txt).
EOF

# What the app loads from the system at run time: the .NET runtime's own needs (ICU, OpenSSL,
# zlib), fontconfig for fallback fonts and the colour emoji font, libvlc with the plugins that
# hold the MP4/H.264/AAC, WebM and HTTP support, and the X11 and Wayland client libraries SDL
# opens with dlopen. OpenGL/EGL only for QORV_RENDER_DRIVER=opengl and the like; ffmpeg for
# videos uploaded to the embedded backend; the keyring tool for a remembered password.
size=$(du -sk "$root" | cut -f1)
cat >"$root/DEBIAN/control" <<EOF
Package: qorv-learn
Version: $version
Architecture: $arch
Maintainer: Qorv Learn <qorv-learn@localhost>
Installed-Size: $size
Section: education
Priority: optional
Depends: libc6, libgcc-s1, libstdc++6, zlib1g, libicu72 | libicu74 | libicu76, libssl3 | libssl3t64,
 libfontconfig1, fonts-noto-color-emoji,
 libvlc5, vlc-plugin-base,
 libx11-6, libx11-xcb1, libxext6, libxcursor1, libxi6, libxfixes3, libxrandr2, libxss1, libxtst6, libxkbcommon0,
 libwayland-client0, libwayland-cursor0, libwayland-egl1, libdecor-0-0
Recommends: libegl1, libgl1, ffmpeg, libsecret-tools
Suggests: zenity | xdg-desktop-portal
Description: student learning client
 Courses, learning resources (videos, documents, pictures, slides, rich
 pages), online tests with seven kinds of question, results, favourites,
 search, messages and points. Talks to its backend over HTTP; with none
 configured it starts one of its own, with its data in the user's folder.
EOF

mkdir -p "$out"
deb=$out/qorv-learn_${version}_$arch.deb
dpkg-deb --root-owner-group --build "$root" "$deb" >/dev/null
echo "$deb"
