#!/usr/bin/env bash
# Process start to the first frame of the published player, headless.
#   bench/first-frame.sh [runs]
# FIRST_FRAME_BUILD picks how the player is published: composite (the default) compiles the player, its libraries
# and the framework ahead of time into one image (self-contained), so the framework's generic code over the
# player's types and its asynchronous methods need no compiling at run time; r2r compiles only the player's own
# assemblies ahead of time and runs them on the shared framework. On an x86-64 processor with the v3 instruction
# sets (AVX2, BMI, FMA, MOVBE) the composite image is compiled for them, so the methods that use vectors of 256
# bits are in the image too (compiled for the baseline, those are left to the JIT); an image so compiled is not used
# on a processor without them, which then compiles everything at run time. FIRST_FRAME_PUBLISHED=1 reuses the
# player already published in the output folder (FIRST_FRAME_OUT) as it is. FIRST_FRAME_PIN runs the timed
# processes under a command such as "taskset -c 8-11".
# The sample content is built once before the runs, and the runs start on it with --package-dir and
# --services none, so neither the content build nor the embedded services' start is counted: those are the
# player's own conveniences, not the client's start (FIRST_FRAME_SERVICES=embedded starts the services as run.sh
# does). Each run starts with a fresh data folder (a first start).
# Printed per run: the time from just before the process is started to the player's "first frame done" line
# (its log stamp), the figure the player logs itself (from the kernel's start time, 10 ms steps), and the
# whole run to exit; then a bare .NET process (a console program that prints one line, published the same way)
# as the floor.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
build=${FIRST_FRAME_BUILD:-composite}
out=${FIRST_FRAME_OUT:-out/player-$build}
rid=$(dotnet --info | sed -n 's/^ *RID: *//p' | head -1)
case "$build" in
  composite)
    kind=(--self-contained true -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true)
    if [[ $rid == *-x64 ]] && grep -qw avx2 /proc/cpuinfo && grep -qw bmi2 /proc/cpuinfo && grep -qw fma /proc/cpuinfo \
       && grep -qw movbe /proc/cpuinfo && grep -qw abm /proc/cpuinfo; then
      kind+=(-p:PublishReadyToRunCrossgen2ExtraArgs=--instruction-set:x86-64-v3)
    fi
    ;;
  r2r) kind=(--self-contained false -p:PublishReadyToRun=true) ;;
  *) echo "first-frame: FIRST_FRAME_BUILD is composite or r2r, not $build" >&2; exit 2 ;;
esac
# The two kinds (and the update benchmark's builds) share these intermediate folders: an ahead-of-time image
# left there by another kind would be taken as this build's.
clean_r2r() { find src tools bench -type d -path "*/obj/Release/net10.0/$rid/R2R" -prune -exec rm -rf {} +; }
if [[ ${FIRST_FRAME_PUBLISHED:-0} != 1 ]]; then
  clean_r2r
  started=$(date +%s)
  dotnet publish src/Marlo.Player -c Release -r "$rid" "${kind[@]}" -o "$out" --nologo -v quiet -clp:ErrorsOnly >/dev/null
  echo "published ($build) in $(($(date +%s) - started)) s: $(du -sh "$out" | cut -f1) in $out"
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# Builds the sample content into out/player/ when it is missing or stale (not timed).
"$out/Marlo.Player" --headless --frames 0 --services none --data-dir "$work/warm" >/dev/null
package=out/player/package
ms_of_day() { # HH:MM:SS.fff... -> milliseconds since midnight
  awk -F'[:.]' '{ printf "%.1f\n", (($1 * 60 + $2) * 60 + $3) * 1000 + ("0." $4) * 1000 }' <<<"$1"
}
# FIRST_FRAME_SERVICES=embedded starts the embedded services as the default player start does (run.sh); the
# sample's content-network tree beside the package is what they serve.
services=${FIRST_FRAME_SERVICES:-none}
read -r -a pin <<<"${FIRST_FRAME_PIN:-}"
for ((n = 1; n <= runs; n++)); do
  start=$(date +%H:%M:%S.%N)
  t0=$(date +%s%N)
  log=$("${pin[@]+"${pin[@]}"}" "$out/Marlo.Player" --headless --frames 1 --services "$services" --package-dir "$package" --data-dir "$work/data$n")
  t1=$(date +%s%N)
  line=$(grep -m1 'player: first frame done' <<<"$log")
  stamp=$(ms_of_day "${line%% *}")
  begun=$(ms_of_day "$start")
  own=$(sed -n 's/.*first frame done \([0-9]*\) ms.*/\1/p' <<<"$line")
  printf 'run %d (services %s): first frame %.0f ms after start (player says %s ms); process to exit %d ms\n' \
    "$n" "$services" "$(awk -v a="$stamp" -v b="$begun" 'BEGIN { print a - b }')" "$own" $(((t1 - t0) / 1000000))
done
mkdir -p "$work/bare"
cat >"$work/bare/bare.csproj" <<'XML'
<Project Sdk="Microsoft.NET.Sdk">
  <PropertyGroup><OutputType>Exe</OutputType><TargetFramework>net10.0</TargetFramework><ImplicitUsings>enable</ImplicitUsings></PropertyGroup>
</Project>
XML
echo 'Console.WriteLine("bare");' >"$work/bare/Program.cs"
dotnet publish "$work/bare" -c Release -r "$rid" "${kind[@]}" -o "$work/bare/out" --nologo -v quiet -clp:ErrorsOnly >/dev/null
for ((n = 1; n <= runs; n++)); do
  t0=$(date +%s%N)
  "${pin[@]+"${pin[@]}"}" "$work/bare/out/bare" >/dev/null
  t1=$(date +%s%N)
  printf 'bare .NET process %d: %d ms to exit\n' "$n" $(((t1 - t0) / 1000000))
done
