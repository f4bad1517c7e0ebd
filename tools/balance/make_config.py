#!/usr/bin/env python3
"""Writes src/Velmot.Game/Assets/c_base.json from the handful of numbers in PARAMS below.

A designer retunes the economy here, not in the JSON: change a number, run this script, then
regenerate the building layouts and check the pace with the simulator:

    python3 tools/balance/make_config.py
    python3 tools/buildings/make_buildings.py
    dotnet run -c Release --project src/Velmot -- simulate --hours 5 --policy cheapest --ads never --seeds 1-4 --out DIR

How the numbers turn into the tables
- Every city plays the same shape: its money columns (prices, incomes, rewards) are those of city 1
  times city_money_factor ** (city - 1), so a city pays clearly more than the one before while the
  pace inside each city (which starts again from attribute level 0) stays comparable.
- Levels: level i of a city with n levels has round(first * (last / first) ** ((i / (n - 1)) ** piece_curve))
  pieces (piece_curve 1 is a plain geometric row),
  so the first level of every city is small enough for the unupgraded crew and the last ones need it.
- Attribute rows: `rows` rows per city. Workers climb from people_start to people_end evenly, speed
  from 100 ("speed" is in hundredths) by speed_step per row, power from 1 by one every power_every rows.
  Each price starts at its *_cost value and grows by its *_rate per row (geometric).
- Per-piece income ("income") grows by income_rate per Quantity row and is kept a multiple of ten (a dig
  stroke pays a tenth of it); a collected load pays 100 times what it carried. Idle income ("hangUp") is
  hang_up_share of what the crew of that row earns per second in the same city; the level-pass reward
  ("pass") is pass_pieces pieces' worth.

docs/balance.md explains which parameter moves what. The script is deterministic and refuses to write a
table that breaks the shape the game relies on (see check()); it touches nothing but c_base.json.
"""
import json
import math
import os
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
OUT = os.path.join(ROOT, "src", "Velmot.Game", "Assets", "c_base.json")

PARAMS = dict(
    # Cities: name, ad multiplier of rewards; the three boosts are the same everywhere.
    cities=[("Ashford", 2), ("Copperhill", 2), ("Saltmarsh", 3), ("Ironvale", 3), ("Skyreach", 3)],
    doubled="1;60",
    temporary_worker="0.5;30",
    double_speed="2;30",
    levels_per_city=[8, 9, 10, 11, 12],
    first_pieces=[8, 10, 12, 14, 16],
    last_pieces=[140, 155, 170, 185, 200],
    piece_curve=0.7,             # below 1 the buildings grow sooner and the last levels of a city even out
    level_ad_every=4,            # every 4th level's video pays x3 instead of x2
    rows=40,
    people_start=2,
    people_end=21,
    speed_step=5,                # hundredths per row
    power_every=4,
    quantity_cost=31000, quantity_rate=1.12,
    speed_cost=27500, speed_rate=1.12,
    power_cost=34000, power_rate=1.13,
    income=10, income_rate=1.05,
    hang_up_share=0.05,
    pass_pieces=5,
    city_money_factor=20,
)


# A worker's load turns into gold at (1 + income boost) x 100 its carried amount (no boost: x100), so a
# piece's "income" of 10 pays 1,000 gold. Idle income and pass rewards are paid as written.
COLLECTED = 100


def round_sig(x, digits=3):
    """Whole number rounded to a few significant digits, so the table reads like a designer wrote it."""
    if x < 10 ** digits:
        return int(round(x))
    k = 10 ** (int(math.floor(math.log10(x))) - digits + 1)
    return int(round(x / k) * k)


def people(p, row):
    return p["people_start"] + (p["people_end"] - p["people_start"]) * row // (p["rows"] - 1)


def speed(p, row):
    return 100 + p["speed_step"] * row


def power(p, row):
    return 1 + row // p["power_every"]


def per_piece(p, row, money):
    return max(10, int(round(p["income"] * p["income_rate"] ** row * money / 10.0)) * 10)


def crew_rate(p, row):
    """Pieces per second of a crew whose three attributes all sit at `row` (walk 6 s each way per trip
    at speed 1, about 5.5 s of digging per piece)."""
    w, s, pw = people(p, row), speed(p, row) / 100.0, power(p, row)
    return w * pw / (12.0 / s + 5.5 * pw)


