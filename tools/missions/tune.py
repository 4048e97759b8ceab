#!/usr/bin/env python3
"""Finds the starting gold with which army 1, computer-played, wins a mission, and sets the star
limits from the turns it needs: two stars = those turns plus a tenth, three stars = three quarters
of them. The search starts from the gold in the map file, or for the missions drawn by
make_missions.py from the gold they were designed with. Of the golds tried it keeps the win that needs the fewest turns, counting every 100 gold
given to army 1 or taken from the others as a turn. With --write it edits the "g" and "d" entries
of the map file in place, and the ARMIES table of make_missions.py for the missions drawn there.

  tools/missions/tune.py mNN [--write] [--keep-gold]
"""
import json, math, os, re, subprocess, sys, tempfile
from concurrent.futures import ThreadPoolExecutor

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
DATA = os.path.join(ROOT, "resources", "Data")
DLL = os.path.join(ROOT, "out", "game", "hexfront.dll")


def simulate(m):
    with tempfile.NamedTemporaryFile("w", suffix=".json", delete=False) as f:
        json.dump(m, f)
    try:
        p = subprocess.run(["dotnet", DLL, "simulate", "--map", f.name, "--json", "--check"], capture_output=True, text=True)
        rep = json.loads(p.stdout.strip().splitlines()[-1])
        return rep if p.returncode == 0 else None
    finally:
        os.unlink(f.name)


def limits(turns):
    return [max(2, round(turns * 0.75)), turns + max(2, math.ceil(turns / 10))]


def main(argv):
    mid = argv[0]
    write = "--write" in argv
    path = os.path.join(DATA, mid + ".json")
    text = open(path, encoding="utf-8").read()
    m = json.loads(text)
    gold = [a.get("g", 0) for a in m["army"]]
    sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
    from make_missions import DESIGN
    if mid in DESIGN and "--keep-gold" not in argv:
        gold = list(DESIGN[mid])
    cands = [(gold[0], 1.0)] if "--keep-gold" in argv else \
        [(gold[0] + 200 * k, s) for s in (1.0, 0.85, 0.7, 0.55, 0.4) for k in range(0, 9)]

    def trial(c):
        g1, scale = c
        v = json.loads(text)
        v["army"][0]["g"] = g1
        for a, g in zip(v["army"][1:], gold[1:]):
            a["g"] = int(round(g * scale / 50.0)) * 50
        return c, [a["g"] for a in v["army"]], simulate(v)

    subprocess.run([os.path.join(ROOT, "hexfront"), "--help"], capture_output=True)
    with ThreadPoolExecutor(6) as pool:
        results = list(pool.map(trial, cands))
    wins = [(c, g, r) for c, g, r in results if r and r["winner"] == 1]
    for c, g, r in results:
        print(f"  gold {g}: " + (f"winner {r['winner']} after {r['turns']} turns" if r else "broken"))
    if not wins:
        print(mid + ": army 1 never wins")
        return 1
    (c, g, r) = min(wins, key=lambda w: w[2]["turns"] + (w[0][0] - gold[0]) / 100 + (1 - w[0][1]) * sum(gold[1:]) / 100)
    d = limits(r["turns"])
    print(f"{mid}: gold {g}, army 1 wins after {r['turns']} turns, limits {d}")
    if write:
        armies = m["army"]
        for a, gv in zip(armies, g):
            a["g"] = gv
        armies[0]["d"] = d
        new = ",\n".join("    " + json.dumps(a, ensure_ascii=False) for a in armies)
        text2 = re.sub(r'("army": \[\n)(.*?)(\n  \])', lambda mm: mm.group(1) + new + mm.group(3), text, count=1, flags=re.S)
        open(path, "w", encoding="utf-8").write(text2)
        maker = os.path.join(os.path.dirname(os.path.abspath(__file__)), "make_missions.py")
        src = open(maker, encoding="utf-8").read()
        row = f'    "{mid}": ' + str([[a["g"], a["d"]] for a in armies]) + ","
        at = src.find("ARMIES = {")
        src2 = src if at < 0 else src[:at] + re.sub(r'^    "%s": .*,$' % mid, lambda mm: row, src[at:], count=1, flags=re.M)
        if src2 != src:
            open(maker, "w", encoding="utf-8").write(src2)
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
