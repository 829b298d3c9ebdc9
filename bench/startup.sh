#!/bin/sh
# Process start to the first title frame on the screen, a fresh process each round, for one or more builds run in
# turn (so that every build sees the same machine load). Needs a display (run it under xvfb-run).
#   bench/startup.sh ROUNDS BINARY [BINARY...]
# Each build keeps its own data folder (/tmp/kestrune-startup-PID-N, new for each series and removed after it) for
# the whole series: the first round of a build paints and stores its pictures and sounds (a first start), the later
# rounds load them (every later start).
# Frame 1 is timed; the screenshot is of frame 2, so writing the PNG is not part of the figure.
set -eu
trap 'rm -rf /tmp/kestrune-startup-$$-*' EXIT
rounds=$1
shift
round=1
while [ "$round" -le "$rounds" ]; do
  n=0
  for bin in "$@"; do
    n=$((n + 1))
    shot=$(mktemp /tmp/kestrune-startup-XXXXXX.png)
    t=$(KESTRUNE_DATA_DIR=/tmp/kestrune-startup-$$-$n "$bin" --scene 0 --screenshot "$shot" --frames 2 --size 1280x720 --stats 2>&1 |
      sed -n 's/^first frame on the screen \([0-9.]*\) s.*/\1/p')
    rm -f "$shot"
    echo "round $round build $n ${t:-?} s  $bin"
  done
  round=$((round + 1))
done
