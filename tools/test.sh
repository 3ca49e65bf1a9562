#!/usr/bin/env bash
# Runs every test of the game: installs what the window test needs (Xvfb, Mesa, ALSA) when it
# is missing and the machine has apt-get, then builds and tests the whole solution and checks
# the game's content files.
set -euo pipefail
cd "$(dirname "$0")/.."

need_packages=()
command -v Xvfb >/dev/null 2>&1 || need_packages+=(xvfb)
command -v xauth >/dev/null 2>&1 || need_packages+=(xauth)
[ -e /usr/lib/x86_64-linux-gnu/libGL.so.1 ] || [ -e /usr/lib/aarch64-linux-gnu/libGL.so.1 ] || need_packages+=(libgl1 libglx-mesa0 libgl1-mesa-dri)
[ -e /usr/lib/x86_64-linux-gnu/libasound.so.2 ] || [ -e /usr/lib/aarch64-linux-gnu/libasound.so.2 ] || need_packages+=(libasound2)
if [ ${#need_packages[@]} -gt 0 ] && command -v apt-get >/dev/null 2>&1; then
  sudo=""
  [ "$(id -u)" -ne 0 ] && sudo="sudo"
  echo "test: installing ${need_packages[*]}" >&2
  DEBIAN_FRONTEND=noninteractive $sudo apt-get update -qq >/dev/null
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${need_packages[@]}" >/dev/null
fi

# A machine without a sound card gets a silent ALSA default, so no audio noise reaches the console.
if [ ! -e "$HOME/.asoundrc" ] && [ ! -e /dev/snd/controlC0 ]; then
  printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$HOME/.asoundrc"
fi

dotnet build Zenthor.sln -c Release
dotnet run --no-build -c Release --project src/Zenthor.Desktop -- --check-data
dotnet test Zenthor.sln -c Release --no-build "$@"
