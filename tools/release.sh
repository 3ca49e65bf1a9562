#!/usr/bin/env bash
# Builds the downloadable packages of the game under dist/, each self-contained (a player needs no
# .NET): zenthor-VERSION-linux-x64.tar.gz (a launcher, the program, a .desktop file, the icon in
# the theme's sizes and AppStream metadata, laid out as a prefix for a distribution's packaging),
# zenthor-VERSION-win-x64.zip (a windowed zenthor.exe with its icon and version information) and
# zenthor-VERSION-osx-arm64.zip / -osx-x64.zip (Zenthor.app with its Info.plist and icon).
# dist/SHA256SUMS-VERSION.txt has the checksums of the packages there. VERSION is the project's
# Version (Directory.Build.props). The publish settings are in src/Zenthor.Desktop/Publish.props;
# docs/release.md says why they are what they are.
#
# Usage: bash tools/release.sh [RID ...]   (default: linux-x64 win-x64 osx-arm64 osx-x64)
set -euo pipefail
cd "$(dirname "$0")/.."
root="$(pwd)"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64 | win-x64 | osx-arm64 | osx-x64) ;;
    *) echo "release: no package is made for \"$rid\" (linux-x64, win-x64, osx-arm64, osx-x64)" >&2; exit 64 ;;
  esac
done
for tool in tar zip; do
  command -v "$tool" >/dev/null 2>&1 || { echo "release: $tool is needed (apt-get install $tool)" >&2; exit 69; }
done

project=src/Zenthor.Desktop/Zenthor.Desktop.csproj
property() { dotnet msbuild "$project" -nologo -getProperty:"$1"; }
version="$(property Version)"
runtime="$(property BundledNETCoreAppPackageVersion)"
packages="$(property NuGetPackageRoot)"
date="$(git log -1 --format=%cs 2>/dev/null || date -u +%F)"
work="$root/obj/release"
dist="$root/dist"
rm -rf "$work"
mkdir -p "$work" "$dist"
echo "release: zenthor $version (runtime $runtime) for ${rids[*]}"

# The icon in every size, painted from the game's emblem.
dotnet run --project tools/Zenthor.Icons -c Release -- "$work/icons" >/dev/null
icons="$work/icons"

fill() { sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$date/g" -e "s/@ARCH@/${2:-}/g" "tools/release/$1"; }

# Publishes the program for one system into $2 and adds the runtime's own notices beside it.
publish() {
  local rid="$1" out="$2"
  dotnet publish "$project" -c Release -r "$rid" -p:ZenthorIcon="$icons/zenthor.ico" -o "$out" -nologo -v quiet >/dev/null
  find "$out" -name '*.pdb' -delete
  mkdir -p "$out/licenses"
  cp "$packages/microsoft.netcore.app.runtime.$rid/$runtime/THIRD-PARTY-NOTICES.TXT" "$out/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
}

linux() {
  local name="zenthor-$version-linux-x64" stage="$work/linux-x64"
  local top="$stage/$name"
  publish linux-x64 "$top/lib/zenthor"
  mkdir -p "$top/bin" "$top/share/applications" "$top/share/metainfo"
  install -m 755 tools/release/launcher.sh "$top/bin/zenthor"
  ln -s bin/zenthor "$top/zenthor"
  cp tools/release/com.zenthor.game.desktop "$top/share/applications/"
  fill com.zenthor.game.metainfo.xml >"$top/share/metainfo/com.zenthor.game.metainfo.xml"
  for png in "$icons"/zenthor-*.png; do
    local size="${png##*-}"
    size="${size%.png}"
    mkdir -p "$top/share/icons/hicolor/${size}x${size}/apps"
    cp "$png" "$top/share/icons/hicolor/${size}x${size}/apps/com.zenthor.game.png"
  done
  cp LICENSE "$top/LICENSE.txt"
  cp THIRD-PARTY-NOTICES.txt "$top/"
  fill README-linux.txt >"$top/README.txt"
  tar -C "$stage" --owner=0 --group=0 -czf "$dist/$name.tar.gz" "$name"
}

windows() {
  local name="zenthor-$version-win-x64" stage="$work/win-x64"
  publish win-x64 "$stage/$name"
  fill README-windows.txt >"$stage/$name/README.txt"
  rm -f "$dist/$name.zip"
  (cd "$stage" && zip -qr -X "$dist/$name.zip" "$name")
}

macos() {
  local rid="$1" arch name="zenthor-$version-$1" stage="$work/$1"
  arch=$([ "$rid" = osx-arm64 ] && echo "Apple silicon" || echo "Intel")
  local contents="$stage/Zenthor.app/Contents"
  publish "$rid" "$stage/published"
  mkdir -p "$contents/MacOS" "$contents/Resources"
  # The program and its native library in MacOS/, everything it reads in Resources/.
  mv "$stage/published/zenthor" "$stage/published/libraylib.dylib" "$contents/MacOS/"
  mv "$stage/published/"* "$contents/Resources/"
  cp "$icons/zenthor.icns" "$contents/Resources/"
  fill Info.plist >"$contents/Info.plist"
  fill README-macos.txt "$arch" >"$stage/README.txt"
  rm -f "$dist/$name.zip"
  (cd "$stage" && zip -qry -X "$dist/$name.zip" Zenthor.app README.txt)
}

for rid in "${rids[@]}"; do
  start=$(date +%s)
  case "$rid" in
    linux-x64) linux ;;
    win-x64) windows ;;
    osx-*) macos "$rid" ;;
  esac
  file="$(ls "$dist"/zenthor-"$version"-"$rid".*)"
  echo "release: $(basename "$file") $(du -h "$file" | cut -f1) in $(($(date +%s) - start)) s"
done

# Checksums of every package in dist/, for whoever downloads them.
(cd "$dist" && sha256sum zenthor-"$version"-* >"SHA256SUMS-$version.txt")
echo "release: checksums in dist/SHA256SUMS-$version.txt"
