#!/usr/bin/env python3
"""Checks every mission of the master data with `hexfront simulate --mission ID --check`, every
army computer-played: the battle must finish without a broken invariant, army 1 (the player's
side) must win, and within the two-star limit of its "d" list, so that three stars are within a
good player's reach. Prints a table; exit code 1 when a mission fails.

  tools/balance/stars.py [--jobs 4] [ID ...]
"""
import argparse, json, os, subprocess, sys
from concurrent.futures import ThreadPoolExecutor

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
DATA = os.path.join(ROOT, "resources", "Data")


def run(mid):
    p = subprocess.run([os.path.join(ROOT, "hexfront"), "simulate", "--mission", mid, "--check", "--json"],
                       capture_output=True, text=True)
    try:
        return mid, p.returncode, json.loads(p.stdout.strip().splitlines()[-1])
    except (ValueError, IndexError):
        return mid, p.returncode, None


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--jobs", type=int, default=4)
    ap.add_argument("ids", nargs="*")
    a = ap.parse_args()
    master = json.load(open(os.path.join(DATA, "masterJson.json"), encoding="utf-8"))
    ids = a.ids or [m["f"] for m in master["Mission"]]
    subprocess.run([os.path.join(ROOT, "hexfront"), "--help"], capture_output=True)
    with ThreadPoolExecutor(a.jobs) as pool:
        results = list(pool.map(run, ids))
    failed = 0
    print(f"{'mission':8} {'size':6} {'armies':6} {'stars 3/2':10} {'winner':6} {'turns':5}  verdict")
    for mid, rc, rep in results:
        m = json.load(open(os.path.join(DATA, mid + ".json"), encoding="utf-8"))
        w, h = len(m["map"][0]) // 2 - 1, len(m["map"]) - 1
        d = m["army"][0].get("d", [10, 20])
        if rep is None:
            verdict = f"refused or broken (exit {rc})"
        elif rc != 0 or rep.get("violations"):
            verdict = "invariant broken"
        elif rep["winner"] != 1:
            verdict = "army 1 does not win"
        elif rep["turns"] > d[1]:
            verdict = "won after the two-star limit"
        else:
            verdict = "ok"
        failed += verdict != "ok"
        winner = rep["winner"] if rep else "-"
        turns = rep["turns"] if rep else "-"
        print(f"{mid:8} {f'{w}x{h}':6} {len(m['army']):6} {f'{d[0]}/{d[1]}':10} {winner!s:6} {turns!s:5}  {verdict}")
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
