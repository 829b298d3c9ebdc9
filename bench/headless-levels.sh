#!/bin/sh
# Headless level play as a person runs it: a fresh process per level, the autoplayer, and how many times faster
# than real time the game ran (game seconds / wall seconds, start-up included).
#   bench/headless-levels.sh [BINARY] [FIRST] [LAST] [extra options, e.g. --result-seconds 600]
#   LEVELS="1 10 50 200" bench/headless-levels.sh [BINARY] "" "" [extra options]     # a list of levels instead
# BINARY defaults to the Release build of the desktop game; levels FIRST..LAST (default every shipped level).
# Each binary keeps its own data folder (/tmp/kestrune-headless-<checksum of its path>): the picture cache is per
# build, and two builds sharing one folder would repaint every run. Each level is played once unmeasured first (the
# same run), so the measured run finds every picture it needs stored, as every start after the first does.
set -eu
here=$(cd "$(dirname "$0")/.." && pwd)
bin=${1:-$here/src/Kestrune.Desktop/bin/Release/net10.0/Kestrune.Desktop}
first=${2:-1}
last=${3:-}
[ -n "$last" ] || last=$(ls "$(dirname "$bin")/content/levels" | sed -n 's/^Level_\([0-9]*\)\.json$/\1/p' | sort -n | tail -1)
[ $# -gt 3 ] && shift 3 || set --
data=/tmp/kestrune-headless-$(printf %s "$bin" | cksum | cut -d' ' -f1)
levels=${LEVELS:-$(seq "$first" "$last")}
echo "level result gameSeconds wallSeconds timesRealTime   (data folder $data)"
for level in $levels; do
  KESTRUNE_DATA_DIR=$data "$bin" --headless --level "$level" --seed 7 --seconds 600 --autoplay "$@" >/dev/null 2>&1 || true
  KESTRUNE_DATA_DIR=$data "$bin" --headless --level "$level" --seed 7 --seconds 600 --autoplay "$@" | tail -1 | python3 -c '
import json, sys
d = json.loads(sys.stdin.read())
print(d["level"], d["result"], d["gameSeconds"], d["wallSeconds"], round(d["gameSeconds"] / d["wallSeconds"]))'
done
