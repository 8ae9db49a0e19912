#!/usr/bin/env bash
# Process start to the first frame of the published player (ready-to-run, framework-dependent), headless.
#   bench/first-frame.sh [runs]
# The sample content is built once before the runs, and the runs start on it with --package-dir and
# --services none, so neither the content build nor the embedded services' start is counted: those are the
# player's own conveniences, not the client's start (FIRST_FRAME_SERVICES=embedded starts the services as run.sh
# does). Each run starts with a fresh data folder (a first start).
# Printed per run: the time from just before the process is started to the player's "first frame done" line
# (its log stamp), the figure the player logs itself (from the kernel's start time, 10 ms steps), and the
# whole run to exit; then a bare .NET process (a console program that prints one line) as the floor.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
out=${FIRST_FRAME_OUT:-out/player-r2r}
rid=$(dotnet --info | sed -n 's/^ *RID: *//p' | head -1)
# The benchmark's composite build shares these intermediate folders: its images must not be taken as this build's.
find src tools bench -type d -path "*/obj/Release/net10.0/$rid/R2R" -prune -exec rm -rf {} +
dotnet publish src/Marlo.Player -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
  -o "$out" --nologo -v quiet -clp:ErrorsOnly >/dev/null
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
for ((n = 1; n <= runs; n++)); do
  start=$(date +%H:%M:%S.%N)
  t0=$(date +%s%N)
  log=$("$out/Marlo.Player" --headless --frames 1 --services "$services" --package-dir "$package" --data-dir "$work/data$n")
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
dotnet publish "$work/bare" -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$work/bare/out" \
  --nologo -v quiet -clp:ErrorsOnly >/dev/null
for ((n = 1; n <= runs; n++)); do
  t0=$(date +%s%N)
  "$work/bare/out/bare" >/dev/null
  t1=$(date +%s%N)
  printf 'bare .NET process %d: %d ms to exit\n' "$n" $(((t1 - t0) / 1000000))
done
