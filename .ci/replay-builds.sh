#!/usr/bin/env bash
# One recorded run (steering, shields, a pickup, a pop, a continue) replayed to the end it was recorded with on
# every build: the release package (ReadyToRun, trimmed) and the JIT build, each as it is, with tiered
# compilation off, and with the processor's vector instructions turned off (all, AVX, AVX2 with FMA).
# Needs the Linux package in dist/ (./publish.sh linux-x64); .ci/run calls it after building the packages.
set -uo pipefail
cd "$(dirname "$0")/.."
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

pkg=$(ls dist/Vellora-*-linux-x64.tar.gz 2>/dev/null | head -1)
[ -n "$pkg" ] || { echo "replay-builds: no Linux package in dist/ (run ./publish.sh linux-x64)" >&2; exit 1; }
mkdir "$work/pkg" && tar -xzf "$pkg" -C "$work/pkg"
exe=$(find "$work/pkg" -name Vellora -type f -perm -u+x | head -1)
dotnet build -c Release src/Vellora.Desktop -o "$work/jit" >"$work/build.log" 2>&1 || { tail -20 "$work/build.log"; exit 1; }
# the run as the test that scripts it records it, on the test's own build
VELLORA_RECORDING_OUT="$work/run.vrun" dotnet test tests/Vellora.Game.Tests --results-directory "$work/results" --filter "FullyQualifiedName~A_recorded_run_replays_headless_to_the_same_summary_and_end_hash" >"$work/test.log" 2>&1
[ -s "$work/run.vrun" ] || { tail -20 "$work/test.log"; echo "replay-builds: the run was not recorded" >&2; exit 1; }

status=0
rows=0
for build in package jit; do
  for knob in "" DOTNET_TieredCompilation=0 DOTNET_EnableHWIntrinsic=0 DOTNET_EnableAVX=0 DOTNET_EnableAVX2=0; do
    if [ $build = package ]; then cmd=("$exe"); else cmd=(dotnet "$work/jit/Vellora.dll"); fi
    out=$(env $knob "${cmd[@]}" --headless --replay "$work/run.vrun" 2>"$work/err")
    code=$?
    hash=$(printf '%s' "$out" | sed -n 's/.*"hash":"\([0-9a-f]*\)".*/\1/p')
    recorded=$(printf '%s' "$out" | sed -n 's/.*"recordedHash":"\([0-9a-f]*\)".*/\1/p')
    echo "replay-builds: $build ${knob:-as built}: exit $code, end hash ${hash:-none} (recorded ${recorded:-?})"
    rows=$((rows + 1))
    if [ $code -ne 0 ] || [ -z "$hash" ] || [ "$hash" != "$recorded" ]; then status=1; head -3 "$work/err" >&2; fi
  done
done
[ $status -eq 0 ] && echo "replay-builds: the run ends the same on all $rows builds" || echo "replay-builds: the run does not end the same on every build" >&2
exit $status
