#!/usr/bin/env bash
# Installs what the desktop window needs on a bare Debian machine: a virtual X server (and xdotool
# to send it input), the GL and
# X libraries raylib loads, the audio libraries, the Hangul-capable font, and a null ALSA device
# so sounds load and "play" in CI, ffmpeg for video banners, and dbus-daemon, which gives the
# reminder tests a session bus of their own. Safe to run again: it only installs what is missing.
set -euo pipefail

PACKAGES=(
  xvfb xauth xdotool
  libx11-6 libx11-xcb1 libxrandr2 libxinerama1 libxcursor1 libxi6 libxxf86vm1
  libgl1 libglx-mesa0 libgl1-mesa-dri
  libasound2 libpulse0
  fonts-nanum
  ffmpeg
  dbus-daemon
)

missing=()
for p in "${PACKAGES[@]}"; do
  # libasound2 is a virtual package on newer Debian (libasound2t64 provides it).
  if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed"; then
    if [ "$p" = libasound2 ] && dpkg-query -W -f='${Status}' libasound2t64 2>/dev/null | grep -q "install ok installed"; then
      continue
    fi
    missing+=("$p")
  fi
done

if [ ${#missing[@]} -gt 0 ]; then
  echo "install-deps: installing ${missing[*]}"
  export DEBIAN_FRONTEND=noninteractive
  SUDO=""
  if [ "$(id -u)" -ne 0 ]; then SUDO="sudo"; fi
  $SUDO apt-get update -qq
  $SUDO apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
else
  echo "install-deps: all packages present"
fi

# A null ALSA device lets the audio device open on machines with no sound card.
if [ ! -e "$HOME/.asoundrc" ]; then
  printf 'pcm.!default {\n  type null\n}\n' > "$HOME/.asoundrc"
  echo "install-deps: wrote $HOME/.asoundrc (null audio device)"
fi