def build(p=PARAMS):
    ditu = []
    for i, (name, ad) in enumerate(p["cities"]):
        cid = i + 1
        ditu.append({"id": cid, "name": name, "Image": "city_%d" % cid, "background": "bg_%d" % cid,
                     "advertising": ad, "doubled": p["doubled"], "temporaryWorker": p["temporary_worker"],
                     "double": p["double_speed"]})
    guanqia = []
    lid = 0
    for i, n in enumerate(p["levels_per_city"]):
        cid = i + 1
        first, last = p["first_pieces"][i], p["last_pieces"][i]
        for k in range(n):
            lid += 1
            pieces = int(round(first * (last / first) ** ((k / (n - 1)) ** p["piece_curve"])))
            ad = 3 if (k + 1) % p["level_ad_every"] == 0 else 2
            guanqia.append({"map": cid, "id": lid, "checkpoint": k + 1, "image": "b%d_%d" % (cid, k + 1),
                            "quantity": pieces, "advertising": ad})
    shuxing = []
    for i in range(len(p["cities"])):
        cid = i + 1
        money = p["city_money_factor"] ** i
        for row in range(p["rows"]):
            inc = per_piece(p, row, money)
            shuxing.append({
                "map": cid, "level": row + 1,
                "quantity": people(p, row),
                "quantityCost": str(round_sig(p["quantity_cost"] * money * p["quantity_rate"] ** row)),
                "speed": speed(p, row),
                "speedCost": str(round_sig(p["speed_cost"] * money * p["speed_rate"] ** row)),
                "power": power(p, row),
                "powerCost": str(round_sig(p["power_cost"] * money * p["power_rate"] ** row)),
                "income": str(inc),
                "hangUp": str(max(1, round_sig(inc * COLLECTED * crew_rate(p, row) * p["hang_up_share"]))),
                "pass": str(round_sig(inc * COLLECTED * p["pass_pieces"])),
            })
    return {"ditu": ditu, "guanqia": guanqia, "shuxing": shuxing}


def check(config, p=PARAMS):
    """The shape the game and its screens rely on; returns the list of what is broken (empty when sound)."""
    faults = []
    counts = {}
    for lv in config["guanqia"]:
        counts[lv["map"]] = counts.get(lv["map"], 0) + 1
        if lv["quantity"] < 1:
            faults.append("level %s has no pieces" % lv["image"])
    for cid, n in sorted(counts.items()):
        if not 8 <= n <= 12:
            faults.append("city %d has %d levels (8 to 12 wanted)" % (cid, n))
    if p["rows"] < 30:
        faults.append("%d attribute rows per city (30 or more wanted)" % p["rows"])
    if not 1 <= p["people_start"] <= 3 or p["people_end"] < 20:
        faults.append("workers must start at 1 to 3 and reach 20 or more")
    for key in ("quantity_rate", "speed_rate", "power_rate"):
        if not 1.07 <= p[key] <= 1.15:
            faults.append("%s %.3f is outside 1.07 to 1.15" % (key, p[key]))
    if p["city_money_factor"] < 2:
        faults.append("city_money_factor below 2: a city would not pay clearly more than the one before")
    for r in config["shuxing"]:
        if int(r["income"]) % 10 != 0:
            faults.append("city %d row %d: income %s is not a multiple of ten" % (r["map"], r["level"], r["income"]))
    return faults


def write(config, path=OUT):
    # One element a line, as the file has always been laid out: diffs of a retune stay readable.
    parts = ["{"]
    keys = list(config)
    for ki, key in enumerate(keys):
        parts.append('  "%s": [' % key)
        items = config[key]
        for ii, item in enumerate(items):
            parts.append("    " + json.dumps(item, ensure_ascii=False) + ("," if ii < len(items) - 1 else ""))
        parts.append("  ]" + ("," if ki < len(keys) - 1 else ""))
    parts.append("}")
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(parts) + "\n")


if __name__ == "__main__":
    built = build()
    broken = check(built)
    if broken:
        sys.exit("c_base.json not written:\n  " + "\n  ".join(broken))
    write(built)
    print("wrote", OUT)
