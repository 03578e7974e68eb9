#!/usr/bin/env bash
# Contact sheets of the numbered levels, to look at their starts and their roads side by side.
#
#   bench/scripts/contact-sheet.sh OUT_DIR [start|drive|both]
#
# start: every level's start view (LEVELS, default 1..100) 1.5 s after it loads, one sheet of ten a row.
# drive: the level prover's driver drives each of DRIVE_LEVELS (default 10 20 … 100) for DRIVE_SECONDS (default 9)
#        and the view then is taken.
# The game runs windowed (WIDTH x HEIGHT, default 640x360) under Xvfb, JOBS (default 4) copies at once, each on a
# fresh data folder; the pictures go to OUT_DIR/start and OUT_DIR/drive and the sheets to OUT_DIR/*-sheet.png.
set -euo pipefail
out=${1:?usage: contact-sheet.sh OUT_DIR [start|drive|both]}
what=${2:-both}
repo=$(cd "$(dirname "$0")/../.." && pwd)
levels=${LEVELS:-$(seq 1 100)}
drive_levels=${DRIVE_LEVELS:-"10 20 30 40 50 60 70 80 90 100"}
seconds=${DRIVE_SECONDS:-9}
size=${WIDTH:-640}x${HEIGHT:-360}
jobs=${JOBS:-4}
mkdir -p "$out"
out=$(cd "$out" && pwd)

dotnet build "$repo/src/Backcountry" -c Release -v q -nologo > /dev/null
dotnet build "$repo/bench/Backcountry.Bench" -c Release -v q -nologo > /dev/null
game="$repo/src/Backcountry/bin/Release/net10.0/Backcountry.dll"
bench="$repo/bench/Backcountry.Bench/bin/Release/net10.0/Backcountry.Bench.dll"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

scene() { printf 'T1_%02d' "$1"; }

# One scenario a job: the job's share of the levels, each loaded, (driven,) and shot.
shoot() {
  local kind=$1; shift
  local list=("$@") k=0
  mkdir -p "$out/$kind"
  for ((j = 0; j < jobs; j++)); do : > "$work/$kind-$j.scenario"; done
  for no in "${list[@]}"; do
    local f="$work/$kind-$((k % jobs)).scenario"
    if [ ! -s "$f" ]; then echo "# start: $(scene "$no")" >> "$f"; else echo "load $(scene "$no")" >> "$f"; fi
    if [ "$kind" = drive ]; then
      printf 'wait 1\nplay-level %s\n' "$seconds" >> "$f"
    else
      echo "wait 1.5" >> "$f"
    fi
    echo "screenshot $out/$kind/$(scene "$no").png" >> "$f"
    k=$((k + 1))
  done
  local pids=()
  for ((j = 0; j < jobs; j++)); do
    [ -s "$work/$kind-$j.scenario" ] || continue
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --script "$work/$kind-$j.scenario" --size "$size" \
      --data-dir "$work/data-$kind-$j" > "$work/$kind-$j.log" 2>&1 &
    pids+=($!)
  done
  local failed=0
  for p in "${pids[@]}"; do wait "$p" || failed=1; done
  if [ $failed -ne 0 ]; then grep -h FAIL "$work"/$kind-*.log >&2 || true; fi
  local files=()
  for no in "${list[@]}"; do files+=("$out/$kind/$(scene "$no").png"); done
  local columns=10
  [ "$kind" = drive ] && columns=5
  dotnet "$bench" --contact-sheet "$out/$kind-sheet.png" "$columns" "${files[@]}"
}

read -r -a start_list <<< "$(echo $levels)"
read -r -a drive_list <<< "$(echo $drive_levels)"
case $what in
  start) shoot start "${start_list[@]}" ;;
  drive) shoot drive "${drive_list[@]}" ;;
  both) shoot start "${start_list[@]}"; shoot drive "${drive_list[@]}" ;;
  *) echo "contact-sheet.sh: say start, drive or both" >&2; exit 2 ;;
esac
