#!/usr/bin/env python3
"""Compares the computer's levels over many headless battles and prints the table.

Every map is played three times: all armies normal, then the odd sides hard and the even sides
normal, then the other way round, so that each level plays each side. Battles run through
`./hexfront simulate --json` in a few processes at once. After the tables, hard's idle and gold
in the mixed battles that finished and in those that reached the cap, the latter by where the
hard armies stood (behind, even, ahead, alone, or out while normal armies fought on).

  tools/ai-measure.py [--maps 200] [--jobs 3] [--turns 200] [--first-seed 1] [--out FILE]
                      [--seeds 4,17,...] [--dll DIR/hexfront.dll]

--out keeps one JSON line per battle (appended as they finish) for a closer look. --seeds plays
just those generated maps (a sample known to stall, say); --dll plays a build kept elsewhere, so
that a measurement can run on while the sources change.
"""
import argparse
import json
import os
import subprocess
import sys
from concurrent.futures import ThreadPoolExecutor

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DLL = os.path.join(ROOT, "out", "game", "hexfront.dll")


def run(args):
    p = subprocess.run(["dotnet", DLL, "simulate"] + args, capture_output=True, text=True, cwd=ROOT)
    if p.returncode not in (0, 2):
        raise RuntimeError("simulate %s failed: %s" % (" ".join(args), p.stderr.strip()))
    return json.loads(p.stdout)


def army_count_of_seed(seed):
    p = subprocess.run(["dotnet", DLL, "mapgen", "--seed", str(seed), "--json"], capture_output=True, text=True, cwd=ROOT)
    if p.returncode != 0:
        raise RuntimeError("mapgen --seed %d failed: %s" % (seed, p.stderr.strip()))
    return len(json.loads(p.stdout)["army"])


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--maps", type=int, default=200, help="generated maps (seeds first-seed ..)")
    ap.add_argument("--first-seed", type=int, default=1)
    ap.add_argument("--jobs", type=int, default=3, help="simulate processes at once")
    ap.add_argument("--turns", type=int, default=200)
    ap.add_argument("--no-missions", action="store_true")
    ap.add_argument("--no-baseline", action="store_true", help="skip the all-normal battles")
    ap.add_argument("--armies", type=int, default=0, help="only maps with this many armies")
    ap.add_argument("--out", help="file for one JSON line per battle")
    ap.add_argument("--seeds", help="comma-separated generated map seeds, in place of --maps")
    ap.add_argument("--dll", help="hexfront.dll of a build to play (default: build this tree)")
    opt = ap.parse_args()

    global DLL
    if opt.dll:
        DLL = os.path.abspath(opt.dll)
    else:
        # Build once, before the parallel runs.
        subprocess.run([os.path.join(ROOT, "hexfront"), "--help"], cwd=ROOT, check=True, capture_output=True)

    with open(os.path.join(ROOT, "resources", "Data", "masterJson.json"), encoding="utf-8") as f:
        missions = [(m["f"], int(m["n"])) for m in json.load(f)["Mission"]]
    maps = []
    with ThreadPoolExecutor(opt.jobs) as pool:
        seeds = [int(x) for x in opt.seeds.split(",")] if opt.seeds else list(range(opt.first_seed, opt.first_seed + opt.maps))
        for seed, n in zip(seeds, pool.map(army_count_of_seed, seeds)):
            maps.append(("generated", ["--seed", str(seed)], n))
    if not opt.no_missions:
        maps += [("mission", ["--mission", m], n) for m, n in missions]

    jobs = []
    for group, src, n in maps:
        if opt.armies and n != opt.armies:
            continue
        if not opt.no_baseline:
            jobs.append((group, "normal", src + ["--turns", str(opt.turns), "--json"]))
        for parity in (1, 0):
            levels = []
            for s in range(1, n + 1):
                levels += ["--ai", "%d:%s" % (s, "hard" if s % 2 == parity else "normal")]
            jobs.append((group, "mixed", src + ["--turns", str(opt.turns), "--json"] + levels))

    out = open(opt.out, "a", encoding="utf-8") if opt.out else None
    results = []
    done = 0

    def one(job):
        group, kind, args = job
        return group, kind, args, run(args)

    with ThreadPoolExecutor(opt.jobs) as pool:
        for group, kind, args, rep in pool.map(one, jobs):
            results.append((group, kind, rep))
            if out:
                out.write(json.dumps({"group": group, "kind": kind, "args": args, "report": rep}) + "\n")
                out.flush()
            done += 1
            if done % 50 == 0:
                print("... %d of %d battles" % (done, len(jobs)), file=sys.stderr)
    if out:
        out.close()

    for group in ("generated", "mission", None):
        print_table([r for r in results if group is None or r[0] == group], group or "all maps")
    print_capped([r for r in results if r[1] == "mixed"])


