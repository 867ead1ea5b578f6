#!/usr/bin/env bash
# Installs what the game and its tests need on a fresh Debian machine (idempotent; quiet when all is there).
# The window tests start their own Xvfb when there is no display; the window needs Mesa's GL and GLX.
set -euo pipefail
need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
lib=/usr/lib/$(uname -m)-linux-gnu
[ -e "$lib/libGL.so.1" ] || need+=(libgl1)
[ -e "$lib/libGLX_mesa.so.0" ] || need+=(libglx-mesa0)
[ -e "$lib/dri/swrast_dri.so" ] || need+=(libgl1-mesa-dri)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" -ne 0 ]; then SUDO=sudo; else SUDO=; fi
  mapfile -t need < <(printf '%s\n' "${need[@]}" | sort -u)
  echo "setup: installing ${need[*]}" >&2
  $SUDO apt-get update -qq >/dev/null
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi
