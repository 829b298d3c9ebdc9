#!/bin/sh
# Real play in the window, measured by the game's own --stats: a minute (3,600 frames) of each level with the
# autoplayer at 1280 x 720, each in a fresh process with its own empty data folder (so every first-time hint shows,
# as for a new player). Prints, per level, the allocation per frame after the first 120 frames, the longest frames
# after the first (update/draw/present and what each allocated) and the frame percentiles.
#   bench/window-frames.sh [BINARY] [LEVELS...]       (default: the Release build; levels 3 6 9)
# Under Xvfb: xvfb-run -a -s "-screen 0 1600x1000x24" bench/window-frames.sh
set -eu
here=$(cd "$(dirname "$0")/.." && pwd)
bin=${1:-$here/src/Kestrune.Desktop/bin/Release/net10.0/Kestrune.Desktop}
[ $# -gt 0 ] && shift
[ $# -gt 0 ] || set -- 3 6 9
for level in "$@"; do
  data=$(mktemp -d "${TMPDIR:-/tmp}/kestrune-frames-XXXXXX")
  shot="$data/last.png"
  echo "== level $level"
  KESTRUNE_DATA_DIR="$data" "$bin" --level "$level" --autoplay --screenshot "$shot" --frames 3600 --size 1280x720 --stats 2>&1 |
    grep -E '^ *(update|draw|present|frame) |longest frames|allocated per frame'
  rm -rf "$data"
done
