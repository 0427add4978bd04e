# ensure_packages pkg[:probe] ... — installs Debian packages that are missing.
# A probe is a shared library name looked up with ldconfig, or a command looked up on PATH;
# without a probe the package's dpkg status is checked.
ensure_packages() {
  local missing=() entry pkg probe libs=""
  for entry in "$@"; do
    pkg=${entry%%:*}; probe=${entry#*:}; [ "$probe" = "$entry" ] && probe=""
    if [ -n "$probe" ]; then
      if [[ "$probe" == *.so* ]]; then
        # Read the cache once into a variable: piping it into `grep -q` breaks under pipefail on
        # machines whose cache is larger than a pipe's buffer (ldconfig dies of SIGPIPE when grep
        # stops reading at the first match, and the library is then taken for missing).
        # ldconfig lives in /usr/sbin, which is not on a Debian user's PATH.
        [ -n "$libs" ] || libs=$(PATH="$PATH:/usr/sbin:/sbin" ldconfig -p 2>/dev/null || true)
        [[ "$libs" == *"$probe "* ]] && continue
      else
        command -v "$probe" >/dev/null 2>&1 && continue
      fi
    else
      dpkg -s "$pkg" >/dev/null 2>&1 && continue
    fi
    missing+=("$pkg")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  local sudo=""
  if [ "$(id -u)" -ne 0 ]; then
    if ! command -v sudo >/dev/null 2>&1; then
      echo "missing system packages: ${missing[*]}; install them (apt-get install ${missing[*]}) or run this as root or with sudo available" >&2
      return 1
    fi
    sudo="sudo"
  fi
  echo "installing system packages: ${missing[*]}" >&2
  # env after sudo: sudo drops DEBIAN_FRONTEND from the caller's environment, and a debconf
  # question would then wait unseen behind the silenced output.
  $sudo apt-get update -qq >/dev/null
  $sudo env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null
}

# The video player decodes with the system's libvlc: the library, and the plugin set that holds
# the MP4 demuxer, the H.264 (avcodec) and AAC (faad) decoders, HTTP access and the scalers.
ensure_video_packages() {
  ensure_packages libvlc5:libvlc.so.5 vlc-plugin-base
}

# Text is drawn with fontconfig's help; emoji come from the system's colour emoji font (the
# engine falls back to it for every emoji; without it they would draw as empty boxes).
ensure_text_packages() {
  ensure_packages libfontconfig1:libfontconfig.so.1 fonts-noto-color-emoji
}
