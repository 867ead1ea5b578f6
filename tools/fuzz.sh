#!/usr/bin/env bash
# Coverage-guided fuzzing of the recording reader and the replay (AFL++ and SharpFuzz), for a time:
#   tools/fuzz.sh [seconds]      (600 unless told; run it again to go on from where it stopped)
# Findings go to fuzz-out/ (FUZZ_OUT=DIR for another); a crash is fuzz-out/default/crashes/id:*.
# Seeded with real recordings, recorded fresh by the game itself at the start.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-600}
out=${FUZZ_OUT:-fuzz-out}
command -v afl-fuzz >/dev/null || { echo "fuzz: needs afl-fuzz (Debian: apt-get install afl++)" >&2; exit 1; }
dotnet tool restore >/dev/null

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build -c Release tools/Vellora.Fuzz -o "$work/bin" >"$work/build.log" 2>&1 || { tail -20 "$work/build.log"; exit 1; }
# only the game's own code is instrumented: the reader, the frame decoder, the replay
dotnet sharpfuzz "$work/bin/Vellora.Game.dll" >/dev/null

if [ ! -d "$out/default/queue" ]; then
  dotnet build -c Release src/Vellora.Desktop -o "$work/game" >"$work/game.log" 2>&1 || { tail -20 "$work/game.log"; exit 1; }
  for seed in 1 2 3 4; do
    dotnet "$work/game/Vellora.dll" --headless --scene 1 --seconds 40 --autopilot --data-dir "$work/runs" --seed "$seed" >/dev/null
  done
  dotnet "$work/bin/Vellora.Fuzz.dll" --seeds "$work/runs/replays" "$work/seeds"
  seeds="$work/seeds"
else
  seeds=-   # go on with the queue already found
fi

export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_SKIP_CPUFREQ=1 AFL_NO_AFFINITY=1
afl-fuzz -i "$seeds" -o "$out" -t 10000 -m none -V "$seconds" -- dotnet "$work/bin/Vellora.Fuzz.dll" || true
stats="$out/default/fuzzer_stats"
if [ -f "$stats" ]; then
  grep -E '^(run_time|execs_done|execs_per_sec|corpus_count|saved_crashes|saved_hangs|bitmap_cvg|edges_found|total_edges)' "$stats"
fi
