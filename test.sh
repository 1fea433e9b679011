#!/usr/bin/env bash
# Builds the whole solution and runs every test.
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build BingoHall.slnx -c Release -warnaserror -nologo -v q
log="$(mktemp)"
trap 'rm -f "$log"' EXIT
status=0
dotnet test BingoHall.slnx -c Release --no-build -nologo -v q --logger "console;verbosity=minimal" "$@" 2>&1 | tee "$log" || status=$?
# The screen tests once more with every layer reuse checked against a fresh walk (BINGOHALL_CHECK_REUSE, see
# src/Engine/TOOLKIT.md): a change that escapes the change marks fails a frame. Skipped when the whole run already
# checks reuse or when arguments pick the tests.
if [ $# -eq 0 ] && [ "${BINGOHALL_CHECK_REUSE:-}" != "1" ]; then
  filter=""
  for ns in Bingo90Home Bingo90Play KenoScreens LotteryScreens ShellScreens Lobby Shell; do
    filter+="${filter:+|}FullyQualifiedName~BingoHall.Game.Tests.$ns."
  done
  BINGOHALL_CHECK_REUSE=1 dotnet test tests/Game.Tests -c Release --no-build -nologo -v q --logger "console;verbosity=minimal" --filter "$filter" 2>&1 | tee -a "$log" || status=$?
fi
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -oE 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
# Each skipped test by name (its reason is in the attribute that skips it), so a run that skipped one says which.
grep -E '^ +Skipped ' "$log" | sed -E 's/^ +Skipped +/skipped: /; s/ \[[^]]*\]$//' || true
echo "tests: $passed passed, $failed failed, $skipped skipped"
exit $status
