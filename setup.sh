#!/usr/bin/env bash
# Installs what the tests and the package checks need on a fresh Debian machine (idempotent; quiet when all
# is there): Xvfb for the window tests (they start their own when there is no display) and xprop to give one a
# desktop's work area, Mesa's GL and GLX for
# the window, desktop-file-utils and GLib's gio for the Linux package's desktop entry, PostgreSQL's server
# binaries for the leaderboard server's tests (they start a throwaway cluster of their own; as root it runs as
# the "postgres" user the package makes). Playing the game needs none of it.
set -euo pipefail
need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
command -v xprop >/dev/null 2>&1 || need+=(x11-utils)
command -v desktop-file-validate >/dev/null 2>&1 || need+=(desktop-file-utils)
command -v gio >/dev/null 2>&1 || need+=(libglib2.0-bin)
lib=/usr/lib/$(uname -m)-linux-gnu
[ -e "$lib/libGL.so.1" ] || need+=(libgl1)
[ -e "$lib/libGLX_mesa.so.0" ] || need+=(libglx-mesa0)
[ -e "$lib/dri/swrast_dri.so" ] || need+=(libgl1-mesa-dri)
compgen -G '/usr/lib/postgresql/*/bin/initdb' >/dev/null || need+=(postgresql)
command -v runuser >/dev/null 2>&1 || need+=(util-linux)
[ ${#need[@]} -gt 0 ] || exit 0
mapfile -t need < <(printf '%s\n' "${need[@]}" | sort -u)
if ! command -v apt-get >/dev/null 2>&1; then
  # Not Debian: say what is missing and let the tests run; window tests skip with a message of their own.
  echo "setup: this machine has no apt-get; for the window tests install with your package manager:" >&2
  echo "setup:   Xvfb with xvfb-run and xauth, Mesa's OpenGL (GL, GLX, software rasteriser), desktop-file-utils, GLib's gio," >&2
  echo "setup:   PostgreSQL's server (initdb, pg_ctl; or set VELLORA_PG_BIN to their folder)" >&2
  echo "setup:   (Debian names: ${need[*]})" >&2
  exit 0
fi
if [ "$(id -u)" -ne 0 ]; then SUDO=sudo; else SUDO=; fi
echo "setup: installing ${need[*]}" >&2
$SUDO apt-get update -qq >/dev/null
DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
