#!/usr/bin/env bash
# The hot-update benchmark on a ready-to-run build, as the player ships: the client's code is compiled
# ahead of time, so a cold start does not spend its first few hundred milliseconds in the JIT.
#   bench/update.sh [runs] [files]      (BENCH_FPS, BENCH_MULTI, BENCH_REPLACE, BENCH_COLD, BENCH_TRACE apply)
# `dotnet run -c Release --project bench/Marlo.Bench -- update` runs the same benchmark on a JIT build.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}
files=${2:-2000}
out=out/bench-r2r
rid=$(dotnet --info | sed -n 's/^ *RID: *//p' | head -1)
dotnet publish bench/Marlo.Bench -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
  -o "$out" --nologo -v quiet -clp:ErrorsOnly >/dev/null
for ((n = 1; n <= runs; n++)); do
  echo "== run $n"
  "$out/Marlo.Bench" update "$files"
done
