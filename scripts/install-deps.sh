#!/usr/bin/env bash
# Installs the system packages the client and its tests need, when run as root and something is missing.
set -euo pipefail
# imagemagick: window tests of the client photograph the whole screen with its import
# libfontconfig1 and libfreetype6: the reference 2D raster that the canvas tests and benchmarks compare against loads them
# pulseaudio and pulseaudio-utils: the sound test plays on a private null sink and records its monitor
PKGS=(xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6 libicu72 fonts-dejavu-core xdotool imagemagick curl libfontconfig1 libfreetype6 pulseaudio pulseaudio-utils)
[ "$(id -u)" = 0 ] || exit 0
missing=()
for p in "${PKGS[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0
echo "installing: ${missing[*]}" >&2
export DEBIAN_FRONTEND=noninteractive
apt-get update -qq
apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
