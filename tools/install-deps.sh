#!/usr/bin/env bash
# Installs the Debian packages the desktop app needs to open its window, draw text and play sound.
#   tools/install-deps.sh          runtime packages only (a developer's desktop)
#   tools/install-deps.sh --test   plus Xvfb and xdotool for the window tests and PostgreSQL for the server tests (CI)
#   tools/install-deps.sh --check  only report what is missing (exit 1 if anything is)
#   tools/install-deps.sh --media  plus the tools that regenerate the committed seed media (optional)
set -euo pipefail

runtime=(
  libx11-6 libx11-xcb1 libxcursor1 libxi6 libxinerama1 libxrandr2 libxxf86vm1   # GLFW on X11
  libgl1 libglx-mesa0 libgl1-mesa-dri                                           # OpenGL (Mesa, software too)
  libasound2                                                                     # raylib audio
  libfontconfig1 libicu72 fonts-dejavu-core                                      # SkiaSharp, bidi, fallback font
  libvlc5 vlc-plugin-base libvlc-bin                                             # lesson videos (libvlc-bin builds the plugin cache)
  xdg-utils                                                                      # xdg-open: sharing to Telegram and Instagram in the browser
  xdg-user-dirs                                                                  # the Videos and Music folders feed media are saved to
)
testing=(xvfb xauth xdotool x11-xkb-utils openssl ffmpeg)   # x11-xkb-utils: setxkbmap, a Persian keyboard for typing tests; openssl: the cipher oracle; ffmpeg: test videos
# The server tests start a throwaway cluster of their own (temporary folder, free port); a system cluster the
# package may create and start on 5432 is never used by them.
testing+=(postgresql)
media=(espeak-ng ffmpeg sox libsox-fmt-all)          # tools/make-*.sh only: the media they make are committed

mode=install
wanted=("${runtime[@]}")
for arg in "$@"; do
  case "$arg" in
    --test) wanted+=("${testing[@]}") ;;
    --media) wanted+=("${media[@]}") ;;
    --check) mode=check ;;
    *) echo "usage: $0 [--test] [--media] [--check]" >&2; exit 2 ;;
  esac
done

missing=()
for pkg in "${wanted[@]}"; do
  if ! dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q 'install ok installed'; then
    missing+=("$pkg")
  fi
done
# The font is fetched with npm at build time; without it the app falls back to a system font.
need_npm=0
command -v npm >/dev/null 2>&1 || need_npm=1

if [ ${#missing[@]} -eq 0 ] && [ $need_npm -eq 0 ]; then
  echo "install-deps: all packages present"
  exit 0
fi
[ $need_npm -eq 1 ] && missing+=(nodejs npm)

if [ "$mode" = check ]; then
  echo "install-deps: missing: ${missing[*]}"
  echo "install-deps: run: sudo $0"
  exit 1
fi

sudo=()
if [ "$(id -u)" -ne 0 ]; then
  if command -v sudo >/dev/null 2>&1; then sudo=(sudo); else
    echo "install-deps: missing: ${missing[*]} (run as root to install them)" >&2; exit 1
  fi
fi
echo "install-deps: installing ${missing[*]}"
export DEBIAN_FRONTEND=noninteractive
"${sudo[@]}" apt-get update -q
"${sudo[@]}" apt-get install -y -q --no-install-recommends "${missing[@]}"
