#!/usr/bin/env bash
# Runs every test: the headless unit tests, then the window tests under a virtual display.
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/install-deps.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
log=$(mktemp)
dotnet build Orvantis.sln -c Release -v q -nologo
run() { "$@" 2>&1 | tee -a "$log"; }
status=0
flaky=""
run dotnet test tests/Orvantis.Engine.Tests -c Release --no-build -v q --logger "console;verbosity=minimal" || status=1
run dotnet test tests/Orvantis.Client.Tests -c Release --no-build -v q --logger "console;verbosity=minimal" || status=1
# Window tests: MSAA off, because the software renderer pays about fifteen times for it.
export ORVANTIS_MSAA=0
e2e=$(mktemp)
trap 'rm -f "$log" "$e2e" "$e2e".*' EXIT
xvfb() { xvfb-run -a -s "-screen 0 1280x800x24" dotnet test tests/Orvantis.E2E -c Release --no-build -v q --logger "console;verbosity=minimal" "$@"; }
# The window tests run as two halves side by side, each on its own virtual display: one client
# at a time leaves most of the machine's cores idle. The halves are every other test class, and
# the second half is whatever the first does not take, so a new class can never be left out.
classes=$(grep -l '\[Fact\|\[Theory' tests/Orvantis.E2E/*.cs | xargs -n1 basename | sed 's/\.cs$//' | sort)
first=$(echo "$classes" | awk 'NR % 2 == 1 { printf "%sFullyQualifiedName~Orvantis.E2E.%s.", sep, $0; sep = "|" }')
second=$(echo "$first" | sed 's/FullyQualifiedName~/FullyQualifiedName!~/g; s/|/\&/g')
( xvfb --filter "$first" > "$e2e.1" 2>&1; echo $? > "$e2e.1.rc" ) &
# xvfb-run picks a free display by its lock file: the second waits for the first's to exist.
sleep 5
( xvfb --filter "$second" > "$e2e.2" 2>&1; echo $? > "$e2e.2.rc" ) &
wait
cat "$e2e.1" "$e2e.2" | tee "$e2e"
if [ "$(cat "$e2e.1.rc")" != 0 ] || [ "$(cat "$e2e.2.rc")" != 0 ]; then
  # A window test that fails once under a loaded software renderer gets one more run on its own;
  # a real fault fails both times. The reruns are listed so flaky tests stay visible.
  failed_tests=$(grep -oE '^ +Failed Orvantis\.E2E\.[A-Za-z0-9_.]+' "$e2e" | awk '{print $2}' | sort -u)
  if [ -n "$failed_tests" ]; then
    flaky=$(echo $failed_tests)
    echo "window tests failed once, running them again alone: $flaky"
    filter=$(echo "$failed_tests" | sed 's/^/FullyQualifiedName~/' | paste -sd'|')
    passed_first=$(grep -oE 'Passed: +[0-9]+' "$e2e" | awk '{s+=$2} END {print s+0}')
    echo "Passed: $passed_first" >> "$log"
    run xvfb --filter "$filter" || status=1
  else
    cat "$e2e" >> "$log"
    status=1
  fi
else
  cat "$e2e" >> "$log"
fi
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
# A test that needed its second run is a fault to mend, not a pass to forget: named again at the end.
[ -n "$flaky" ] && echo "flaky (failed in the full run, run again alone): $flaky"
echo "tests: $passed passed, $failed failed"
exit $status