def print_table(results, title):
    cols = {"normal (all normal)": [], "normal (vs hard)": [], "hard (vs normal)": []}
    wins = {"normal": 0, "hard": 0}
    decided = 0
    battles = {"normal (all normal)": [0, 0], "mixed": [0, 0]}
    for _, kind, rep in results:
        key = "normal (all normal)" if kind == "normal" else "mixed"
        battles[key][0] += 1
        if rep["winner"] > 0:
            battles[key][1] += 1
        for a in rep["armies"]:
            col = "normal (all normal)" if kind == "normal" else ("hard (vs normal)" if a["level"] == "hard" else "normal (vs hard)")
            cols[col].append(a)
        if kind == "mixed" and rep["winner"] > 0:
            decided += 1
            wins[rep["armies"][rep["winner"] - 1]["level"]] += 1

    def pct(a, b):
        return "%.1f%%" % (100.0 * a / b) if b else "-"

    def figures(armies):
        air = sum(a["aircraft"] for a in armies)
        fuel = sum(a["fuelLost"] for a in armies)
        turns = sum(a["unitTurns"] for a in armies)
        idle = sum(a["idleUnitTurns"] for a in armies)
        own = sum(a["ownTurns"] for a in armies)
        gold = sum(a["goldAfterTurns"] for a in armies)
        return [pct(fuel, air) + " (%d/%d)" % (fuel, air), pct(idle, turns), "%.0f" % (gold / own) if own else "-"]

    names = list(cols)
    rows = [
        ("wins of decided mixed battles", ["-", str(wins["normal"]) + " " + pct(wins["normal"], decided), str(wins["hard"]) + " " + pct(wins["hard"], decided)]),
        ("battles finished before the cap", [pct(battles["normal (all normal)"][1], battles["normal (all normal)"][0]) + " of %d" % battles["normal (all normal)"][0],
                                              pct(battles["mixed"][1], battles["mixed"][0]) + " of %d" % battles["mixed"][0],
                                              pct(battles["mixed"][1], battles["mixed"][0]) + " of %d" % battles["mixed"][0]]),
    ]
    f = {n: figures(cols[n]) for n in names}
    rows.append(("aircraft lost to fuel", [f[n][0] for n in names]))
    rows.append(("idle unit-turns", [f[n][1] for n in names]))
    rows.append(("mean gold after own turn", [f[n][2] for n in names]))

    width = max(len(r[0]) for r in rows)
    cw = [max(len(n), max(len(r[1][i]) for r in rows)) for i, n in enumerate(names)]
    print("\n%s (%d battles)" % (title, len(results)))
    print("| " + "".ljust(width) + " | " + " | ".join(n.ljust(cw[i]) for i, n in enumerate(names)) + " |")
    print("|-" + "-" * width + "-|-" + "-|-".join("-" * w for w in cw) + "-|")
    for label, vals in rows:
        print("| " + label.ljust(width) + " | " + " | ".join(v.ljust(cw[i]) for i, v in enumerate(vals)) + " |")


def capped_shape(rep):
    """Where the hard armies stand when a mixed battle reaches the cap, by buildings held."""
    alive = [a for a in rep["armies"] if a["units"] > 0 or a["buildings"] > 0]
    hard = sum(a["buildings"] for a in alive if a["level"] == "hard")
    normal = sum(a["buildings"] for a in alive if a["level"] == "normal")
    if not any(a["level"] == "hard" for a in alive):
        return "hard armies out, normal ones left"
    if not any(a["level"] == "normal" for a in alive):
        return "only hard armies left"
    if 2 * hard <= normal:
        return "hard behind (half the buildings or less)"
    if hard >= 2 * normal:
        return "hard ahead (twice the buildings or more)"
    return "even"


def print_capped(results):
    """Hard's idle and gold in finished and capped battles, and the capped ones by shape: most of
    the gold and much of the idle sit in a few stalemates."""
    rows = {}
    total_gold = 0
    for _, _, rep in results:
        key = "finished" if rep["winner"] > 0 else "capped: " + capped_shape(rep)
        r = rows.setdefault(key, [0, 0, 0, 0, 0])
        r[0] += 1
        for a in rep["armies"]:
            if a["level"] != "hard":
                continue
            r[1] += a["unitTurns"]
            r[2] += a["idleUnitTurns"]
            r[3] += a["ownTurns"]
            r[4] += a["goldAfterTurns"]
            total_gold += a["goldAfterTurns"]
    if not rows:
        return
    print("\nhard (vs normal) in finished and capped mixed battles (%d battles)" % len(results))
    width = max(len(k) for k in rows)
    print("| " + "".ljust(width) + " | battles | idle unit-turns | mean gold after own turn | share of the gold |")
    print("|-" + "-" * width + "-|---------|-----------------|--------------------------|-------------------|")
    for key in sorted(rows, key=lambda k: (k != "finished", -rows[k][0])):
        n, turns, idle, own, gold = rows[key]
        print("| %s | %7d | %15s | %24s | %17s |" % (
            key.ljust(width), n, "%.1f%%" % (100.0 * idle / turns) if turns else "-",
            "%.0f" % (gold / own) if own else "-", "%.0f%%" % (100.0 * gold / total_gold) if total_gold else "-"))


if __name__ == "__main__":
    main()
