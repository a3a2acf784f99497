#!/usr/bin/env bash
# Runs a command with DISPLAY pointing at a private Xvfb (1280x720x24) that is stopped afterwards.
#   tools/with-xvfb.sh dotnet run -c Release --project bench/SirenCity.Bench -- render
#   tools/with-xvfb.sh dotnet src/SirenCity/bin/Release/net10.0/SirenCity.dll --screenshot /tmp/menu.png
set -euo pipefail
command -v Xvfb >/dev/null || { echo "Xvfb is not installed (apt-get install -y xvfb)" >&2; exit 2; }
n=${XVFB_DISPLAY:-90}
while [ -e "/tmp/.X${n}-lock" ] || [ -e "/tmp/.X11-unix/X${n}" ]; do n=$((n + 1)); done
Xvfb ":${n}" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
trap 'kill "$xvfb_pid" 2>/dev/null; wait "$xvfb_pid" 2>/dev/null || true' EXIT
for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X${n}" ] && break; sleep 0.05; done
DISPLAY=":${n}" "$@"
