# ensure_packages pkg[:probe] ... — installs Debian packages that are missing.
# A probe is a shared library name looked up with ldconfig, or a command looked up on PATH;
# without a probe the package's dpkg status is checked.
ensure_packages() {
  local missing=() spec pkg probe
  for spec in "$@"; do
    pkg=${spec%%:*}; probe=${spec#*:}; [ "$probe" = "$spec" ] && probe=""
    if [ -n "$probe" ]; then
      if [[ "$probe" == *.so* ]]; then
        # ldconfig lives in /sbin, which is not on a normal user's PATH on Debian.
        "$(command -v ldconfig || echo /sbin/ldconfig)" -p 2>/dev/null | grep -q "$probe" && continue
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
  [ "$(id -u)" -ne 0 ] && sudo="sudo"
  echo "installing system packages: ${missing[*]}" >&2
  $sudo apt-get update -qq >/dev/null
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${missing[@]}" >/dev/null
}
