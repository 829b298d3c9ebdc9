#!/usr/bin/env bash
# Play every shipped level headless with the autoplayer and the board checker on, SEEDS seeds each, and report per
# level the runs that broke a board rule and the longest cannon hold.
#   tools/check-levels.sh [SEEDS] [SECONDS] [JOBS]      (defaults: 20 seeds, 240 game seconds, all cores)
# LEVELS="45 69 124" plays only those levels.
# One JSON line per run goes to $OUT (default /tmp/kestrune-check/runs.jsonl); the exit code is non-zero when a run
# broke a rule or threw.
set -euo pipefail
cd "$(dirname "$0")/.."
SEEDS=${1:-20}
SECONDS_PER_RUN=${2:-240}
JOBS=${3:-$(nproc)}
OUT=${OUT:-/tmp/kestrune-check}
mkdir -p "$OUT"
# DLL=path/to/Kestrune.Desktop.dll plays a build you made (a copy, say, so that building on does not disturb the run)
if [ -z "${DLL:-}" ]; then
  dotnet build src/Kestrune.Desktop -c Release -warnaserror -v q -nologo >/dev/null
  DLL=src/Kestrune.Desktop/bin/Release/net10.0/Kestrune.Desktop.dll
fi
LEVELS=${LEVELS:-$(ls content/levels | sed -n 's/^Level_\([0-9]*\)\.json$/\1/p' | sort -n)}
rm -f "$OUT"/run_*.json "$OUT"/err_*.txt
for l in $LEVELS; do for s in $(seq 1 "$SEEDS"); do echo "$l $s"; done; done |
  xargs -P "$JOBS" -n 2 sh -c 'dotnet "$0" --headless --check --autoplay --level "$1" --seed "$2" --seconds '"$SECONDS_PER_RUN"' >"'"$OUT"'/run_$1_$2.json" 2>"'"$OUT"'/err_$1_$2.txt" || true' "$DLL"
# one file per run (lines written by parallel runs into one file can interleave)
cat "$OUT"/run_*.json > "$OUT/runs.jsonl"
python3 - "$OUT/runs.jsonl" <<'PY'
import json, sys, collections
runs = [json.loads(l) for l in open(sys.argv[1]) if l.startswith('{')]
if not runs: sys.exit("no run finished")
by = collections.defaultdict(list)
for r in runs: by[r['level']].append(r)
bad = 0
print(f"{'level':>5} {'runs':>4} {'won':>4} {'lost':>4} {'violations':>10} {'maxCannonHold':>13} {'holdBound':>9}")
for l in sorted(by):
    rs = by[l]
    v = [r for r in rs if r.get('violation') or r.get('exception')]
    bad += len(v)
    print(f"{l:>5} {len(rs):>4} {sum(r['result']=='won' for r in rs):>4} {sum(r['result']=='lost' for r in rs):>4} {len(v):>10} "
          f"{max(r['maxCannonHold'] for r in rs):>13.3f} {max(r.get('holdBound', 0) for r in rs):>9.2f}")
    for r in v: print(f"      seed {r['seed']}: {r.get('violation') or r.get('exception')[:200]}")
print(f"{len(runs)} runs, {len(by)} levels, {bad} broke a rule or threw; longest hold {max(r['maxCannonHold'] for r in runs):.3f} s")
sys.exit(1 if bad else 0)
PY
