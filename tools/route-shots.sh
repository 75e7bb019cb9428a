#!/usr/bin/env bash
# Plays tests/scenarios/route.txt, the whole game from the loading screen back to the title, in the real window,
# with a screenshot of every screen and view it passes (quartzveil --shots) written into OUT (default
# ./route-shots). The ending asks a clear-number service started here on a free port and a fresh store, so it
# shows "You are No.1."; the service is stopped afterwards. Without a display the window opens under Xvfb.
#
#   tools/route-shots.sh [OUT]
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-route-shots}
mkdir -p "$out"
out=$(cd "$out" && pwd)
# Numbered from 001 on each run: older pictures would be taken for this run's.
rm -f "$out"/[0-9][0-9][0-9]-*.png

dotnet build "$root/src/Quartzveil.ClearService" -v q --nologo >/dev/null
dotnet build "$root/src/Quartzveil.Desktop" -v q --nologo >/dev/null

work=$(mktemp -d)
service=
cleanup() {
    if [ -n "$service" ]; then kill "$service" 2>/dev/null || true; wait "$service" 2>/dev/null || true; fi
    rm -rf "$work"
}
trap cleanup EXIT

dotnet "$root/src/Quartzveil.ClearService/bin/Debug/net10.0/Quartzveil.ClearService.dll" \
    --urls http://127.0.0.1:0 \
    --ClearService:Apps:0=quartzveil2 \
    --ClearService:SqlitePath="$work/clear.db" \
    --ConnectionStrings:ClearNumbers= \
    --Logging:LogLevel:Default=Warning \
    --Logging:LogLevel:Microsoft.Hosting.Lifetime=Information \
    >"$work/service.log" 2>&1 &
service=$!

host=
for _ in $(seq 200); do
    host=$(sed -n 's/.*Now listening on: \(http:[^ ]*\).*/\1/p' "$work/service.log" | head -n 1)
    [ -n "$host" ] && break
    kill -0 "$service" 2>/dev/null || break
    sleep 0.1
done
if [ -z "$host" ]; then
    echo "route-shots: the clear-number service did not start:" >&2
    cat "$work/service.log" >&2
    exit 2
fi

game=(dotnet "$root/src/Quartzveil.Desktop/bin/Debug/net10.0/quartzveil.dll"
    --scene loading --data-dir "$work/data" --lang en
    --script "$root/tests/scenarios/route.txt" --shots "$out")
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
    game=(xvfb-run -a -s "-screen 0 1280x1024x24" "${game[@]}")
fi

cd "$root"
set +e
QUARTZVEIL_CLEAR_HOST=$host "${game[@]}" >"$work/game.log" 2>&1
status=$?
set -e
# The scenario's verdict and the count; the log's last lines when there is no verdict.
grep -E '^(FAILED|ERROR|scenario passed|shots:)' "$work/game.log" || tail -n 20 "$work/game.log"
exit "$status"
