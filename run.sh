#!/usr/bin/env bash
# Runs the desktop player against the embedded development services and the sample content.
# Arguments go to the player; without any, it runs a short headless session.
set -euo pipefail
cd "$(dirname "$0")"
./setup.sh
args=("$@")
if [ ${#args[@]} -eq 0 ]; then args=(--headless --frames 120); fi
exec dotnet run --project src/Marlo.Player -c Release -- "${args[@]}"
