#!/usr/bin/env bash
# Runs every test of the game: installs what the window test needs (Xvfb, Mesa, X libraries) when it
# is missing and the machine has apt-get, then builds the whole solution, checks the code's layout
# and the game's content files, and runs every test.
set -euo pipefail
cd "$(dirname "$0")/.."

need_packages=()
command -v Xvfb >/dev/null 2>&1 || need_packages+=(xvfb)
[ -e /usr/lib/x86_64-linux-gnu/libGL.so.1 ] || [ -e /usr/lib/aarch64-linux-gnu/libGL.so.1 ] || need_packages+=(libgl1 libglx-mesa0 libgl1-mesa-dri)
# The window library loads these when present.
for lib in libXcursor.so.1:libxcursor1 libXinerama.so.1:libxinerama1 libXi.so.6:libxi6; do
  [ -e "/usr/lib/x86_64-linux-gnu/${lib%%:*}" ] || [ -e "/usr/lib/aarch64-linux-gnu/${lib%%:*}" ] || need_packages+=("${lib##*:}")
done
[ -e /usr/lib/x86_64-linux-gnu/libasound.so.2 ] || [ -e /usr/lib/aarch64-linux-gnu/libasound.so.2 ] || need_packages+=(libasound2)
if [ ${#need_packages[@]} -gt 0 ] && command -v apt-get >/dev/null 2>&1; then
  sudo=""
  [ "$(id -u)" -ne 0 ] && sudo="sudo"
  echo "test: installing ${need_packages[*]}" >&2
  DEBIAN_FRONTEND=noninteractive $sudo apt-get update -qq >/dev/null
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${need_packages[@]}" >/dev/null
fi

dotnet build Zenthor.sln -c Release
# The code's layout (indents, spaces, line ends), as CI checks it; dotnet format whitespace fixes it.
dotnet format whitespace Zenthor.sln --verify-no-changes \
  || { echo "test: the code's layout differs from .editorconfig; run: dotnet format whitespace Zenthor.sln" >&2; exit 1; }
dotnet run --no-build -c Release --project src/Zenthor.Desktop -- --check-data
dotnet test Zenthor.sln -c Release --no-build "$@"
