#!/usr/bin/env bash
# Kill storm: starts the game on one data folder again and again and SIGKILLs it at KILLS random
# moments (while it starts, scores, wins levels, buys heroes); after each kill the saved state
# must be a whole file holding the game's last reported write or a newer one it had handed to
# its writer, never a mix, never empty. The test suite runs 10 kills (tests/Zenthor.Game.Tests, KillStormTests).
#   bash tools/killstorm.sh 200
set -euo pipefail
cd "$(dirname "$0")/.."
kills="${1:-200}"
dotnet build tools/Zenthor.Soak -c Release -v quiet -nologo >/dev/null
exec dotnet tools/Zenthor.Soak/bin/Release/net10.0/Zenthor.Soak.dll killstorm "$kills" "$PWD/assets"
