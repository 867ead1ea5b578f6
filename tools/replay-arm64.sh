#!/usr/bin/env bash
# Runs recorded by the x64 build replayed by the linux-arm64 package under user-mode emulation, each to the end
# hash it was recorded with (as the package is, with ReadyToRun off, and with tiered compilation off); then the
# pinned bits of the math the simulation relies on, computed by arm64 code.
#   tools/replay-arm64.sh [--install]    (--install, as root: qemu-user-static and the arm64 libraries the runtime loads)
# The emulator computes each arm64 instruction's result exactly, so a difference here is arm64's own; timings are not.
set -uo pipefail
cd "$(dirname "$0")/.."
root=$PWD
if [ "${1:-}" = --install ]; then
  dpkg --add-architecture arm64 && apt-get update -q && apt-get install -y -q qemu-user-static libc6:arm64 libstdc++6:arm64 libssl3:arm64 || exit 1
fi
command -v qemu-aarch64-static >/dev/null || { echo "replay-arm64: no qemu-aarch64-static (tools/replay-arm64.sh --install)" >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# the JIT under the emulator cannot map its code pages writable and executable in turn
export DOTNET_EnableWriteXorExecute=0

# the package as publish.sh builds one, for arm64; the x64 build of the same commit records the runs
dotnet publish src/Vellora.Desktop/Vellora.Desktop.csproj -c Release -r linux-arm64 --self-contained \
  -p:PublishSingleFile=true -p:PublishTrimmed=true -p:PublishReadyToRun=true -p:DebugType=none \
  -p:PublishDocumentationFiles=false -o "$work/arm64" -v quiet -nologo >"$work/publish.log" 2>&1 || { tail -20 "$work/publish.log"; exit 1; }
dotnet build -c Release src/Vellora.Desktop -o "$work/x64" -v quiet -nologo >"$work/build.log" 2>&1 || { tail -20 "$work/build.log"; exit 1; }
mkdir "$work/runs"
for seed in 1 2 3 4; do
  dotnet "$work/x64/Vellora.dll" --headless --scene 1 --seconds 90 --autopilot --data-dir "$work/d$seed" --seed $seed >/dev/null 2>&1
  for f in "$work/d$seed"/replays/*.vrun; do cp "$f" "$work/runs/seed$seed-$(basename "$f")"; done
done
VELLORA_RECORDING_OUT="$work/runs/scripted.vrun" dotnet test tests/Vellora.Game.Tests --results-directory "$work/results" \
  --filter "FullyQualifiedName~A_recorded_run_replays_headless_to_the_same_summary_and_end_hash" >"$work/test.log" 2>&1

status=0
rows=0
for f in "$work"/runs/*.vrun; do
  for knob in "" DOTNET_ReadyToRun=0 DOTNET_TieredCompilation=0; do
    out=$(env $knob qemu-aarch64-static "$work/arm64/Vellora" --headless --replay "$f" 2>"$work/err")
    code=$?
    hash=$(printf '%s' "$out" | sed -n 's/.*"hash":"\([0-9a-f]*\)".*/\1/p')
    recorded=$(printf '%s' "$out" | sed -n 's/.*"recordedHash":"\([0-9a-f]*\)".*/\1/p')
    echo "replay-arm64: $(basename "$f") ${knob:-as built}: exit $code, end hash ${hash:-none} (recorded ${recorded:-?})"
    rows=$((rows + 1))
    if [ $code -ne 0 ] || [ -z "$hash" ] || [ "$hash" != "$recorded" ]; then status=1; head -3 "$work/err" >&2; fi
  done
done
[ $status -eq 0 ] && echo "replay-arm64: all $rows replays end as recorded" || echo "replay-arm64: not every replay ends as recorded" >&2

# the pinned-bits test's cases, called by a program of its own built for arm64 (no test runner runs there)
mkdir "$work/pinned"
cat >"$work/pinned/pinned.cs" <<EOF
#:project $root/tests/Vellora.Host.Tests/Vellora.Host.Tests.csproj
#:property PublishAot=false
#:property InvariantGlobalization=true
#:property TreatWarningsAsErrors=false
using Vellora.Host.Tests.Scenes;
int differ = 0;
var t = new ExactMathTests();
foreach (var row in ExactMathTests.Pinned)
{
    string f = (string)row[0], e = (string)row[1];
    try { t.The_math_the_simulation_relies_on_gives_the_pinned_bits(f, e); Console.WriteLine(\$"replay-arm64: {f}: the pinned bits"); }
    catch (Exception ex) { differ++; Console.WriteLine(\$"replay-arm64: {f}: DIFFERS ({ex.Message.ReplaceLineEndings(" ")})"); }
}
Console.WriteLine(\$"replay-arm64: {differ} of {ExactMathTests.Pinned.Count()} functions differ from the pinned bits");
return differ == 0 ? 0 : 1;
EOF
(cd "$work/pinned" && dotnet publish pinned.cs -r linux-arm64 --self-contained -p:ErrorOnDuplicatePublishOutputFiles=false -o out >"$work/pinned.log" 2>&1) || { tail -20 "$work/pinned.log"; exit 1; }
qemu-aarch64-static "$work/pinned/out/pinned" || status=1
exit $status
