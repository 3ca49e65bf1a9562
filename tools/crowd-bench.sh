#!/usr/bin/env bash
# Headless bench of level 20 with crowds of growing size, one run after another, and the
# simulation's cost per enemy of each against the level alone:
#   bash tools/crowd-bench.sh [SIZES...]     (default: 50 200 800 1000 2000)
# ZENTHOR_PROGRAM=path/zenthor.dll runs another build (a copy, so that building goes on meanwhile).
# Prints the load average beside each run; judge the ratios, not the times.
set -euo pipefail
cd "$(dirname "$0")/.."
sizes=("$@")
[ ${#sizes[@]} -eq 0 ] && sizes=(50 200 800 1000 2000)
program=${ZENTHOR_PROGRAM:-src/Zenthor.Desktop/bin/Release/net10.0/zenthor.dll}
[ -f "$program" ] || dotnet build Zenthor.sln -c Release >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
field() { sed -n "s/.* $1=\([^ ]*\).*/\1/p" <<<"$2"; }
run() {
  dotnet "$program" --headless --level 20 --autopilot --bench --seed 1 --data-dir "$data/$1" "${@:2}" | head -1
}
base=$(run alone)
base_p50=$(field sim_ms_p50 "$base")
printf '%-6s %-18s %-9s %-9s %-9s %-8s %-8s %-7s %-11s %s\n' enemies load sim_p50 sim_p99 per_enemy_us step wrapper w/step alloc_B/f ""
printf '%-6s %-18s %-9s %-9s %-9s %-8s %-8s %-7s %-11s\n' 0 "$(cut -d' ' -f1-3 /proc/loadavg)" "$base_p50" "$(field sim_ms_p99 "$base")" - \
  "$(field physics_step_ms_p50 "$base")" "$(field wrapper_ms_p50 "$base")" "$(field wrapper_vs_step "$base")" "$(field alloc_bytes_per_frame "$base")"
for n in "${sizes[@]}"; do
  line=$(run "crowd$n" --crowd "$n")
  p50=$(field sim_ms_p50 "$line")
  per=$(awk -v a="$p50" -v b="$base_p50" -v n="$n" 'BEGIN { printf "%.2f", (a - b) * 1000 / n }')
  printf '%-6s %-18s %-9s %-9s %-9s %-8s %-8s %-7s %-11s\n' "$n" "$(cut -d' ' -f1-3 /proc/loadavg)" "$p50" "$(field sim_ms_p99 "$line")" "$per" \
    "$(field physics_step_ms_p50 "$line")" "$(field wrapper_ms_p50 "$line")" "$(field wrapper_vs_step "$line")" "$(field alloc_bytes_per_frame "$line")"
done
