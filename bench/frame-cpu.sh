#!/bin/sh
# CPU time one window frame costs, all threads of the game, llvmpipe and Xvfb together: the task-clock of a run of
# N2 frames less that of a run of N1 frames (start-up cancels out), divided by N2 - N1. With a software GL driver on a
# loaded machine this is steadier than wall time, which follows the share of the cores the driver's threads get.
# LP_NUM_THREADS=1 keeps llvmpipe to one thread, so no time goes to threads waiting for each other.
#   bench/frame-cpu.sh [BINARY] [SIZE] [N1] [N2] [GAME OPTIONS...]   (default: Release build, 1280x720, 100, 400, --level 6)
# Needs perf and xvfb-run. Example: LP_NUM_THREADS=1 bench/frame-cpu.sh "" 1280x720 100 400 --bench-board
set -eu
here=$(cd "$(dirname "$0")/.." && pwd)
bin=${1:-}
[ -n "$bin" ] || bin=$here/src/Kestrune.Desktop/bin/Release/net10.0/Kestrune.Desktop
size=${2:-1280x720}
n1=${3:-100}
n2=${4:-400}
[ $# -gt 4 ] && shift 4 || set -- --level 6 --seed 3
data=$(mktemp -d "${TMPDIR:-/tmp}/kestrune-cpu-XXXXXX")
run() {
  frames=$1
  shift
  KESTRUNE_DATA_DIR="$data" perf stat -x, -e task-clock xvfb-run -a -s "-screen 0 2600x1200x24" \
    "$bin" --frames "$frames" --size "$size" "$@" 2>&1 >/dev/null | grep task-clock | cut -d, -f1
}
run 10 "$@" >/dev/null    # paints the pictures into this data folder's cache once
a=$(run "$n1" "$@")
b=$(run "$n2" "$@")
rm -rf "$data"
awk -v a="$a" -v b="$b" -v n1="$n1" -v n2="$n2" 'BEGIN { printf "%.2f ms of CPU per frame (%d and %d frames: %.0f and %.0f ms)\n", (b - a) / (n2 - n1), n1, n2, a, b }'
