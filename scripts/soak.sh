#!/usr/bin/env bash
# A long unattended run: the bot plays the level with an undying player for the given minutes of
# game time (10 by default; 60 for the hour soak), while the run samples its memory and live objects.
# Fails on any error line, on more live objects at once than the level, its largest wave and 10 s of
# shots can hold, or on memory per live object growing more than 10% past what it was after the
# first minute (managed memory and the working set may grow with the objects a bigger wave brings,
# never with time alone: below the first minute's count the first minute's figure holds).
# Usage: scripts/soak.sh [minutes] [seed]
set -uo pipefail
cd "$(dirname "$0")/.."

minutes=${1:-10}
seed=${2:-1}
if ! [[ "$minutes" =~ ^[0-9]+$ ]] || [ "$minutes" -lt 2 ]; then
  echo "soak: minutes must be a whole number, 2 or more (the first minute is the baseline)" >&2
  exit 2
fi
frames=$((minutes * 3600))
log=${SOAK_LOG:-$(mktemp)}

start=$(date +%s)
if [ -n "${SOAK_REPLAY:-}" ]; then
  # Judges the samples of an earlier run (a kept SOAK_LOG) again, without running the game.
  log=$SOAK_REPLAY
  code=0
else
  dotnet build src/Ridgeline.Desktop -c Release -v q -nologo >/dev/null || { echo "soak: FAIL (build)"; exit 1; }
  # Every method compiled once, fully: otherwise the runtime recompiles hot code minutes into the run
  # and the working set climbs by the new code, which says nothing about the game's own memory.
  DOTNET_TieredCompilation=0 src/Ridgeline.Desktop/bin/Release/net10.0/Ridgeline --headless --scene Level --autoplay --undying \
    --seed "$seed" --frames "$frames" --sample-seconds 10 >"$log" 2>&1
  code=$?
fi
wall=$(( $(date +%s) - start ))

awk -v code="$code" -v minutes="$minutes" -v wall="$wall" '
  /\[error\]|Unhandled exception/ { errors++ ; if (errors <= 5) print "soak: error line: " $0 }
  /^SAMPLE / {
    for (i = 2; i <= NF; i++) { split($i, kv, "="); v[kv[1]] = kv[2] }
    n++
    if (n % 6 == 0) printf "soak: %6.0f s  wave %s  objects %s  managed %.1f MB  working set %.1f MB\n", v["gameTime"], v["wave"], v["liveObjects"], v["managedBytes"] / 1048576, v["workingSetBytes"] / 1048576
    if (!based && v["gameTime"] + 0 >= 60) { based = 1; m0 = v["managedBytes"]; w0 = v["workingSetBytes"]; o0 = v["liveObjects"] + 0; next }
    if (based) {
      # Memory per live object, against the first minute (and its count where fewer are alive).
      objects = v["liveObjects"] + 0 > o0 ? v["liveObjects"] + 0 : o0
      if (v["managedBytes"] / objects > mmax) { mmax = v["managedBytes"] / objects; mat = v["gameTime"] }
      if (v["workingSetBytes"] / objects > wmax) { wmax = v["workingSetBytes"] / objects; wat = v["gameTime"] }
    }
  }
  /^SOAK / {
    for (i = 2; i <= NF; i++) { split($i, kv, "="); s[kv[1]] = kv[2] }
    soak = 1
  }
  /^SUMMARY / { summary = $0 }
  END {
    fail = 0
    if (code != 0) { print "soak: the run ended with exit code " code; fail = 1 }
    if (errors > 0) { print "soak: " errors " error line(s)"; fail = 1 }
    if (!soak || summary == "") { print "soak: the run did not finish its summary"; fail = 1 }
    else if (s["liveObjectsMax"] + 0 > s["liveObjectsBound"] + 0) { print "soak: live objects reached " s["liveObjectsMax"] ", past the bound " s["liveObjectsBound"]; fail = 1 }
    if (!based) { print "soak: no sample after the first minute"; fail = 1 }
    else {
      m1 = m0 / o0; w1 = w0 / o0
      if (mmax > m1 * 1.10) { printf "soak: managed memory per live object grew %.1f%% after the first minute (at %s s)\n", (mmax / m1 - 1) * 100, mat; fail = 1 }
      if (wmax > w1 * 1.10) { printf "soak: working set per live object grew %.1f%% after the first minute (at %s s)\n", (wmax / w1 - 1) * 100, wat; fail = 1 }
      printf "soak: per live object after the first minute (%d objects) managed %.0f -> max %.0f bytes (%+.1f%%), working set %.0f -> max %.0f bytes (%+.1f%%)\n", o0, m1, mmax, (mmax / m1 - 1) * 100, w1, wmax, (wmax / w1 - 1) * 100
    }
    if (soak) print "soak: live objects at most " s["liveObjectsMax"] " (bound " s["liveObjectsBound"] ", largest wave " s["largestWave"] ")"
    print summary
    printf "soak: %s minutes of game time in %d s of wall time\n", minutes, wall
    print(fail ? "soak: FAIL" : "soak: PASS")
    exit fail
  }' "$log"
status=$?
[ -z "${SOAK_LOG:-}" ] && [ -z "${SOAK_REPLAY:-}" ] && rm -f "$log"
exit $status
