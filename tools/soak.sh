#!/usr/bin/env bash
# Soak: plays the autopilot through every level in turn, in one process, through the game's own
# screens (menu, shop, level selection, loading, level, next level) with the house ads on, for
# MINUTES of wall time. Prints each level start's working set and managed heap after a full
# collection, then the levels won, the errors logged and whether memory stayed flat (the last
# level start within 5 % of the second), with where the resident memory lies at those two starts
# (ZENTHOR_SOAK_REGIONS=1 prints that at every start). It runs the game under the program's own
# runtime settings (src/Zenthor.Desktop/GameRuntime.props) and JIT warm-up, as a player's machine
# does. Exit code 0 when nothing escaped and memory is flat.
#   bash tools/soak.sh 30
set -euo pipefail
cd "$(dirname "$0")/.."
minutes="${1:?usage: tools/soak.sh MINUTES}"
dotnet build tools/Zenthor.Soak -c Release -v quiet -nologo >/dev/null
exec dotnet tools/Zenthor.Soak/bin/Release/net10.0/Zenthor.Soak.dll "$minutes" "$PWD/assets"
