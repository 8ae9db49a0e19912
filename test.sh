#!/usr/bin/env bash
# Builds everything and runs every test project; ends with one totals line: "N passed, N failed[, N skipped]".
set -uo pipefail
cd "$(dirname "$0")"
./setup.sh || { echo "0 passed, 1 failed"; exit 1; }

dotnet build Marlo.slnx -c Release --no-restore --nologo -v quiet -clp:ErrorsOnly || { echo "0 passed, 1 failed"; exit 1; }

log=$(mktemp)
status=0
dotnet test Marlo.slnx -c Release --no-build --nologo 2>&1 | tee "$log" || status=$?

# Each test assembly prints a summary such as "Passed!  - Failed: 0, Passed: 12, Skipped: 1, Total: 13".
read -r passed failed skipped < <(grep -E '(Passed|Failed)! +- Failed:' "$log" | awk -F'[:,]' '
  { f += $2; p += $4; s += $6 } END { printf "%d %d %d\n", p, f, s }')
rm -f "$log"
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi

if [ "$skipped" -gt 0 ]; then echo "$passed passed, $failed failed, $skipped skipped"
else echo "$passed passed, $failed failed"; fi
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ]
