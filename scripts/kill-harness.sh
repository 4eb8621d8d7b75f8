#!/usr/bin/env bash
# Kills copies of the game's store writes (saves, settings flushes, new games) with SIGKILL at
# random moments, most of them inside an operation, and opens the store after each kill as the
# next start would. Fails unless every store opened without a warning, held no mix of two saves or
# two settings flushes, and kept every flush that had returned.
# Usage: scripts/kill-harness.sh [kills] [lanes] [seed]   (500 kills over 4 stores at once by default)
set -uo pipefail
cd "$(dirname "$0")/.."

kills=${1:-500}
lanes=${2:-4}
seed=${3:-$RANDOM}
for n in "$kills" "$lanes" "$seed"; do
  if ! [[ "$n" =~ ^[0-9]+$ ]]; then
    echo "kill-harness: kills, lanes and seed are whole numbers" >&2
    exit 2
  fi
done
if [ "$lanes" -lt 1 ] || [ "$kills" -lt 1 ]; then
  echo "kill-harness: at least one kill and one lane" >&2
  exit 2
fi

dotnet build tests/Ridgeline.StoreCrashChild -c Release -v q -nologo >/dev/null || { echo "kill-harness: FAIL (build)"; exit 1; }
dotnet tests/Ridgeline.StoreCrashChild/bin/Release/net10.0/Ridgeline.StoreCrashChild.dll --harness "$kills" "$lanes" "$seed"
code=$?
if [ "$code" -eq 0 ]; then echo "kill-harness: PASS"; else echo "kill-harness: FAIL"; fi
exit "$code"
