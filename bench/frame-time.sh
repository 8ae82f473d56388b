#!/usr/bin/env bash
# Frame time of the window at a few heavy levels, under Xvfb, with fixed seeds.
# Prints: build, level, samples per pixel, median and p95 frame ms, draws and triangles per frame, bytes allocated per
# frame (median). MSAA="0 2 4" compares the scene's edge treatments side by side in one run (0 is the
# single-sampled buffer with the edge-smoothing pass; unset, the window's own choice). BASELINE=DIR names another
# checkout of the game (built here first, Release), run beside this one with its own defaults, for a before/after
# in one run. ROUNDS repeats the whole set, interleaved, so that a change in the machine's load falls on every
# variant alike; a summary of the medians over the rounds closes the run.
set -euo pipefail
cd "$(dirname "$0")/.."
here=$PWD
builds=("$here")
if [[ -n "${BASELINE:-}" ]]; then builds=("$BASELINE" "$here"); fi
for b in "${builds[@]}"; do dotnet build "$b/src/CabinetMatch" -c Release -v q >/dev/null; done
results=$(mktemp)
for round in $(seq "${ROUNDS:-1}"); do
for level in ${LEVELS:-1 30 45 51 60}; do
for b in "${builds[@]}"; do
for msaa in ${MSAA:-auto}; do
  # A baseline may not know --msaa: it runs with its defaults.
  [[ $b != "$here" && $msaa != auto ]] && continue
  name=$([[ $b == "$here" ]] && echo this || echo baseline)
  data=$(mktemp -d)
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project "$b/src/CabinetMatch" -c Release --no-build -- \
    --frames "${FRAMES:-1200}" --level "$level" --seed 3 --autoplay --ads none --open UI_Play --max-fps "${MAX_FPS:-60}" \
    $([[ $msaa == auto ]] || echo --msaa "$msaa") --data-dir "$data" --stats "$data/stats.json" >/dev/null 2>&1 || true
  if [[ ! -s $data/stats.json ]]; then echo "round $round level $level $name msaa $msaa: no figures"; rm -rf "$data"; continue; fi
  python3 - "$level" "$msaa" "$round" "$name" "$data/stats.json" "$results" <<'PY'
import json, sys
level, msaa, rnd, name, path, out = sys.argv[1:]
d = json.load(open(path))
print(f"round {rnd} level {level:>3} {name:8} msaa {msaa:4}: median {d['frameMsMedian']:6.2f} ms  p95 {d['frameMsP95']:6.2f} ms  "
      f"draws {d['drawsPerFrameMean']:5.1f}  triangles {d['trianglesPerFrameMean']:8.0f}  alloc {d['allocBytesPerFrameMedian']} B")
open(out, "a").write(f"{level} {name} {msaa} {d['frameMsMedian']} {d['frameMsP95']}\n")
PY
  rm -rf "$data"
done
done
done
done
python3 - "$results" <<'PY'
import sys, statistics, collections
rows = collections.defaultdict(list)
for line in open(sys.argv[1]):
    level, name, msaa, med, p95 = line.split()
    rows[(int(level), name, msaa)].append((float(med), float(p95)))
print("\nmedians over the rounds:")
for (level, name, msaa), v in sorted(rows.items()):
    med = statistics.median(x for x, _ in v); p95 = statistics.median(y for _, y in v)
    base = rows.get((level, "baseline", "auto"))
    vs = f"  {med / statistics.median(x for x, _ in base) - 1:+.1%} against the baseline" if base and name == "this" else ""
    print(f"level {level:>3} {name:8} msaa {msaa:4}: median {med:6.2f} ms  p95 {p95:6.2f} ms  ({len(v)} runs){vs}")
PY
rm -f "$results"
