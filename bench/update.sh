#!/usr/bin/env bash
# The hot-update benchmark on a build compiled ahead of time, so a cold start does not spend its first few
# hundred milliseconds in the JIT.
#   bench/update.sh [runs] [files]      (BENCH_BUILD, BENCH_FPS, BENCH_MULTI, BENCH_REPLACE, BENCH_COLD, BENCH_TRACE apply;
#                                        MARLO_START_TRACE=1 prints the start's time stamps)
# `dotnet run -c Release --project bench/Marlo.Bench -- update` runs the same benchmark on a JIT build.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}
files=${2:-2000}
rid=$(dotnet --info | sed -n 's/^ *RID: *//p' | head -1)
# BENCH_BUILD=r2r: the client's own assemblies ahead of time, on the shared framework. The default, composite:
# the framework and the client compiled together into one image (self-contained), so the framework's generic
# code instantiated over the client's types, and the HTTP stack's asynchronous methods, are compiled too; on
# the shared framework those are compiled at run time, a few hundred methods before the first download.
# The two kinds share the projects' intermediate folders, and an ahead-of-time image left there by the other kind
# would be taken as up to date (a composite build's stubs then abort at start on the shared framework).
find src tools bench -type d -path "*/obj/Release/net10.0/$rid/R2R" -prune -exec rm -rf {} +
if [[ ${BENCH_BUILD:-composite} == r2r ]]; then
  out=out/bench-r2r
  dotnet publish bench/Marlo.Bench -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
    -o "$out" --nologo -v quiet -clp:ErrorsOnly >/dev/null
else
  out=out/bench-composite
  dotnet publish bench/Marlo.Bench -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true \
    -p:PublishReadyToRunComposite=true -o "$out" --nologo -v quiet -clp:ErrorsOnly >/dev/null
fi
for ((n = 1; n <= runs; n++)); do
  echo "== run $n"
  "$out/Marlo.Bench" update "$files"
done
