#!/bin/sh
# Headless level play as a person runs it: a fresh process per level, the autoplayer, and how many times faster
# than real time the game ran (game seconds / wall seconds, start-up included).
#   bench/headless-levels.sh [BINARY] [FIRST] [LAST] [extra options, e.g. --result-seconds 600]
# BINARY defaults to the Release build of the desktop game; levels FIRST..LAST (default every shipped level).
set -eu
here=$(cd "$(dirname "$0")/.." && pwd)
bin=${1:-$here/src/Kestrune.Desktop/bin/Release/net10.0/Kestrune.Desktop}
first=${2:-1}
last=${3:-$(ls "$(dirname "$bin")/content/levels" | sed -n 's/^Level_\([0-9]*\)\.json$/\1/p' | sort -n | tail -1)}
[ $# -gt 3 ] && shift 3 || set --
echo "level result gameSeconds wallSeconds timesRealTime"
level=$first
while [ "$level" -le "$last" ]; do
  "$bin" --headless --level "$level" --seed 7 --seconds 600 --autoplay "$@" | tail -1 | python3 -c '
import json, sys
d = json.loads(sys.stdin.read())
print(d["level"], d["result"], d["gameSeconds"], d["wallSeconds"], round(d["gameSeconds"] / d["wallSeconds"]))'
  level=$((level + 1))
done
