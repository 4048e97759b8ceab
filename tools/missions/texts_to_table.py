#!/usr/bin/env python3
"""Writes the mission titles and briefings of titles.py into resources/Data/text.json, keeping the
table's layout (one row per line, rows in place): changed rows are rewritten where they stand,
new ones are inserted after the row titles.AFTER names.

  tools/missions/texts_to_table.py
"""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from titles import AFTER, ROWS  # noqa: E402

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
TABLE = os.path.join(ROOT, "resources", "Data", "text.json")


def row_of(line):
    s = line.strip()
    if not (s.startswith('"') and '": [' in s):
        return None
    return json.loads("{" + s.rstrip(",") + "}").popitem()


def fmt(key, row):
    return "  " + json.dumps(key, ensure_ascii=False) + ": " + json.dumps(row, ensure_ascii=False)


def main():
    lines = open(TABLE, encoding="utf-8").read().split("\n")
    present = {r[0] for r in map(row_of, lines) if r}
    out = []
    for line in lines:
        r = row_of(line)
        if r is None:
            out.append(line)
            continue
        key, row = r
        comma = line.rstrip().endswith(",")
        if key in ROWS:
            assert len(ROWS[key]) == 7, key
            row = ROWS[key]
        out.append(fmt(key, row) + ("," if comma else ""))
        for new_key, new_row in AFTER.get(key, []):
            if new_key in present:
                continue
            present.add(new_key)
            if not comma:
                out[-1] += ","
            out.append(fmt(new_key, new_row) + ("," if comma else ""))
    text = "\n".join(out)
    json.loads(text)
    open(TABLE, "w", encoding="utf-8").write(text)


if __name__ == "__main__":
    main()
