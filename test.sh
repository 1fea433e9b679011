#!/usr/bin/env bash
# Builds the whole solution and runs every test.
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build BingoHall.slnx -c Release -warnaserror -nologo -v q
log="$(mktemp)"
# What this run writes under tests/*/TestResults/ is newer than this mark (the log itself changes as the run goes).
mark="$(mktemp)"
# Each test project also writes a results file of this run (tests/*/TestResults/), read below for the skipped tests'
# reasons and removed at the end.
results="testsh-$$-$(date +%s)"
# A test that runs 10 minutes without an end (a wait that never returns) ends its assembly's run, which fails and names
# what had not finished, instead of holding the whole run; the watch keeps its notes in a folder of TestResults/.
hang=(--blame-hang-timeout 10m --blame-hang-dump-type none)
cleanup() {
  rm -f tests/*/TestResults/"$results"*.trx
  find tests/*/TestResults -mindepth 1 -maxdepth 1 -type d -newer "$mark" -exec rm -rf {} + 2>/dev/null || true
  rm -f "$log" "$mark"
}
trap cleanup EXIT
status=0
dotnet test BingoHall.slnx -c Release --no-build -nologo -v q --logger "console;verbosity=minimal" \
  --logger "trx;LogFilePrefix=$results-all" "${hang[@]}" "$@" 2>&1 | tee "$log" || status=$?
# The screen tests once more with every layer reuse checked against a fresh walk (BINGOHALL_CHECK_REUSE, see
# src/Engine/TOOLKIT.md): a change that escapes the change marks fails a frame. Skipped when the whole run already
# checks reuse or when arguments pick the tests.
if [ $# -eq 0 ] && [ "${BINGOHALL_CHECK_REUSE:-}" != "1" ]; then
  filter=""
  for ns in Bingo90Home Bingo90Play KenoScreens LotteryScreens ShellScreens Lobby Shell; do
    filter+="${filter:+|}FullyQualifiedName~BingoHall.Game.Tests.$ns."
  done
  BINGOHALL_CHECK_REUSE=1 dotnet test tests/Game.Tests -c Release --no-build -nologo -v q --logger "console;verbosity=minimal" \
    --logger "trx;LogFilePrefix=$results-reuse" "${hang[@]}" --filter "$filter" 2>&1 | tee -a "$log" || status=$?
fi
# Counted by rows: a theory that a missing tool skips is told once per row.
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -oE 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
unescape() { sed -e 's/&quot;/"/g' -e "s/&apos;/'/g" -e 's/&lt;/</g' -e 's/&gt;/>/g' -e 's/&amp;/\&/g'; }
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
  ' "${trx[@]}" | unescape | sort
else
  grep -E '^ +Skipped ' "$log" | sed -E 's/^ +Skipped +/skipped: /; s/ \[[^]]*\]$//' || true
fi
# The tests still running when a hung one's run was ended (the watch's sequence of each such run).
find tests/*/TestResults -name 'Sequence_*.xml' -newer "$mark" -exec grep -h 'Completed="False"' {} + 2>/dev/null \
  | grep -o 'DisplayName="[^"]*"' | sed -E 's/^DisplayName="//; s/"$//' | unescape | sort -u | sed 's/^/unfinished when its run was ended: /' || true
echo "tests: $passed passed, $failed failed, $skipped skipped"
exit $status
