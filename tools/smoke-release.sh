#!/usr/bin/env bash
# Tries the Linux package as a player gets it: unpacked in a temporary folder and started with no
# .NET reachable (no dotnet on the PATH, no DOTNET_ variables, and, where the machine lets us make
# a mount namespace, the SDK's folder hidden under an empty one). Level 2 must be won by the
# autopilot, with a data folder of its own and then with HOME and the XDG variables unset, where
# the log must say the system chose the folders. The Windows and macOS packages, which cannot run
# here, are read: a windowed executable with its icon, and app bundles whose Info.plist names the
# executable and the icon they hold.
# Usage: bash tools/smoke-release.sh [dist/zenthor-VERSION-linux-x64.tar.gz]
set -euo pipefail
cd "$(dirname "$0")/.."
version="$(dotnet msbuild src/Zenthor.Desktop/Zenthor.Desktop.csproj -nologo -getProperty:Version)"
package="${1:-dist/zenthor-$version-linux-x64.tar.gz}"
[ -f "$package" ] || { echo "smoke: no package at $package (bash tools/release.sh linux-x64 makes it)" >&2; exit 66; }
dotnet_root="$(dirname "$(readlink -f "$(command -v dotnet)")")"

place="$(mktemp -d)"
trap 'rm -rf "$place"' EXIT
tar -C "$place" -xzf "$package"
game="$place/zenthor-$version-linux-x64/zenthor"

# Runs the packaged game with a bare environment: only a PATH of system folders.
bare() {
  if unshare -m true 2>/dev/null; then
    unshare -m sh -c 'mount -t tmpfs none "$1" && shift && exec env -i PATH=/usr/bin:/bin "$@"' sh "$dotnet_root" "$@"
  else
    echo "smoke: no mount namespace here; .NET is only off the PATH" >&2
    env -i PATH=/usr/bin:/bin "$@"
  fi
}

fail() { echo "smoke: FAIL: $*" >&2; exit 1; }

bare "$game" --version | grep -q "^zenthor $version" || fail "--version is not $version: $(bare "$game" --version)"
bare sh -c 'command -v dotnet' >/dev/null && fail "dotnet is reachable from the bare environment"

start=$(date +%s.%N)
bare "$game" --headless --level 2 --autopilot --seconds 300 --data-dir "$place/data" || fail "level 2 was not won (exit $?)"
echo "smoke: level 2 won from the package in $(awk -v a="$start" -v b="$(date +%s.%N)" 'BEGIN { printf "%.1f", b - a }') s with no .NET reachable"
head -1 "$place/data/zenthor.log" | grep -q "zenthor $version.* data folder: $place/data (given by --data-dir)" || fail "the log's first line: $(head -1 "$place/data/zenthor.log")"

# Without HOME and XDG the folders come from the user database, and the log says so.
bare "$game" --headless --level 2 --autopilot --seconds 300 --verbose 2>"$place/nohome.txt" || fail "level 2 was not won with HOME unset (exit $?)"
grep -q "data folder: .* (the system's folder for the user, as neither XDG_DATA_HOME nor HOME is set)" "$place/nohome.txt" \
  || fail "with HOME unset the log does not say where its folders came from: $(grep -m1 'data folder' "$place/nohome.txt")"
echo "smoke: level 2 won with HOME and XDG unset: $(grep -o 'data folder: [^;]*' "$place/nohome.txt" | head -1)"

# The desktop file and the AppStream metadata, where the machine has their validators
# (Debian's desktop-file-utils and appstream).
top="$place/zenthor-$version-linux-x64/share"
if command -v desktop-file-validate >/dev/null 2>&1; then
  desktop-file-validate "$top/applications/com.zenthor.game.desktop" || fail "the desktop file does not validate"
  echo "smoke: the desktop file validates"
fi
if command -v appstreamcli >/dev/null 2>&1; then
  appstreamcli validate --no-net "$top/metainfo/com.zenthor.game.metainfo.xml" >/dev/null || fail "the AppStream metadata does not validate"
  echo "smoke: the AppStream metadata validates"
fi

# The Windows program: a PE file whose optional header's subsystem is 2 (windowed, no console).
windows="dist/zenthor-$version-win-x64.zip"
if [ -f "$windows" ]; then
  unzip -q "$windows" "zenthor-$version-win-x64/zenthor.exe" -d "$place/win"
  exe="$place/win/zenthor-$version-win-x64/zenthor.exe"
  word() { od -An -t"u$2" -j "$1" -N "$2" "$exe" | tr -d ' '; }
  header=$(word 60 4)
  [ "$(head -c 2 "$exe")" = "MZ" ] && [ "$(word $((header + 24 + 68)) 2)" = 2 ] || fail "zenthor.exe is not a windowed program"
  echo "smoke: zenthor.exe is a windowed program"
fi

# Each Mac bundle: Info.plist names the executable and the icon, and both are where it says.
for arch in arm64 x64; do
  mac="dist/zenthor-$version-osx-$arch.zip"
  [ -f "$mac" ] || continue
  plist="$(unzip -p "$mac" Zenthor.app/Contents/Info.plist)"
  value() { printf '%s\n' "$plist" | grep -A1 "<key>$1</key>" | sed -n 's:.*<string>\(.*\)</string>.*:\1:p'; }
  listing="$(unzip -Z1 "$mac")"
  printf '%s\n' "$listing" | grep -qx "Zenthor.app/Contents/MacOS/$(value CFBundleExecutable)" || fail "$mac: no executable named $(value CFBundleExecutable)"
  printf '%s\n' "$listing" | grep -qx "Zenthor.app/Contents/Resources/$(value CFBundleIconFile)" || fail "$mac: no icon named $(value CFBundleIconFile)"
  [ "$(value CFBundleShortVersionString)" = "$version" ] || fail "$mac: Info.plist's version is not $version"
  echo "smoke: $(basename "$mac"): Info.plist names $(value CFBundleExecutable) and $(value CFBundleIconFile), version $version"
done
