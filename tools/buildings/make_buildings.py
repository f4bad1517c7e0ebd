#!/usr/bin/env python3
"""Regenerates the building layouts in src/Velmot.Game/Assets/buildings/ from c_base.json.

One layout per level image, with exactly the level's "quantity" pieces. Each city has its own palette and
each level a style (house, tower, shop, apartment block) so that consecutive levels look different. Pieces
are listed ground floor first and grouped in small clusters (about two by two cells), so a carried chunk,
which keeps its position inside its group, sits close over the worker's head.

Usage: python3 tools/buildings/make_buildings.py   (from the repository root; deterministic)
"""
import json
import math
import os
import random
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
ASSETS = os.path.join(ROOT, "src", "Velmot.Game", "Assets")
OUT = os.path.join(ASSETS, "buildings")

MAX_W = 420.0
MAX_H = 430.0

PALETTES = {
    1: dict(walls=["C8553D", "B5452F", "D8694F"], roof="5E6B78", glass="8FD3F5", door="7A4B2A", trim="8A8F96", beam="6D5443", accent="2F6FD0"),
    2: dict(walls=["D9B277", "C99E5F", "E6C68E"], roof="B5452F", glass="6FC3E8", door="5C3A1E", trim="A07A4A", beam="7A5230", accent="2E7D32"),
    3: dict(walls=["E0A96D", "D49556", "EBB982"], roof="8A5A2B", glass="4FA3C7", door="6B3E1E", trim="B07A45", beam="6B4A2A", accent="C8553D"),
    4: dict(walls=["9AA6B2", "8795A3", "AEB8C2"], roof="2F5D8A", glass="FFE08A", door="3C4450", trim="6B7785", beam="4A5563", accent="F5C542"),
    5: dict(walls=["4B5D8F", "3E4E7A", "5A6CA0"], roof="2C3A55", glass="FFD166", door="1B2233", trim="7E8CB8", beam="39456B", accent="FF4FA3"),
}
STYLES = ["house", "tower", "shop", "apartment"]


def columns(style, n):
    if style == "house":
        return max(3, min(7, round(math.sqrt(n * 0.9))))
    if style == "tower":
        return max(2, min(4, round(math.sqrt(n * 0.45))))
    if style == "shop":
        return max(4, min(8, round(math.sqrt(n * 1.5))))
    return max(3, min(6, round(math.sqrt(n * 0.8))))


