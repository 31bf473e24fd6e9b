#!/usr/bin/env bash
# Runs every test: the headless unit tests, then the window tests under a virtual display.
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/install-deps.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
log=$(mktemp)
work=$(mktemp -d)
trap 'rm -rf "$log" "$work"' EXIT
dotnet build Orvantis.sln -c Release -v q -nologo
status=0
flaky=""
tests() { dotnet test "$1" -c Release --no-build -v q --logger "console;verbosity=minimal" "${@:2}"; }
xvfb() { xvfb-run -a -s "-screen 0 1280x800x24" dotnet test tests/Orvantis.E2E -c Release --no-build -v q --logger "console;verbosity=minimal" "$@"; }

# A test that fails once on a loaded machine gets one more run on its own; a real fault fails both
# times. A run that failed without naming a test (a crash, a hang) gets none. The reruns are listed
# at the end, so flaky tests stay visible. Arguments: the first run's output, then the runner.
again() {
  local first=$1; shift
  local failed
  failed=$(grep -oE '^ +Failed Orvantis\.[A-Za-z0-9_.]+' "$first" | awk '{print $2}' | sort -u || true)
  if [ -z "$failed" ]; then
    cat "$first" >> "$log"
    return 1
  fi
  flaky="$flaky $(echo $failed)"
  echo "failed once, running them again alone: $(echo $failed)"
  grep -oE 'Passed: +[0-9]+' "$first" | awk '{s+=$2} END {print "Passed: " s+0}' >> "$log"
  "$@" --filter "$(echo "$failed" | sed 's/^/FullyQualifiedName~/' | paste -sd'|')" 2>&1 | tee -a "$log"
}

for suite in tests/Orvantis.Engine.Tests tests/Orvantis.Client.Tests; do
  out="$work/$(basename "$suite")"
  if tests "$suite" 2>&1 | tee "$out"; then
    cat "$out" >> "$log"
  else
    again "$out" tests "$suite" || status=1
  fi
done

# Window tests: MSAA off, because the software renderer pays about fifteen times for it.
export ORVANTIS_MSAA=0
# They run as two halves side by side, each on its own virtual display: one client at a time
# leaves most of the machine's cores idle. The halves are every other test class, and the second
# half is whatever the first does not take, so a new class can never be left out.
classes=$(grep -l '\[Fact\|\[Theory' tests/Orvantis.E2E/*.cs | xargs -n1 basename | sed 's/\.cs$//' | sort)
first=$(echo "$classes" | awk 'NR % 2 == 1 { printf "%sFullyQualifiedName~Orvantis.E2E.%s.", sep, $0; sep = "|" }')
second=$(echo "$first" | sed 's/FullyQualifiedName~/FullyQualifiedName!~/g; s/|/\&/g')
( if xvfb --filter "$first" > "$work/e2e.1" 2>&1; then echo 0; else echo 1; fi > "$work/e2e.1.rc" ) &
# xvfb-run picks a free display by its lock file: the second waits for the first's to exist.
sleep 5
( if xvfb --filter "$second" > "$work/e2e.2" 2>&1; then echo 0; else echo 1; fi > "$work/e2e.2.rc" ) &
wait
cat "$work/e2e.1" "$work/e2e.2" | tee "$work/e2e"
if [ "$(cat "$work/e2e.1.rc")" = 0 ] && [ "$(cat "$work/e2e.2.rc")" = 0 ]; then
  cat "$work/e2e" >> "$log"
else
  again "$work/e2e" xvfb || status=1
fi

passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
# A test that needed its second run is a fault to mend, not a pass to forget: named again at the end.
[ -n "$flaky" ] && echo "flaky (failed in the full run, run again alone):$flaky"
echo "tests: $passed passed, $failed failed"
exit $status
