#!/usr/bin/env python3
"""Writes the campaign maps m11 to m20 into resources/Data/ (the JSON files are the product; this
script is how they were drawn). Run it from anywhere; --show prints each map as letters.

  tools/missions/make_missions.py [--show] [ID ...]
"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from maplib import HexMap, briefing  # noqa: E402
from titles import TITLES  # noqa: E402

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
DATA = os.path.join(ROOT, "resources", "Data")


# Starting gold as designed, per army; tools/missions/tune.py searches from here.
DESIGN = {
    "m11": [1500, 800],
    "m12": [1500, 900],
    "m13": [2000, 1000],
    "m14": [900, 1200],
    "m15": [2400, 1200],
    "m16": [1800, 900, 900],
    "m17": [2600, 1300],
    "m18": [1800, 800, 800, 800],
    "m19": [2000, 1300, 1300],
    "m20": [2600, 1200, 1200, 1200],
}

# Starting gold and star limits [three stars, two stars] per army, as tools/missions/tune.py set them.
ARMIES = {
    "m11": [[1500, [16, 24]], [300, [10, 20]]],
    "m12": [[2100, [26, 38]], [350, [10, 20]]],
    "m13": [[2600, [22, 32]], [700, [10, 20]]],
    "m14": [[900, [31, 46]], [1000, [10, 20]]],
    "m15": [[2600, [19, 28]], [1200, [10, 20]]],
    "m16": [[2000, [19, 28]], [350, [10, 20]], [350, [10, 20]]],
    "m17": [[3800, [24, 36]], [1100, [10, 20]]],
    "m18": [[1800, [36, 53]], [550, [10, 20]], [550, [10, 20]], [550, [10, 20]]],
    "m19": [[2600, [22, 33]], [1300, [10, 20]], [1300, [10, 20]]],
    "m20": [[2600, [34, 50]], [1000, [10, 20]], [1000, [10, 20]], [1000, [10, 20]]],
}


def base(m, side, hq, fc=None, cts=(), extra=()):
    m.building("HQ", side, *hq)
    if fc:
        m.building("FC", side, *fc)
    for c in cts:
        m.building("CT", side, *c)
    for t, x, z in extra:
        m.building(t, side, x, z)


def neutral(m, kind, pts):
    for x, z in pts:
        m.building(kind, 0, x, z)


# --- m11: a river with two bridges and a ford -------------------------------------------------
def m11():
    m = HexMap(20, 16, seed=11)
    m.scatter("G", 0.12)
    m.river([(10, 0), (9, 4), (11, 8), (9, 12), (10, 15)])
    m.coast()
    m.road([(2, 7), (5, 3), (15, 3), (17, 8)])
    m.road([(3, 9), (6, 12), (14, 12), (16, 9)])
    for x, z in m.path([(9, 7), (11, 9)]):
        if m.get(x, z) == "W":
            m.set(x, z, "S")
    base(m, 1, (2, 7), (3, 9), [(4, 4), (3, 12)])
    base(m, 2, (17, 8), (16, 6), [(15, 11), (16, 3)])
    neutral(m, "CT", [(7, 2), (7, 13), (13, 1), (12, 14), (7, 8), (13, 7)])
    for t, x, z in [("TNK", 4, 7), ("INF", 5, 6), ("INF", 5, 9), ("ART", 3, 8), ("APC", 4, 10), ("ENG", 6, 4)]:
        m.unit(t, 1, x, z)
    for t, x, z in [("TNK", 15, 8), ("INF", 14, 7), ("ATI", 14, 9), ("INF", 15, 5)]:
        m.unit(t, 2, x, z)
    return m


# --- m12: a mountain range with two passes ----------------------------------------------------
def m12():
    m = HexMap(22, 18, seed=12)
    m.scatter("G", 0.1)
    for x, z in m.path([(11, 0), (10, 6), (12, 11), (11, 17)]):
        m.blob(x, z, 1, "M")
    m.scatter("M", 0.05, only="PG", area=(3, 0, 18, 17))
    m.road([(2, 9), (6, 5), (16, 4), (19, 8)])
    m.road([(2, 9), (6, 13), (16, 13), (19, 8)])
    base(m, 1, (2, 9), (3, 11), [(4, 6), (2, 14)])
    base(m, 2, (19, 8), (18, 10), [(17, 5), (19, 13)])
    neutral(m, "CT", [(8, 3), (14, 2), (8, 15), (14, 15), (11, 8), (6, 9), (16, 9)])
    for t, x, z in [("INF", 4, 8), ("INF", 5, 10), ("ATI", 4, 10), ("TNK", 5, 7), ("ART", 3, 9), ("SUP", 3, 7), ("ENG", 6, 12)]:
        m.unit(t, 1, x, z)
    for t, x, z in [("ART", 15, 4), ("INF", 14, 13), ("TNK", 17, 8), ("RKT", 18, 6), ("ATI", 15, 12)]:
        m.unit(t, 2, x, z)
    return m


# --- m13: islands; transports and sea control ------------------------------------------------
def m13():
    m = HexMap(24, 20, fill="W", seed=13)
    m.blob(4, 10, 3, "P")
    m.blob(20, 9, 3, "P")
    m.blob(12, 4, 1, "P")
    m.blob(12, 16, 1, "P")
    m.blob(12, 10, 1, "G")
    m.scatter("G", 0.15)
    m.coast()
    base(m, 1, (3, 10), (4, 8), [(2, 12), (5, 12)], [("WF", 8, 10), ("WP", 4, 6)])
    base(m, 2, (21, 9), (20, 7), [(22, 11), (19, 11)], [("WF", 16, 9), ("WP", 20, 5)])
    neutral(m, "CT", [(12, 4), (12, 16), (12, 10)])
    neutral(m, "WP", [(12, 6), (12, 14)])
    lnd = m.unit("LND", 1, 9, 11)
    m.unit("INF", 1, 9, 11, p=lnd)
    m.unit("ENG", 1, 9, 11, p=lnd)
    for t, x, z in [("DST", 9, 9), ("INF", 5, 10), ("INF", 4, 11), ("TNK", 6, 9), ("ART", 3, 9)]:
        m.unit(t, 1, x, z)
    for t, x, z in [("DST", 15, 11), ("LND", 16, 7), ("INF", 20, 10), ("TNK", 19, 8), ("ATI", 21, 11)]:
        m.unit(t, 2, x, z)
    return m


# --- m14: hold the line against a stronger enemy ----------------------------------------------
def m14():
    m = HexMap(22, 18, seed=14)
    m.scatter("G", 0.1)
    m.river([(8, 0), (7, 5), (8, 10), (7, 17)])
    m.coast()
    m.blob(5, 4, 1, "G")
    m.blob(5, 13, 1, "G")
    m.blob(4, 8, 1, "M")
    m.rect(14, 0, 21, 17, "P")
    m.scatter("D", 0.15, area=(14, 0, 21, 17))
    m.road([(2, 9), (5, 6), (12, 5), (19, 8)])
    m.road([(2, 9), (5, 12), (12, 12), (19, 8)])
    base(m, 1, (2, 9), (2, 11), [(4, 2), (3, 15), (6, 7), (6, 11), (1, 5)])
    base(m, 2, (19, 8), (18, 6), [(18, 11)], [("FC", 20, 11)])
    neutral(m, "CT", [(11, 2), (11, 15), (12, 9), (15, 3), (15, 14)])
    for t, x, z in [("INF", 5, 4), ("INF", 5, 13), ("ATI", 7, 8), ("ATI", 6, 10), ("ART", 4, 7), ("ART", 4, 11),
                    ("AAG", 3, 9), ("INF", 6, 5), ("TNK", 3, 10), ("ENG", 1, 9)]:
        m.unit(t, 1, x, z)
    for t, x, z in [("TNK", 17, 6), ("TNK", 17, 11), ("TNK", 18, 8), ("INF", 16, 5), ("INF", 16, 12),
                    ("INF", 16, 8), ("ART", 19, 6), ("ART", 19, 11), ("RCN", 17, 9)]:
        m.unit(t, 2, x, z)
    return m


# --- m15: air war over lakes and mountains ----------------------------------------------------
def m15():
    m = HexMap(24, 20, seed=15)
    m.scatter("G", 0.1)
    m.blob(12, 10, 3, "W")
    for x, z in m.path([(12, 0), (12, 5)]):
        m.blob(x, z, 1, "M")
    for x, z in m.path([(12, 15), (12, 19)]):
        m.blob(x, z, 1, "M")
    m.blob(6, 3, 1, "M")
    m.blob(17, 16, 1, "M")
    m.coast()
    m.road([(2, 10), (7, 7), (9, 10), (7, 13), (2, 10)])
    m.road([(21, 9), (16, 6), (14, 9), (16, 13), (21, 9)])
    m.road([(7, 7), (11, 6), (13, 6), (16, 6)])
    m.road([(7, 13), (11, 14), (13, 14), (16, 13)])
    base(m, 1, (2, 10), (3, 12), [(5, 6), (4, 15)], [("AF", 3, 7), ("AP", 6, 10)])
    base(m, 2, (21, 9), (20, 7), [(18, 4), (19, 13)], [("AF", 20, 12), ("AP", 17, 9)])
    neutral(m, "CT", [(9, 3), (15, 2), (9, 17), (15, 17), (12, 10 - 5), (8, 10), (16, 10)])
    neutral(m, "AP", [(12, 13)])
    for t, x, z in [("FTR", 4, 8), ("BMB", 3, 9), ("ATH", 5, 11), ("INF", 4, 10), ("AAG", 5, 9), ("TNK", 6, 8)]:
        m.unit(t, 1, x, z)
    for t, x, z in [("FTR", 19, 9), ("ATH", 18, 8), ("BMB", 20, 10), ("INF", 18, 10), ("AAG", 19, 11)]:
        m.unit(t, 2, x, z)
    return m


# --- m16: three armies around a river delta ---------------------------------------------------
def m16():
    m = HexMap(26, 22, seed=16)
    m.scatter("G", 0.12)
    m.river([(13, 0), (13, 9)])
    m.river([(13, 9), (19, 11), (25, 11)])
    m.river([(13, 9), (10, 15), (8, 21)])
    m.coast()
    m.road([(3, 12), (9, 8), (13, 3), (21, 4)])
    m.road([(3, 12), (11, 17), (20, 17)])
    m.road([(21, 4), (17, 9), (16, 14), (20, 17)])
    base(m, 1, (3, 12), (4, 14), [(2, 9), (5, 17)])
    base(m, 2, (21, 4), (23, 6), [(19, 2), (24, 2)])
    base(m, 3, (20, 17), (22, 15), [(18, 20), (24, 19)])
    neutral(m, "CT", [(8, 4), (6, 20), (16, 7), (15, 15), (11, 11), (18, 13), (10, 1), (24, 9), (14, 20)])
    neutral(m, "FC", [(14, 11)])
    for t, x, z in [("TNK", 5, 12), ("INF", 4, 11), ("INF", 5, 13), ("ART", 3, 13), ("APC", 6, 11), ("ENG", 4, 9)]:
        m.unit(t, 1, x, z)
    for t, x, z in [("TNK", 20, 5), ("INF", 19, 4), ("ATI", 22, 5)]:
        m.unit(t, 2, x, z)
    for t, x, z in [("TNK", 19, 16), ("INF", 21, 16), ("ART", 21, 18)]:
        m.unit(t, 3, x, z)
    return m


# --- m17: a naval battle on open sea ----------------------------------------------------------
def m17():
    m = HexMap(26, 22, fill="W", seed=17)
    m.blob(4, 11, 3, "P")
    m.blob(21, 10, 3, "P")
    m.blob(12, 4, 1, "P")
    m.blob(13, 17, 1, "P")
    m.blob(13, 11, 1, "G")
    m.scatter("G", 0.15)
    m.coast()
    base(m, 1, (3, 11), (4, 9), [(5, 13)], [("WF", 8, 11), ("WP", 4, 15)])
    base(m, 2, (22, 10), (21, 8), [(20, 12)], [("WF", 17, 10), ("WP", 21, 6)])
    neutral(m, "CT", [(12, 4), (13, 17), (13, 11)])
    neutral(m, "WP", [(12, 6), (13, 15)])
    lnd = m.unit("LND", 1, 9, 12)
    m.unit("INF", 1, 9, 12, p=lnd)
    m.unit("TNK", 1, 9, 12, p=lnd)
    for t, x, z in [("DST", 9, 10), ("DST", 8, 13), ("SUB", 10, 11), ("BSH", 9, 8), ("INF", 4, 11)]:
        m.unit(t, 1, x, z)
    for t, x, z in [("DST", 16, 9), ("DST", 17, 12), ("SUB", 16, 11), ("BSH", 18, 8), ("INF", 21, 10)]:
        m.unit(t, 2, x, z)
    return m


# --- m18: four armies around a mountain massif ------------------------------------------------
def m18():
    m = HexMap(28, 24, seed=18)
    m.scatter("G", 0.12)
    m.blob(14, 12, 3, "M")
    m.river([(0, 12), (9, 12)])
    m.river([(19, 11), (27, 11)])
    m.coast()
    m.road([(3, 20), (3, 3), (24, 3), (24, 20), (3, 20)])
    m.road([(3, 3), (10, 9), (14, 12)])
    m.road([(24, 20), (18, 15), (14, 12)])
    m.road([(24, 3), (18, 9)])
    m.road([(3, 20), (10, 15)])
    base(m, 1, (3, 20), (5, 21), [(2, 17), (6, 18)])
    base(m, 2, (3, 3), (5, 2), [(2, 6), (6, 5)])
    base(m, 3, (24, 3), (22, 2), [(25, 6), (21, 5)])
    base(m, 4, (24, 20), (22, 21), [(25, 17), (21, 18)])
    neutral(m, "CT", [(14, 2), (14, 21), (1, 11), (26, 12), (9, 7), (19, 7), (9, 17), (19, 17), (14, 12), (14, 7), (14, 17)])
    neutral(m, "FC", [(8, 12), (20, 12)])
    for t, x, z in [("TNK", 5, 19), ("INF", 4, 19), ("INF", 3, 18), ("ART", 4, 21), ("ATI", 6, 20), ("RCN", 5, 17)]:
        m.unit(t, 1, x, z)
    for s, (hx, hz), dx in [(2, (3, 3), 1), (3, (24, 3), -1), (4, (24, 20), -1)]:
        dz = 1 if hz < 12 else -1
        m.unit("INF", s, hx + dx, hz)
        m.unit("TNK", s, hx, hz + dz)
    return m


# --- m19: a storm front: three armies on land, sea and air ------------------------------------
def m19():
    m = HexMap(30, 26, seed=19)
    m.scatter("G", 0.12)
    m.rect(20, 0, 29, 25, "W")
    m.blob(26, 12, 3, "P")
    m.river([(0, 11), (8, 12), (15, 10), (21, 10)])
    for x, z in m.path([(3, 2), (9, 5)]):
        m.blob(x, z, 1, "M")
    m.scatter("G", 0.12, area=(21, 0, 29, 25))
    m.coast()
    m.road([(4, 21), (8, 16), (8, 7), (6, 3)])
    m.road([(8, 16), (16, 15), (19, 12)])
    m.road([(8, 7), (15, 5)])
    m.road([(16, 15), (17, 6)])
    base(m, 1, (4, 21), (6, 20), [(2, 17), (9, 22), (12, 18)], [("AP", 3, 23), ("WF", 20, 19)])
    base(m, 2, (10, 3), (13, 4), [(16, 2), (12, 8)], [("AF", 17, 6)])
    base(m, 3, (26, 12), (26, 10), [(27, 14)], [("WF", 22, 13), ("AP", 25, 14)])
    neutral(m, "CT", [(4, 8), (15, 13), (18, 16), (13, 22), (2, 13), (19, 8), (28, 11), (24, 11)])
    neutral(m, "WP", [(20, 4), (20, 22)])
    for t, x, z in [("TNK", 6, 19), ("INF", 5, 20), ("INF", 7, 21), ("ART", 5, 22), ("AAG", 7, 19), ("ATH", 3, 22), ("DST", 21, 19)]:
        m.unit(t, 1, x, z)
    for t, x, z in [("TNK", 11, 5), ("INF", 10, 6), ("ART", 12, 4), ("FTR", 16, 6), ("ATI", 13, 7)]:
        m.unit(t, 2, x, z)
    for t, x, z in [("INF", 25, 13), ("DST", 22, 15), ("BMB", 26, 13), ("TNK", 27, 12)]:
        m.unit(t, 3, x, z)
    return m


# --- m20: total war: four armies, every kind of ground, every kind of unit -------------------
def m20():
    m = HexMap(34, 30, seed=20)
    m.scatter("G", 0.12)
    m.scatter("D", 0.1, area=(20, 16, 33, 29))
    m.rect(27, 0, 33, 13, "W")
    m.blob(30, 6, 3, "P")
    m.river([(0, 15), (9, 14), (15, 16), (21, 14), (27, 14)], width=1)
    for x, z in m.path([(16, 0), (15, 8)]):
        m.blob(x, z, 1, "M")
    for x, z in m.path([(10, 22), (16, 27)]):
        m.blob(x, z, 1, "M")
    m.blob(23, 6, 2, "W")
    m.coast()
    m.road([(4, 26), (5, 18), (4, 5), (12, 3), (19, 3), (24, 10)])
    m.road([(5, 18), (12, 18), (20, 19), (27, 25)])
    m.road([(12, 3), (12, 12), (12, 18)])
    m.road([(24, 10), (22, 18), (27, 25)])
    base(m, 1, (4, 26), (6, 25), [(2, 22), (8, 28), (9, 24)], [("AP", 2, 28), ("AF", 7, 21)])
    base(m, 2, (4, 5), (6, 4), [(2, 8), (8, 2)], [("AP", 2, 2)])
    base(m, 3, (30, 6), (29, 4), [(31, 8)], [("WF", 27, 6), ("AP", 31, 4)])
    base(m, 4, (27, 25), (25, 26), [(30, 22), (24, 28)], [("AF", 30, 27)])
    neutral(m, "CT", [(12, 8), (20, 8), (12, 12), (19, 12), (9, 18), (16, 20), (21, 23), (14, 25), (4, 13),
                      (26, 17), (18, 1), (8, 10), (23, 2), (31, 16), (18, 28)])
    neutral(m, "FC", [(13, 17), (20, 17)])
    neutral(m, "AF", [(22, 12)])
    neutral(m, "WF", [(26, 11)])
    neutral(m, "WP", [(27, 15), (24, 6)])
    for t, x, z in [("TNK", 6, 24), ("TNK", 7, 26), ("INF", 5, 25), ("INF", 3, 24), ("ART", 5, 27), ("RCN", 8, 23),
                    ("AAG", 4, 23), ("ATH", 3, 27), ("ENG", 9, 26)]:
        m.unit(t, 1, x, z)
    for t, x, z in [("TNK", 5, 6), ("INF", 6, 7), ("ART", 3, 6), ("ATI", 7, 5)]:
        m.unit(t, 2, x, z)
    for t, x, z in [("INF", 30, 7), ("TNK", 31, 6), ("DST", 27, 8), ("LND", 28, 10)]:
        m.unit(t, 3, x, z)
    for t, x, z in [("TNK", 26, 24), ("INF", 28, 24), ("ART", 26, 26), ("BMB", 29, 26)]:
        m.unit(t, 4, x, z)
    return m


MISSIONS = {"m11": m11, "m12": m12, "m13": m13, "m14": m14, "m15": m15,
            "m16": m16, "m17": m17, "m18": m18, "m19": m19, "m20": m20}


def main(argv):
    show = "--show" in argv
    ids = [a for a in argv if not a.startswith("--")] or list(MISSIONS)
    bad = False
    for mid in ids:
        m = MISSIONS[mid]()
        armies = [{"g": g, "d": d} for g, d in ARMIES[mid]]
        faults = m.check()
        hq = [(u["x"], u["z"]) for u in m.units if u["t"] == "HQ"]
        reach = m.land_reach(hq[0])
        apart = [i + 2 for i, p in enumerate(hq[1:]) if p not in reach]
        title, keys = TITLES[mid]
        m.write(os.path.join(DATA, mid + ".json"), title, armies, briefing(keys))
        print(f"{mid}: {m.w}x{m.h}, {len(armies)} armies, {len(m.units)} units"
              + (f", HQ of army {apart} out of a vehicle's reach (by sea or air only)" if apart else ""))
        for f in faults:
            print("  FAULT " + f)
            bad = True
        if show:
            occupied = {(u["x"], u["z"]): u for u in m.units}
            for z in range(m.h):
                row = ""
                for x in range(m.w):
                    u = occupied.get((x, z))
                    row += (u["t"][0].lower() if u["t"] not in ("HQ",) else "#") if u else m.get(x, z)
                print("   " + (" " if False else "") + row)
    return 1 if bad else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