def roof_plan(style, c):
    """Rows of roof pieces from the bottom up: (kind, count, width in cells, height in cell heights)."""
    if style == "house":
        rows = []
        w = c
        while w > 1:
            rows.append(("roof", w, 1.0, 0.7))
            w -= 2
        rows.append(("peak", 1, 1.4, 1.0))
        return rows
    if style == "tower":
        return [("block", (c + 1) // 2, 1.0, 0.6)]
    if style == "shop":
        return [("beam", c, 1.0, 0.45), ("sign", 1, 2.0, 0.9)]
    return [("beam", c, 1.0, 0.45), ("tank", 1, 1.0, 1.2)]


def plan(style, n):
    c = columns(style, n)
    roof = roof_plan(style, c)
    # Trim the roof from the top until at least one full wall row fits.
    while roof and sum(r[1] for r in roof) > n - c:
        roof.pop()
    budget = n - sum(r[1] for r in roof)
    walls = budget // c
    rem = budget - walls * c
    return c, roof, walls, rem


def wall_kind(style, r, col, c, rows):
    mid = c // 2
    if r == 0:
        if col == mid:
            return "door"
        if style == "shop":
            return "window"
        return "block" if style == "tower" else "brick"
    if style == "tower":
        return "window" if (col == mid and r % 2 == 1) else "block"
    if style == "apartment":
        return "window" if (0 < col < c - 1 or c <= 3) and r % 1 == 0 and (col + r) % 2 == 1 else "brick"
    if style == "shop":
        return "window" if r % 2 == 1 and col % 2 == 0 else "brick"
    # house
    return "window" if r % 2 == 1 and 0 < col < c - 1 and col % 2 == 1 else "brick"


def generate(style, n, pal, rng):
    c, roof, walls, rem = plan(style, n)
    cw = min(MAX_W / c, 84.0)
    ch = cw * (0.8 if style in ("tower", "apartment") else 0.66)
    awning = style == "shop"
    rows_h = walls + (1 if rem else 0) + (0.5 if awning else 0) + sum(r[3] for r in roof)
    height = rows_h * ch
    if height > MAX_H:
        k = MAX_H / height
        cw *= k
        ch *= k
    pieces = []  # (kind, x, y, w, h, color, grid_col, grid_row)
    y = 0.0
    grid_row = 0
    x0 = -c * cw / 2.0
    for r in range(walls):
        for col in range(c):
            kind = wall_kind(style, r, col, c, walls)
            if kind == "window":
                color = pal["glass"]
            elif kind == "door":
                color = pal["door"]
            else:
                color = rng.choice(pal["walls"])
            pieces.append((kind, x0 + (col + 0.5) * cw, y + ch / 2, cw, ch, color, col, grid_row))
        y += ch
        grid_row += 1
        if awning and r == 0:
            # Room for the shop's striped awning over the display windows (decoration, not a piece).
            y += ch * 0.5
    if rem:
        start = (c - rem) / 2.0
        for i in range(rem):
            pieces.append(("brick", x0 + (start + i + 0.5) * cw, y + ch / 2, cw, ch, rng.choice(pal["walls"]), int(start + i), grid_row))
        y += ch
        grid_row += 1
    for kind, count, wcells, hk in roof:
        h = ch * hk
        w = cw * wcells
        total = count * w
        for i in range(count):
            x = -total / 2.0 + (i + 0.5) * w
            if kind == "block" and style == "tower":
                # Merlons on every other cell of the parapet.
                x = x0 + (2 * i + 0.5) * cw
            color = pal["roof"] if kind in ("roof", "peak") else (pal["accent"] if kind == "sign" else (pal["beam"] if kind == "beam" else rng.choice(pal["walls"])))
            if kind == "tank":
                color = pal["trim"]
            col = int((x - x0) / cw) if cw > 0 else 0
            pieces.append((kind, x, y + h / 2, w, h, color, col, grid_row))
        y += h
        grid_row += 1
    decor = [dict(kind="block", x=0.0, y=-7.0, w=round(c * cw + 24, 1), h=14.0, color=pal["trim"])]
    if awning:
        aw_y = ch + ch * 0.25
        decor.append(dict(kind="awning", x=0.0, y=round(aw_y, 1), w=round(c * cw + 8, 1), h=round(ch * 0.5, 1), color=pal["accent"]))
    if style == "house" and walls > 0:
        decor.append(dict(kind="brick", x=round(x0 + cw * (c - 0.8), 1), y=round(y - ch * 0.9, 1), w=round(cw * 0.55, 1), h=round(ch * 1.1, 1), color=pal["walls"][1]))
    return pieces, decor


def group(pieces):
    clusters = {}
    for p in pieces:
        key = (p[7] // 2, p[6] // 2)
        clusters.setdefault(key, []).append(p)
    groups = []
    for key in sorted(clusters):
        ps = sorted(clusters[key], key=lambda p: (p[2], p[1]))
        gx = round(sum(p[1] for p in ps) / len(ps), 1)
        gy = round(sum(p[2] for p in ps) / len(ps), 1)
        groups.append(dict(
            name="G%d_%d" % key,
            x=gx,
            y=gy,
            pieces=[dict(kind=p[0], x=round(p[1] - gx, 1), y=round(p[2] - gy, 1), w=round(p[3], 1), h=round(p[4], 1), color=p[5]) for p in ps],
        ))
    return groups


def write(name, groups, decor):
    lines = ["{", '  "name": %s,' % json.dumps(name), '  "decor": [']
    lines.append(",\n".join("    " + json.dumps(d) for d in decor))
    lines.append("  ],")
    lines.append('  "groups": [')
    gl = []
    for g in groups:
        body = ",\n".join("        " + json.dumps(p) for p in g["pieces"])
        gl.append('    { "name": %s, "x": %s, "y": %s, "pieces": [\n%s\n    ] }' % (json.dumps(g["name"]), g["x"], g["y"], body))
    lines.append(",\n".join(gl))
    lines.append("  ]")
    lines.append("}")
    with open(os.path.join(OUT, name + ".json"), "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(lines) + "\n")


def main():
    with open(os.path.join(ASSETS, "c_base.json"), encoding="utf-8") as f:
        config = json.load(f)
    os.makedirs(OUT, exist_ok=True)
    done = {}
    for lv in config["guanqia"]:
        image = str(lv["image"])
        n = int(lv["quantity"])
        if image in done:
            if done[image] != n:
                sys.exit("image %s is used with %d and %d pieces" % (image, done[image], n))
            continue
        city = int(lv["map"])
        index = int(lv["checkpoint"])
        style = STYLES[(index - 1 + city - 1) % len(STYLES)]
        pal = PALETTES[(city - 1) % len(PALETTES) + 1]
        rng = random.Random("%s-%d" % (image, n))
        pieces, decor = generate(style, n, pal, rng)
        assert len(pieces) == n, (image, len(pieces), n)
        write(image, group(pieces), decor)
        done[image] = n
    print("wrote %d layouts to %s" % (len(done), OUT))


if __name__ == "__main__":
    main()
