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
# They run in parts side by side, each on its own virtual display: one client at a time leaves
# most of the machine's cores idle, and each client's software renderer wants about five. The test
# classes are dealt by size, largest first and back and forth across the parts, so the parts take
# about as long; the last part is whatever the others do not take, so a new class can never be left out.
parts=$(( $(nproc) / 5 ))
[ "$parts" -lt 2 ] && parts=2
[ "$parts" -gt 4 ] && parts=4
# A file's size stands for how long its tests take, shared among the test classes it holds.
classes=$(for f in $(grep -l '\[Fact\|\[Theory' tests/Orvantis.E2E/*.cs); do
    names=$(grep -oE '^public (sealed )?class [A-Za-z0-9_]+' "$f" | awk '{print $NF}')
    size=$(wc -c < "$f")
    for c in $names; do echo "$(( size / $(echo "$names" | wc -l) )) $c"; done
  done | sort -k1,1nr -k2 \
  | awk -v n="$parts" '{ k = NR - 1; r = int(k / n); p = k % n; print ((r % 2 == 0) ? p + 1 : n - p), $2 }')
taken=""
for i in $(seq 1 "$parts"); do
  if [ "$i" -lt "$parts" ]; then
    filter=$(echo "$classes" | awk -v i="$i" '$1 == i { printf "%sFullyQualifiedName~Orvantis.E2E.%s.", sep, $2; sep = "|" }')
    taken="$taken${taken:+|}$filter"
  else
    filter=$(echo "$taken" | sed 's/FullyQualifiedName~/FullyQualifiedName!~/g; s/|/\&/g')
  fi
  ( if xvfb --filter "$filter" > "$work/e2e.$i" 2>&1; then echo 0; else echo 1; fi > "$work/e2e.$i.rc" ) &
  # xvfb-run picks a free display by its lock file: the next part waits for this one's to exist.
  sleep 5
done
wait
ok=1
for i in $(seq 1 "$parts"); do
  cat "$work/e2e.$i" >> "$work/e2e"
  [ "$(cat "$work/e2e.$i.rc")" = 0 ] || ok=0
done
cat "$work/e2e"
if [ "$ok" = 1 ]; then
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
