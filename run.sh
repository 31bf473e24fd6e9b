#!/usr/bin/env bash
# Builds the client, starts the stand-in game server on 127.0.0.1:8896, signs the demo pilot in
# and opens the client window. Extra arguments go to the client (e.g. -phone).
# ORVANTIS_STANDIN_PORT picks another port for the stand-in (and points the client at it).
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/install-deps.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Orvantis.sln -c Release -v q -nologo
port=${ORVANTIS_STANDIN_PORT:-8896}
export ORVANTIS_SERVER="http://127.0.0.1:$port/game"
session=$(mktemp -u "${TMPDIR:-/tmp}/orvantis-demo.XXXXXX")
dotnet tools/Orvantis.StandIn/bin/Release/net10.0/Orvantis.StandIn.dll --port="$port" --demo-session="$session" &
server=$!
trap 'kill $server 2>/dev/null || true; rm -f "$session"' EXIT
for _ in $(seq 1 100); do
  [ -s "$session" ] && break
  kill -0 $server 2>/dev/null || { echo "the stand-in server did not start" >&2; exit 1; }
  sleep 0.1
done
[ -s "$session" ] || { echo "the demo pilot could not sign in" >&2; exit 1; }
{ read -r pid; read -r key; } < "$session"
rm -f "$session"
dotnet src/Orvantis.App/bin/Release/net10.0/Orvantis.dll "-pid=$pid" "-key=$key" "$@"
