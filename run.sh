#!/usr/bin/env bash
# Builds the client, starts the stand-in game server on 127.0.0.1:8896, signs the demo pilot in
# and opens the client window. Extra arguments go to the client (e.g. -phone).
# ORVANTIS_STANDIN_PORT picks another port for the stand-in (and points the client at it).
# ORVANTIS_SERVER, when set, points the client at that server instead: no stand-in is started and
# the client signs in with its stored session or its sign-in window.
# ORVANTIS_DEMO_MASTER=1 makes the demo pilot a game master (the HUD then offers the master panel).
# ORVANTIS_DEMO_CARRIER=1 puts the demo pilot in a carrier (fighters and tactical modes on the HUD).
# ORVANTIS_RUN_BUILT=1 skips installing and building (the script's own test runs it on a built tree).
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
if [ "${ORVANTIS_RUN_BUILT:-}" != 1 ]; then
  bash scripts/install-deps.sh
  dotnet build Orvantis.sln -c Release -v q -nologo
fi
client=src/Orvantis.App/bin/Release/net10.0/Orvantis.dll
if [ -n "${ORVANTIS_SERVER:-}" ]; then
  exec dotnet "$client" "$@"
fi
port=${ORVANTIS_STANDIN_PORT:-8896}
export ORVANTIS_SERVER="http://127.0.0.1:$port/game"
session=$(mktemp -u "${TMPDIR:-/tmp}/orvantis-demo.XXXXXX")
server=""
app=""
# The stand-in ends on SIGTERM; waiting for it means its port is free when this script returns.
stop() {
  [ -n "$app" ] && kill "$app" 2>/dev/null || true
  if [ -n "$server" ]; then
    kill "$server" 2>/dev/null || true
    wait "$server" 2>/dev/null || true
  fi
  rm -f "$session" "$session.part"
}
trap stop EXIT
trap 'exit 130' INT
trap 'exit 143' TERM
master=()
[ "${ORVANTIS_DEMO_MASTER:-}" = 1 ] && master=(--demo-master)
[ "${ORVANTIS_DEMO_CARRIER:-}" = 1 ] && master+=(--demo-carrier)
dotnet tools/Orvantis.StandIn/bin/Release/net10.0/Orvantis.StandIn.dll --port="$port" --demo-session="$session" "${master[@]}" &
server=$!
for _ in $(seq 1 300); do
  [ -s "$session" ] && break
  if ! kill -0 "$server" 2>/dev/null; then
    # It said why (a taken port, say) on its own line.
    wait "$server" || exit $?
    exit 1
  fi
  sleep 0.1
done
[ -s "$session" ] || { echo "the demo pilot could not sign in" >&2; exit 1; }
{ read -r pid; read -r key; } < "$session"
rm -f "$session"
# In the background, so that a signal to this script is handled at once and ends the client too.
dotnet "$client" "-pid=$pid" "-key=$key" "$@" &
app=$!
wait "$app"
