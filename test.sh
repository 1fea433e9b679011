#!/usr/bin/env bash
# Builds the whole solution and runs every test.
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build BingoHall.slnx -c Release -warnaserror -nologo -v q
log="$(mktemp)"
# Each test project also writes a results file of this run (tests/*/TestResults/), read below for the skipped tests'
# reasons and removed at the end.
results="testsh-$$-$(date +%s)"
trap 'rm -f "$log" tests/*/TestResults/"$results"*.trx' EXIT
status=0
dotnet test BingoHall.slnx -c Release --no-build -nologo -v q --logger "console;verbosity=minimal" \
  --logger "trx;LogFilePrefix=$results-all" "$@" 2>&1 | tee "$log" || status=$?
# The screen tests once more with every layer reuse checked against a fresh walk (BINGOHALL_CHECK_REUSE, see
# src/Engine/TOOLKIT.md): a change that escapes the change marks fails a frame. Skipped when the whole run already
# checks reuse or when arguments pick the tests.
if [ $# -eq 0 ] && [ "${BINGOHALL_CHECK_REUSE:-}" != "1" ]; then
  filter=""
  for ns in Bingo90Home Bingo90Play KenoScreens LotteryScreens ShellScreens Lobby Shell; do
    filter+="${filter:+|}FullyQualifiedName~BingoHall.Game.Tests.$ns."
  done
  BINGOHALL_CHECK_REUSE=1 dotnet test tests/Game.Tests -c Release --no-build -nologo -v q --logger "console;verbosity=minimal" \
    --logger "trx;LogFilePrefix=$results-reuse" --filter "$filter" 2>&1 | tee -a "$log" || status=$?
fi
# Counted by rows: a theory that a missing tool skips is told once per row.
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -oE 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
# Each skipped test by name with the reason it gives, from the results files (XML, one result's head on one line).
shopt -s nullglob
trx=(tests/*/TestResults/"$results"*.trx)
shopt -u nullglob
if [ ${#trx[@]} -gt 0 ]; then
  awk '
    /<UnitTestResult / {
      skip = /outcome="NotExecuted"/
      if (!skip) next
      match($0, /testName="[^"]*"/); name = substr($0, RSTART + 10, RLENGTH - 11); reason = ""
      if ($0 ~ /\/>[ \t]*$/) { print "skipped: " name " (no reason given)"; skip = 0 }
      next
    }
    skip && /<Message>/ { reason = $0; sub(/.*<Message>/, "", reason); sub(/<\/Message>.*/, "", reason) }
    skip && /<\/UnitTestResult>/ { print "skipped: " name " (" (reason == "" ? "no reason given" : reason) ")"; skip = 0 }
  ' "${trx[@]}" | sed -e 's/&quot;/"/g' -e "s/&apos;/'/g" -e 's/&lt;/</g' -e 's/&gt;/>/g' -e 's/&amp;/\&/g' | sort
else
  grep -E '^ +Skipped ' "$log" | sed -E 's/^ +Skipped +/skipped: /; s/ \[[^]]*\]$//' || true
fi
echo "tests: $passed passed, $failed failed, $skipped skipped"
exit $status
