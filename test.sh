#!/usr/bin/env bash
# Builds the whole solution and runs every test.
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build BingoHall.slnx -c Release -warnaserror -nologo -v q
log="$(mktemp)"
trap 'rm -f "$log"' EXIT
status=0
dotnet test BingoHall.slnx -c Release --no-build -nologo -v q "$@" 2>&1 | tee "$log" || status=$?
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
echo "tests: $passed passed, $failed failed"
exit $status
