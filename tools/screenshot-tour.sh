#!/usr/bin/env bash
# Plays the game in a real window under a private Xvfb display and saves a screenshot of every screen.
#   tools/screenshot-tour.sh [OUTDIR]      (default /tmp/siren-tour)
# Needs Debian's xvfb and the GL drivers (apt-get install -y xvfb xauth libgl1-mesa-dri).
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-/tmp/siren-tour}
dotnet build tools/ScreenshotTour -c Release -v q -nologo >/dev/null
display=${TOUR_DISPLAY:-:93}
Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null' EXIT
sleep 1
DISPLAY=$display LIBGL_ALWAYS_SOFTWARE=1 dotnet tools/ScreenshotTour/bin/Release/net10.0/ScreenshotTour.dll "$out" 2>&1 | grep -v '^ALSA'
echo "screenshots in $out"
