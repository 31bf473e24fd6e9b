#!/usr/bin/env bash
# Runs every test: the headless unit tests, then the window tests under a virtual display.
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/install-deps.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Orvantis.sln -c Release -v q -nologo
dotnet test tests/Orvantis.Engine.Tests -c Release --no-build -v q --logger "console;verbosity=minimal"
dotnet test tests/Orvantis.Client.Tests -c Release --no-build -v q --logger "console;verbosity=minimal"
# Window tests: MSAA off, because the software renderer pays about fifteen times for it.
export ORVANTIS_MSAA=0
xvfb-run -a -s "-screen 0 1280x800x24" \
  dotnet test tests/Orvantis.E2E -c Release --no-build -v q --logger "console;verbosity=minimal"
