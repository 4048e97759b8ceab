#!/usr/bin/env python3
"""Roster balance figures: plays computer-only battles with `hexfront simulate` and sums them up.

  tools/balance/sweep.py --seeds 1-200 [--missions] [--jobs 4] [--turns 200] [--out FILE]

Prints the share of battles finished before the turn cap, their turns, the aircraft bought and
lost to fuel, and the units bought per kind. The game must be built (./hexfront builds it).
"""
import argparse, json, os, statistics, subprocess, sys
from concurrent.futures import ThreadPoolExecutor

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
DLL = os.path.join(ROOT, "out", "game", "hexfront.dll")
AIR = {"THL", "ATH", "FTR", "BMB"}


def run(args):
    p = subprocess.run(["dotnet", DLL, "simulate", *args, "--json", "--check"], capture_output=True, text=True)
    line = p.stdout.strip().splitlines()[-1] if p.stdout.strip() else ""
    try:
        return args, p.returncode, json.loads(line)
    except ValueError:
        return args, p.returncode, None


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--seeds", default="")
    ap.add_argument("--missions", action="store_true")
    ap.add_argument("--jobs", type=int, default=4)
    ap.add_argument("--turns", type=int, default=200)
    ap.add_argument("--out")
    ap.add_argument("--dll", help="a copy of the built game to run (to compare master data side by side)")
    a = ap.parse_args()
    global DLL
    if a.dll:
        DLL = os.path.abspath(a.dll)
    jobs = []
    if a.seeds:
        lo, _, hi = a.seeds.partition("-")
        jobs += [["--seed", str(s), "--turns", str(a.turns)] for s in range(int(lo), int(hi or lo) + 1)]
    if a.missions:
        master = json.load(open(os.path.join(ROOT, "resources", "Data", "masterJson.json")))
        jobs += [["--mission", m["f"], "--turns", str(a.turns)] for m in master["Mission"]]
    if not a.dll:
        subprocess.run([os.path.join(ROOT, "hexfront"), "--help"], capture_output=True)
    with ThreadPoolExecutor(a.jobs) as pool:
        results = list(pool.map(run, jobs))
    finished, turns, broken, kinds, air, crashed, rows = 0, [], [], {}, 0, 0, []
    for args, rc, rep in results:
        if rep is None or rc == 2:
            broken.append(" ".join(args))
            continue
        rows.append({"run": " ".join(args[:2]), "winner": rep["winner"], "turns": rep["turns"]})
        if rep["winner"] > 0:
            finished += 1
            turns.append(rep["turns"])
        for army in rep["armies"]:
            crashed += army.get("fuelLost", 0)
            for k, n in army.get("boughtKinds", {}).items():
                kinds[k] = kinds.get(k, 0) + n
                if k in AIR:
                    air += n
    n = len(rows)
    print(f"battles {n}, broken {len(broken)}, finished {finished} ({100.0 * finished / max(n, 1):.1f}%)")
    if turns:
        print(f"turns of finished battles: median {statistics.median(turns)}, mean {statistics.mean(turns):.1f}, max {max(turns)}")
    print(f"aircraft bought {air}, lost to fuel {crashed} ({100.0 * crashed / max(air, 1):.1f}%)")
    total = sum(kinds.values())
    print("bought per kind (share of all purchases):")
    for k, v in sorted(kinds.items(), key=lambda kv: -kv[1]):
        print(f"  {k:4} {v:6} {100.0 * v / max(total, 1):5.1f}%")
    for b in broken:
        print("BROKEN: " + b)
    if a.out:
        with open(a.out, "w") as f:
            json.dump(rows, f)


if __name__ == "__main__":
    sys.exit(main())
