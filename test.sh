#!/usr/bin/env bash
# Runs every test: the headless unit tests, then the window tests under a virtual display.
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/install-deps.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
log=$(mktemp)
trap 'rm -f "$log"' EXIT
dotnet build Orvantis.sln -c Release -v q -nologo
run() { "$@" 2>&1 | tee -a "$log"; }
status=0
run dotnet test tests/Orvantis.Engine.Tests -c Release --no-build -v q --logger "console;verbosity=minimal" || status=1
run dotnet test tests/Orvantis.Client.Tests -c Release --no-build -v q --logger "console;verbosity=minimal" || status=1
# Window tests: MSAA off, because the software renderer pays about fifteen times for it.
export ORVANTIS_MSAA=0
run xvfb-run -a -s "-screen 0 1280x800x24" \
  dotnet test tests/Orvantis.E2E -c Release --no-build -v q --logger "console;verbosity=minimal" || status=1
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
echo "tests: $passed passed, $failed failed"
exit $status
