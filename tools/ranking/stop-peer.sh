#!/usr/bin/env bash
# Stops the peer that start-peer.sh started, by the pid it wrote; quiet when there is none.
set -uo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
pidfile="$here/peer.pid"
[ -f "$pidfile" ] || exit 0
pid="$(cat "$pidfile")"
if [[ "$pid" =~ ^[0-9]+$ ]] && kill -0 "$pid" 2>/dev/null; then
  kill "$pid" 2>/dev/null
  for _ in $(seq 1 50); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
  kill -0 "$pid" 2>/dev/null && kill -9 "$pid" 2>/dev/null
fi
rm -f "$pidfile"
exit 0
