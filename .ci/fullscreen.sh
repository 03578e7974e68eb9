#!/usr/bin/env bash
# Inside Xvfb: start the game fullscreen on a display larger than its default window, dump the screen, check it is covered.
set -euo pipefail
work=$1
ALSOFT_DRIVERS=null dotnet src/Backcountry/bin/Release/net10.0/Backcountry.dll --data-dir "$work/fs-data" --scene Main --fullscreen \
  > "$work/fullscreen.log" 2>&1 &
pid=$!
sleep 6
xwd -root -silent > "$work/fullscreen.xwd"
kill "$pid" 2>/dev/null || true
wait "$pid" 2>/dev/null || true
python3 .ci/fullscreen_check.py "$work/fullscreen.xwd"
