#!/usr/bin/env bash
# Frame time of the window at a few heavy levels, under Xvfb, with fixed seeds.
# Prints: level, samples per pixel, median and p95 frame ms, draws and triangles per frame, bytes allocated per
# frame (median). MSAA="0 2 4" compares the scene's edge treatments side by side in one run (0 is the
# single-sampled buffer with the edge-smoothing pass); ROUNDS repeats the whole set, interleaved, so that a
# change in the machine's load falls on every variant alike.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/CabinetMatch -c Release -v q >/dev/null
for round in $(seq "${ROUNDS:-1}"); do
for level in ${LEVELS:-1 30 45 51 60}; do
for msaa in ${MSAA:-auto}; do
  data=$(mktemp -d)
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project src/CabinetMatch -c Release --no-build -- \
    --frames "${FRAMES:-1200}" --level "$level" --seed 3 --autoplay --ads none --open UI_Play --max-fps "${MAX_FPS:-60}" \
    $([[ $msaa == auto ]] || echo --msaa "$msaa") --data-dir "$data" --stats "$data/stats.json" >/dev/null 2>&1
  python3 - "$level" "$msaa" "$round" "$data/stats.json" <<'PY'
import json, sys
d = json.load(open(sys.argv[4]))
print(f"round {sys.argv[3]} level {sys.argv[1]:>3} msaa {sys.argv[2]}: median {d['frameMsMedian']:6.2f} ms  p95 {d['frameMsP95']:6.2f} ms  "
      f"draws {d['drawsPerFrameMean']:5.1f}  triangles {d['trianglesPerFrameMean']:8.0f}  alloc {d['allocBytesPerFrameMedian']} B")
PY
  rm -rf "$data"
done
done
done
