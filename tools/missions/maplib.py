"""Small toolkit for writing mission maps as data: a hex grid, terrain strokes, buildings and units,
and the writer of the game's map dictionary layout (one terrain row and one unit per line)."""
import json
import random

LANGS = ["en", "fr", "de", "it", "es", "ru", "jp"]
BUILDINGS = {"HQ", "CT", "FC", "AP", "AF", "WP", "WF"}
SHIPS = {"LND", "DST", "SUB", "BSH", "CVN"}
AIR = {"THL", "ATH", "FTR", "BMB"}
FOOT = {"INF", "ENG", "ATI"}
# Where each kind of unit may stand (terrain letters), as the master data's move tables allow.
STAND = {
    "ship": set("WSXB"),
    "air": set("WSXBRPGDM"),
    "foot": set("SXBRPGDM"),
    "land": set("SXBRPGD"),
}


def kind_of(t):
    if t in SHIPS:
        return "ship"
    if t in AIR:
        return "air"
    if t in FOOT:
        return "foot"
    return "land"


class HexMap:
    def __init__(self, w, h, fill="P", seed=1):
        self.w, self.h = w, h
        self.t = [[fill] * w for _ in range(h)]
        self.units = []
        self.rng = random.Random(seed)
        self.fixed_height = {}

    # Geometry: odd columns sit half a hex lower.
    def inside(self, x, z):
        return 0 <= x < self.w and 0 <= z < self.h

    def neighbours(self, x, z):
        if x % 2 == 0:
            offs = [(0, -1), (1, -1), (1, 0), (0, 1), (-1, 0), (-1, -1)]
        else:
            offs = [(0, -1), (1, 0), (1, 1), (0, 1), (-1, 1), (-1, 0)]
        return [(x + dx, z + dz) for dx, dz in offs if self.inside(x + dx, z + dz)]

    @staticmethod
    def dist(x1, z1, x2, z2):
        dx = abs(x1 - x2)
        dw = abs((2 * z1 + x1 % 2) - (2 * z2 + x2 % 2))
        return dx + max(0, dw - dx) // 2

    def get(self, x, z):
        return self.t[z][x]

    def set(self, x, z, c):
        if self.inside(x, z):
            self.t[z][x] = c

    def cells(self):
        for z in range(self.h):
            for x in range(self.w):
                yield x, z

    # Strokes.
    def blob(self, cx, cz, r, c, only=None):
        for x, z in self.cells():
            if self.dist(x, z, cx, cz) <= r and (only is None or self.get(x, z) in only):
                self.set(x, z, c)

    def rect(self, x0, z0, x1, z1, c):
        for z in range(max(0, z0), min(self.h, z1 + 1)):
            for x in range(max(0, x0), min(self.w, x1 + 1)):
                self.set(x, z, c)

    def scatter(self, c, share, only="P", area=None):
        for x, z in self.cells():
            if area and not (area[0] <= x <= area[2] and area[1] <= z <= area[3]):
                continue
            if self.get(x, z) in only and self.rng.random() < share:
                self.set(x, z, c)

    def path(self, pts):
        """Hexes of a walk through the given points, one neighbour step at a time."""
        out = [pts[0]]
        for tx, tz in pts[1:]:
            x, z = out[-1]
            while (x, z) != (tx, tz):
                x, z = min(self.neighbours(x, z), key=lambda p: (self.dist(p[0], p[1], tx, tz), abs(p[1] - tz)))
                out.append((x, z))
        return out

    def line(self, pts, c, keep=""):
        for x, z in self.path(pts):
            if self.get(x, z) not in keep:
                self.set(x, z, c)

    def road(self, pts):
        """A road; where it meets water it becomes a bridge."""
        for x, z in self.path(pts):
            cur = self.get(x, z)
            if cur in "WS":
                self.set(x, z, "B")
            elif cur not in "BX":
                self.set(x, z, "R")

    def river(self, pts, width=1):
        for x, z in self.path(pts):
            self.set(x, z, "W")
            if width > 1:
                for nx, nz in self.neighbours(x, z)[1:3]:
                    self.set(nx, nz, "W")

    def coast(self):
        """Shoal between open water and land, so that landing craft can unload; rivers (water with
        fewer than three watery neighbours) stay deep, to be crossed at bridges and fords."""
        marks = []
        for x, z in self.cells():
            nb = [self.get(a, b) for a, b in self.neighbours(x, z)]
            if self.get(x, z) == "W" and any(c in "RPGDM" for c in nb) and sum(c in "WSX" for c in nb) >= 3:
                marks.append((x, z))
        for x, z in marks:
            self.set(x, z, "S")

    # Buildings and units.
    def add(self, t, s, x, z, **extra):
        u = {"t": t, "s": s, "x": x, "z": z}
        u.update(extra)
        self.units.append(u)
        return len(self.units) - 1

    def building(self, t, s, x, z):
        if t in ("WP", "WF"):
            self.set(x, z, "X")
        elif self.get(x, z) in "WSBXM":
            self.set(x, z, "P")
        return self.add(t, s, x, z)

    def unit(self, t, s, x, z, face=None, **extra):
        if face is None:
            face = 60 if x < self.w // 2 else -60
        extra["r"] = face
        return self.add(t, s, x, z, **extra)

    # Heights: water 0; mountains 3, 4 inside a range; groves and land beside a mountain 2; else 1.
    def heights(self):
        hts = [[1] * self.w for _ in range(self.h)]
        for x, z in self.cells():
            c = self.get(x, z)
            nb = [self.get(a, b) for a, b in self.neighbours(x, z)]
            if c in "WSX":
                hts[z][x] = 0
            elif c == "M":
                hts[z][x] = 4 if all(n == "M" for n in nb) else 3
            elif c == "G" or (c in "PDR" and "M" in nb):
                hts[z][x] = 2
            else:
                hts[z][x] = 1
        # A vehicle climbs one step at a time: land beside water is never above 1.
        for x, z in self.cells():
            if hts[z][x] == 2 and any(self.get(a, b) in "WSXB" for a, b in self.neighbours(x, z)):
                hts[z][x] = 1
        for (x, z), v in self.fixed_height.items():
            hts[z][x] = v
        return hts

    def check(self):
        faults = []
        seen = set()
        for i, u in enumerate(self.units):
            x, z, t = u["x"], u["z"], u["t"]
            if not self.inside(x, z):
                faults.append(f"unit {i} {t} off the map")
                continue
            if t in BUILDINGS:
                if t in ("WP", "WF") and self.get(x, z) != "X":
                    faults.append(f"{t} at {x},{z} not on a harbour")
                continue
            if "p" in u:
                continue
            if self.get(x, z) not in STAND[kind_of(t)]:
                faults.append(f"{t} at {x},{z} cannot stand on {self.get(x, z)}")
            if (x, z) in seen:
                faults.append(f"two units on {x},{z}")
            seen.add((x, z))
        bpos = [(u["x"], u["z"]) for u in self.units if u["t"] in BUILDINGS]
        if len(bpos) != len(set(bpos)):
            faults.append("two buildings on one hex")
        return faults

    def land_reach(self, start):
        """Hexes a vehicle can reach from start (terrain and height steps only)."""
        hts = self.heights()
        todo, seen = [start], {start}
        while todo:
            x, z = todo.pop()
            for a, b in self.neighbours(x, z):
                if (a, b) in seen or self.get(a, b) not in STAND["land"] or abs(hts[b][a] - hts[z][x]) > 1:
                    continue
                seen.add((a, b))
                todo.append((a, b))
        return seen

    def write(self, path, title, armies, scenario):
        hts = self.heights()
        rows = ["**" + "".join(f"{x:02d}" for x in range(self.w))]
        for z in range(self.h):
            rows.append(f"{z:02d}" + "".join(self.t[z][x] + str(hts[z][x]) for x in range(self.w)))
        j = lambda v: json.dumps(v, ensure_ascii=False)
        out = ["{", '  "title": ' + j(title) + ",", '  "army": [']
        out.append(",\n".join("    " + j(a) for a in armies))
        out.append("  ],")
        out.append('  "map": [')
        out.append(",\n".join("    " + j(r) for r in rows))
        out.append("  ],")
        out.append('  "unit": [')
        out.append(",\n".join("    " + j(u) for u in self.units))
        out.append("  ],")
        out.append('  "scenario": [')
        out.append(",\n".join("    " + j(e) for e in scenario))
        out.append("  ]")
        out.append("}")
        with open(path, "w", encoding="utf-8") as f:
            f.write("\n".join(out) + "\n")


def briefing(keys):
    """The opening script of a mission: each message waits for a click, then the banner goes."""
    # the first message waits for the turn banner, which would replace it
    s = [{"tp": "start"}, {"tp": "wait", "wait": "sec", "sec": 2.0}]
    for k in keys:
        s.append({"tp": "mes", "mes": k})
        s.append({"tp": "wait", "wait": "input"})
    s.append({"tp": "mes", "mes": ""})
    s.append({"tp": "end"})
    return s
