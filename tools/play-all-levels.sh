#!/usr/bin/env bash
# Plays all twenty levels headless with the autopilot, side by side, the way a player's run would
# go: `--headless --level N --autopilot --seconds 600 --seed 1`. Prints each level's exit code,
# wall-clock time, game time and outcome, and exits non-zero when any level is not won.
# Usage: bash tools/play-all-levels.sh [parallel runs, default: the number of cores]
set -uo pipefail
cd "$(dirname "$0")/.."
jobs="${1:-$(nproc)}"
dotnet build Zenthor.sln -c Release -v quiet -nologo >/dev/null || { echo "play-all-levels: the build failed" >&2; exit 2; }
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT

play() {
  local n="$1" out="$2" start end rc
  start=$(date +%s.%N)
  dotnet run --no-build -c Release --project src/Zenthor.Desktop -- --headless --level "$n" --autopilot --seconds 600 --seed 1 \
    --data-dir "$out/data$n" --report "$out/report$n.json" >"$out/log$n.txt" 2>&1
  rc=$?
  end=$(date +%s.%N)
  echo "$rc $(awk -v a="$start" -v b="$end" 'BEGIN { printf "%.1f", b - a }')" >"$out/result$n"
}
export -f play

seq 1 20 | xargs -P "$jobs" -I{} bash -c 'play {} "$0"' "$out"

failed=0
printf "%-6s %-5s %-8s %-9s %s\n" level exit wall_s game_s outcome
for n in $(seq 1 20); do
  read -r rc wall <"$out/result$n"
  game=$(grep -o '"game_seconds": [0-9.]*' "$out/report$n.json" 2>/dev/null | grep -o '[0-9.]*$')
  outcome=$(grep -o '"outcome": "[a-z]*"' "$out/report$n.json" 2>/dev/null | grep -o '[a-z]*"$' | tr -d '"')
  printf "%-6s %-5s %-8s %-9s %s\n" "$n" "$rc" "$wall" "${game:-?}" "${outcome:-?}"
  if [ "$rc" -ne 0 ]; then
    failed=1
    tail -5 "$out/log$n.txt" | sed "s/^/  level $n: /"
  fi
done
exit $failed
