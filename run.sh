#!/usr/bin/env bash
# Builds the client, starts the stand-in game server on 127.0.0.1:8896 and opens the client window.
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/install-deps.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Orvantis.sln -c Release -v q -nologo
dotnet tools/Orvantis.StandIn/bin/Release/net10.0/Orvantis.StandIn.dll --port=8896 &
server=$!
trap 'kill $server 2>/dev/null || true' EXIT
for _ in $(seq 1 50); do
  curl -fs http://127.0.0.1:8896/game/ping >/dev/null 2>&1 && break
  sleep 0.2
done
dotnet src/Orvantis.App/bin/Release/net10.0/Orvantis.dll "$@"
