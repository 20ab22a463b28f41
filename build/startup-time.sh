#!/usr/bin/env bash
# Measures how long a published game takes from being started to its first menu frame: the game runs a
# script that saves the first frame as PNG and quits; the time is from the start to that file being written.
# Each folder is run once to warm the disk cache, then RUNS times; prints the median and the spread.
# Needs a screen: run it under xvfb-run on a machine without one.
#   build/startup-time.sh [--runs N] GAME_FOLDER...
set -euo pipefail
runs=9
if [ "${1:-}" = "--runs" ]; then runs=$2; shift 2; fi
[ $# -gt 0 ] || { echo "Usage: build/startup-time.sh [--runs N] GAME_FOLDER..." >&2; exit 64; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
printf 'screenshot %s/first.png\nquit\n' "$work" > "$work/script.txt"

for folder in "$@"; do
  times=()
  for i in $(seq 0 "$runs"); do
    rm -f "$work/first.png"
    start=$(date +%s%N)
    XDG_DATA_HOME="$work/home" XDG_CONFIG_HOME="$work/home" "$folder/cubeyard" --script "$work/script.txt" >/dev/null 2>&1
    [ -f "$work/first.png" ] || { echo "$folder: the game drew no frame" >&2; exit 1; }
    shot=$(stat -c %.9Y "$work/first.png" | tr -d .)
    # The first run only warms the cache.
    [ "$i" -eq 0 ] || times+=($(( (shot - start) / 1000000 )))
  done
  sorted=($(printf '%s\n' "${times[@]}" | sort -n))
  echo "$folder: first menu frame after ${sorted[$(( ${#sorted[@]} / 2 ))]} ms (median of ${#sorted[@]}; ${sorted[0]}-${sorted[-1]} ms)"
done
