#!/usr/bin/env bash
# Starts the ranking test peer on 127.0.0.1:PORT in the background, writes its pid to peer.pid beside
# this script and returns once the port answers. Needs `npm ci` here first.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
port="${1:?usage: start-peer.sh PORT}"
bin="$here/node_modules/.bin/firebase-server"
[ -x "$bin" ] || { echo "start-peer: $bin missing; run 'npm ci' in $here" >&2; exit 1; }
log="${TMPDIR:-/tmp}/vantics-ranking-peer-$port.log"

# -e: the REST dialect the game speaks; bound to loopback only.
setsid "$bin" -e -a 127.0.0.1 -p "$port" </dev/null >"$log" 2>&1 &
pid=$!
echo "$pid" >"$here/peer.pid"

for _ in $(seq 1 100); do
  if ! kill -0 "$pid" 2>/dev/null; then
    echo "start-peer: the peer exited; its log:" >&2; cat "$log" >&2; rm -f "$here/peer.pid"; exit 1
  fi
  if (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then
    echo "ranking peer on http://127.0.0.1:$port (pid $pid)"
    exit 0
  fi
  sleep 0.1
done
echo "start-peer: port $port did not answer within 10 s" >&2
kill "$pid" 2>/dev/null || true
rm -f "$here/peer.pid"
exit 1
