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
# reasons and removed at the end; the lines that name them are left out of what the run shows.
results="testsh-$$-$(date +%s)"
shown() { sed -u -E "\#^Results File: .*/TestResults/$results[^/]*\.trx\$#d"; }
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
  --logger "trx;LogFilePrefix=$results-all" "${hang[@]}" "$@" 2>&1 | tee "$log" | shown || status=$?
# The screen tests once more with every layer reuse checked against a fresh walk (BINGOHALL_CHECK_REUSE, see
# src/Engine/TOOLKIT.md): a change that escapes the change marks fails a frame. Skipped when the whole run already
# checks reuse or when arguments pick the tests.
if [ $# -eq 0 ] && [ "${BINGOHALL_CHECK_REUSE:-}" != "1" ]; then
  filter=""
  for ns in Bingo90Home Bingo90Play KenoScreens LotteryScreens ShellScreens Lobby Shell; do
    filter+="${filter:+|}FullyQualifiedName~BingoHall.Game.Tests.$ns."
  done
  BINGOHALL_CHECK_REUSE=1 dotnet test tests/Game.Tests -c Release --no-build -nologo -v q --logger "console;verbosity=minimal" \
    --logger "trx;LogFilePrefix=$results-reuse" "${hang[@]}" --filter "$filter" 2>&1 | tee -a "$log" | shown || status=$?
fi
# The counts of every assembly's summary line ("Failed: 0, Passed: 12, Skipped: 1, ..."), 0 where there is none (a run
# whose only tests hung prints none). Counted by rows: a theory that a missing tool skips is told once per row.
count() {
  awk -v key="$1" '{ while (match($0, key ": +[0-9]+")) { s += substr($0, RSTART + length(key) + 1); $0 = substr($0, RSTART + RLENGTH) } }
    END { print s + 0 }' "$log"
}
passed=$(count Passed)
failed=$(count Failed)
skipped=$(count Skipped)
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
# The tests still running when a hung one's run was ended (the watch's sequence of each such run). A run so ended
# counts none of them in its summary: each is a failed test here, and a run ended without a sequence to read counts
# as one.
unfinished=$(find tests/*/TestResults -name 'Sequence_*.xml' -newer "$mark" -exec grep -h 'Completed="False"' {} + 2>/dev/null \
  | grep -o 'DisplayName="[^"]*"' | sed -E 's/^DisplayName="//; s/"$//' | unescape | sort -u || true)
[ -z "$unfinished" ] || printf '%s\n' "$unfinished" | sed 's/^/unfinished when its run was ended: /'
left=$(printf '%s' "$unfinished" | grep -c '' || true)
ended=$(grep -c '^Test Run Aborted\.' "$log" || true)
[ "$left" -ge "$ended" ] || left=$ended
if [ "$left" -gt 0 ]; then
  echo "tests: $passed passed, $((failed + left)) failed ($left unfinished when its run was ended), $skipped skipped"
else
  echo "tests: $passed passed, $failed failed, $skipped skipped"
fi
exit $status
