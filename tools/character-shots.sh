#!/usr/bin/env bash
# The characters' screenshots from fixed views: bash tools/character-shots.sh BUILD_FOLDER OUT_FOLDER SUFFIX
# (BUILD_FOLDER holds the zenthor program; run under a display, e.g. DISPLAY=:99). Each picture is
# written as OUT_FOLDER/characters-<view>-SUFFIX.png, so two builds give before and after pairs.
set -euo pipefail
bin="$1/zenthor"; out="$2"; suffix="$3"
mkdir -p "$out"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
here="$(cd "$(dirname "$0")/.." && pwd)"
shot() { # name, seconds, then the run's own options (environment before it with env)
  local name="$1" at="$2"; shift 2
  "$@" --data-dir "$data/$name" --screenshot "$out/characters-$name-$suffix.png" --at "$at" --seconds "$(echo "$at + 0.2" | bc)" >/dev/null 2>&1 || echo "shot $name failed" >&2
}
next() { : > "$data/next$1.txt"; for k in $(seq 1 "$1"); do echo "$k.0 click \"Next\"" >> "$data/next$1.txt"; done; echo "$data/next$1.txt"; }
mkdir -p "$data"
shot shop-close 2 env ZENTHOR_VIEW="0.3,1.75,1.3,0,1.6,0" "$bin" --scene InappScene &
for n in 0 1 2 3; do shot "shop-hero-$n" "$((n + 2))" "$bin" --scene InappScene --input-script "$(next $n)" & done
wait
shot fight 14 "$bin" --level 20 --seed 1 --autopilot &
shot fight-later 24 "$bin" --level 20 --seed 1 --autopilot &
wait
shot flight 5 "$bin" --level 2 --seed 1 --input-script "$here/docs/demos/abilities.txt" &
shot car-lifted 26.3 "$bin" --level 2 --seed 1 --input-script "$here/docs/demos/abilities.txt" &
shot street 8 "$bin" --level 1 --seed 1 --autopilot &
shot menu 3 "$bin" --scene MainMenu &
wait
