#!/usr/bin/env python3
"""Writes Resources/Config/LevelConfig.json from a few curve parameters.

Level 1 is the fixed tutorial deal; every later level is a random deal whose size comes from the
stage table (cabinet and goods layers), whose kinds of goods and clock follow the curves below.
Re-run after tuning:  python3 tools/make_levels.py [--seed N] [--time-end 1.4] ...
The bar position of each level is derived from its cabinet's camera so the bar always fills the
same band at the bottom of a 540 x 960 screen.
"""
import argparse
import json
import math
import os
import random
import sys

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "CabinetMatch", "Resources")

# (first level, cabinet id, goods layers per shelf); a stage lasts until the next one starts.
STAGES = [
    (2, 2, 1),
    (3, 2, 2),
    (5, 3, 1),
    (6, 3, 2),
    (11, 4, 2),
    (16, 4, 3),
    (21, 5, 2),
    (26, 5, 3),
    (31, 6, 3),
    (41, 7, 3),
    (51, 8, 3),
]

# Tutorial: one row of three shelves; shelf 0 shows a triple at once, the other two need a turn,
# and a dimmed second layer on shelves 0 and 1 shows goods moving forward. Layer-major, -1 = empty.
TUTORIAL_CABINET = 1
TUTORIAL_IDS = [1, 1, 1, 2, 3, 2, 3, 2, 3,
                4, -1, 4, -1, 4, -1, -1, -1, -1]
TUTORIAL_LAYERS = 2
TUTORIAL_TIME = 180

BAR_DEPTH = 21.0      # camera-to-bar distance that fits seven slots 1.15 apart across a 9:16 screen
BAR_SCREEN_Y = 0.235    # bar height on screen, as a fraction from the bottom


def load(name):
    with open(os.path.join(ROOT, "Config", name + ".json"), encoding="utf-8") as f:
        return json.load(f)


def lerp(a, b, t):
    return a + (b - a) * t


def stage_of(level):
    current = STAGES[0]
    for stage in STAGES:
        if stage[0] <= level:
            current = stage
    return current


def board_pos(cabinet):
    fov = math.radians(cabinet["cameraSize"])
    z = cabinet["cameraDistance"] + BAR_DEPTH
    y = cabinet["cameraY"] - (0.5 - BAR_SCREEN_Y) * 2 * math.tan(fov / 2) * BAR_DEPTH
    return [0.0, round(y, 2), round(z, 2)]


def record(level, typ, time, cabinet, ids, layers, kinds, board_num):
    return {
        "mode": 1, "level": level, "type": typ, "levelTime": time, "cabinetID": cabinet["id"], "modelScale": 1.0,
        "modelIDs": "/".join(str(i) for i in ids), "modelLayer": layers, "modelTypeNum": kinds,
        "boardNum": board_num, "boardPos": board_pos(cabinet), "scene": "", "passAwardType": 0, "passAwardNum": "20",
    }


def pick_pool(rng, level, kinds, model_ids, intro_rate, first_pool):
    # New goods arrive steadily; each pool shows the newest two beside a random mix of the rest.
    unlocked = min(len(model_ids), first_pool + int((level - 2) * intro_rate))
    available = model_ids[:unlocked]
    kinds = min(kinds, len(available))
    pool = list(available[-min(2, kinds):]) if unlocked > first_pool else []
    pool += rng.sample([i for i in available if i not in pool], kinds - len(pool))
    return sorted(pool)


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--levels", type=int, default=60, help="number of level records")
    ap.add_argument("--seed", type=int, default=7, help="seed of the goods pools")
    ap.add_argument("--kinds-start", type=float, default=5, help="kinds of goods in the pool at level 2")
    ap.add_argument("--kinds-end", type=float, default=30, help="kinds of goods in the pool at the last level")
    ap.add_argument("--time-start", type=float, default=3.0, help="seconds of clock per goods item at level 2")
    ap.add_argument("--time-end", type=float, default=1.4, help="seconds of clock per goods item at the last level")
    ap.add_argument("--time-base", type=float, default=30, help="seconds added to every clock")
    ap.add_argument("--breather", type=int, default=5, help="every n-th level is easier (0 = never)")
    ap.add_argument("--intro-rate", type=float, default=0.75, help="new kinds of goods unlocked per level")
    ap.add_argument("--board-num", type=int, default=7, help="slots of the collection bar")
    ap.add_argument("--out", default=os.path.join(ROOT, "Config", "LevelConfig.json"))
    args = ap.parse_args()

    cabinets = {c["id"]: c for c in load("CabinetConfig")["cabinets"]}
    model_ids = [m["id"] for m in load("ModelConfig")["model"]]
    shelf_counts = {}
    for c in cabinets.values():
        with open(os.path.join(ROOT, c["prefabPath"] + ".json"), encoding="utf-8") as f:
            shelf_counts[c["id"]] = json.load(f)["shelfCount"] * c["layerNum"]

    tutorial = cabinets[TUTORIAL_CABINET]
    if len(TUTORIAL_IDS) != 3 * shelf_counts[TUTORIAL_CABINET] * TUTORIAL_LAYERS:
        sys.exit("make_levels: the tutorial deal does not match its cabinet's shelves")
    levels = [record(1, 1, TUTORIAL_TIME, tutorial, TUTORIAL_IDS, TUTORIAL_LAYERS, len({i for i in TUTORIAL_IDS if i > 0}),
                     args.board_num)]

    rng = random.Random(args.seed)
    last = max(args.levels, 3)
    for level in range(2, last + 1):
        t = (level - 2) / max(1, last - 2)
        _, cabinet_id, layers = stage_of(level)
        cabinet = cabinets[cabinet_id]
        goods = 3 * shelf_counts[cabinet_id] * layers
        kinds = int(round(lerp(args.kinds_start, args.kinds_end, t)))
        per_item = lerp(args.time_start, args.time_end, t)
        if args.breather and level % args.breather == 0:
            kinds = max(4, kinds - 3)
            per_item *= 1.2
        pool = pick_pool(rng, level, kinds, model_ids, args.intro_rate, first_pool=8)
        time = int(math.ceil((args.time_base + goods * per_item) / 10.0) * 10)
        levels.append(record(level, 0, time, cabinet, pool, layers, len(pool), args.board_num))

    with open(args.out, "w", encoding="utf-8") as f:
        f.write('{\n  "levels": [\n')
        f.write(",\n".join("    " + json.dumps(r) for r in levels))
        f.write("\n  ]\n}\n")
    print(f"make_levels: wrote {len(levels)} levels to {os.path.relpath(args.out)}")


if __name__ == "__main__":
    main()
