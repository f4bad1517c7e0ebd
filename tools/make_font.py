#!/usr/bin/env python3
"""Regenerates the game's subset font and its character list.

The window loads one font with exactly the characters the game can show. This script collects them:
every character of the string and character literals in src/Velmot.Game/**/*.cs, every string of the
JSON files under src/Velmot.Game/Assets, the characters of tools/font-extra.txt (texts built at run time),
and printable ASCII. It then cuts that set out of Noto Sans CJK SC Bold (Debian package fonts-noto-cjk,
SIL Open Font License 1.1) with fontTools (Debian package python3-fonttools) and writes:

  src/Velmot.Game/Assets/fonts/game-font.otf               the subset font
  src/Velmot.Game/Assets/fonts/game-font.codepoints.txt    the list the window loads, one hex codepoint a line

Usage: python3 tools/make_font.py [--source FONT.ttc] [--index N] [--check]
  --check  only report characters the committed font lacks; exit 1 when there are any.
"""

import argparse
import json
import os
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src", "Velmot.Game")
ASSETS = os.path.join(GAME, "Assets")
FONT_DIR = os.path.join(ASSETS, "fonts")
OUT_FONT = os.path.join(FONT_DIR, "game-font.otf")
OUT_LIST = os.path.join(FONT_DIR, "game-font.codepoints.txt")
EXTRA = os.path.join(ROOT, "tools", "font-extra.txt")
DEFAULT_SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
SC_FACE = "Noto Sans CJK SC"


def literal_chars(text):
    """Characters inside C# string and char literals (regular, verbatim, interpolated, raw)."""
    out = []
    i, n = 0, len(text)
    while i < n:
        c = text[i]
        if text.startswith("//", i):
            j = text.find("\n", i)
            i = n if j < 0 else j
            continue
        if text.startswith("/*", i):
            j = text.find("*/", i + 2)
            i = n if j < 0 else j + 2
            continue
        # prefixes: $, @, $@, @$, $$...
        j = i
        verbatim = False
        while j < n and text[j] in "$@":
            verbatim = verbatim or text[j] == "@"
            j += 1
        if j < n and text[j] == '"' and (j > i or c == '"'):
            if text.startswith('"""', j):
                q = j
                while q < n and text[q] == '"':
                    q += 1
                quotes = text[j:q]
                end = text.find(quotes, q)
                end = n if end < 0 else end
                out.append(text[q:end])
                i = end + len(quotes)
                continue
            k = j + 1
            buf = []
            while k < n:
                ch = text[k]
                if verbatim:
                    if ch == '"':
                        if k + 1 < n and text[k + 1] == '"':
                            buf.append('"')
                            k += 2
                            continue
                        break
                    buf.append(ch)
                    k += 1
                    continue
                if ch == "\\" and k + 1 < n:
                    e = text[k + 1]
                    if e == "u" and k + 5 < n:
                        buf.append(chr(int(text[k + 2:k + 6], 16)))
                        k += 6
                        continue
                    if e == "U" and k + 9 < n:
                        buf.append(chr(int(text[k + 2:k + 10], 16)))
                        k += 10
                        continue
                    buf.append({"n": "\n", "t": "\t", "r": "\r", "0": "\0"}.get(e, e))
                    k += 2
                    continue
                if ch == '"' or ch == "\n":
                    break
                buf.append(ch)
                k += 1
            out.append("".join(buf))
            i = k + 1
            continue
        if c == "'":
            k = i + 1
            if k < n and text[k] == "\\":
                e = text[k + 1] if k + 1 < n else ""
                if e == "u":
                    out.append(chr(int(text[k + 2:k + 6], 16)))
                k = text.find("'", k + 2)
            else:
                if k + 1 < n and text[k + 1] == "'":
                    out.append(text[k])
                k = k + 1
            i = (k if k >= 0 else n) + 1
            continue
        i += 1
    return "".join(out)


def json_strings(node, out):
    if isinstance(node, str):
        out.append(node)
    elif isinstance(node, dict):
        for k, v in node.items():
            out.append(k)
            json_strings(v, out)
    elif isinstance(node, list):
        for v in node:
            json_strings(v, out)


def collect():
    chars = set(chr(c) for c in range(0x20, 0x7F))
    for dirpath, dirnames, filenames in os.walk(GAME):
        dirnames[:] = [d for d in dirnames if d not in ("bin", "obj")]
        for name in filenames:
            path = os.path.join(dirpath, name)
            if name.endswith(".cs"):
                with open(path, encoding="utf-8-sig") as f:
                    chars.update(literal_chars(f.read()))
            elif name.endswith(".json"):
                with open(path, encoding="utf-8-sig") as f:
                    try:
                        doc = json.load(f)
                    except ValueError as e:
                        sys.exit(f"{path}: not valid JSON ({e})")
                found = []
                json_strings(doc, found)
                chars.update("".join(found))
    if os.path.exists(EXTRA):
        with open(EXTRA, encoding="utf-8") as f:
            for line in f:
                if not line.startswith("#"):
                    chars.update(line.rstrip("\n"))
    return sorted(c for c in chars if ord(c) >= 0x20 and c not in "\u200b\ufeff")


def open_face(source, index):
    from fontTools.ttLib import TTCollection, TTFont
    if source.lower().endswith(".ttc"):
        coll = TTCollection(source)
        if index is None:
            for i, face in enumerate(coll.fonts):
                if face["name"].getDebugName(1) == SC_FACE:
                    index = i
                    break
        if index is None:
            sys.exit(f"{source}: no face named '{SC_FACE}'")
        return TTFont(source, fontNumber=index, recalcTimestamp=False)
    return TTFont(source, recalcTimestamp=False)


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--source", default=DEFAULT_SOURCE)
    ap.add_argument("--index", type=int, default=None)
    ap.add_argument("--check", action="store_true")
    args = ap.parse_args()
    try:
        from fontTools import subset
        from fontTools.ttLib import TTFont
    except ImportError:
        sys.exit("fontTools is missing: apt-get install python3-fonttools (and run this with /usr/bin/python3)")

    chars = collect()
    if args.check:
        cmap = TTFont(OUT_FONT).getBestCmap()
        missing = [c for c in chars if ord(c) not in cmap]
        for c in missing:
            print(f"missing U+{ord(c):04X} {c!r}")
        return 1 if missing else 0

    if not os.path.exists(args.source):
        sys.exit(f"{args.source}: not found (apt-get install fonts-noto-cjk)")
    font = open_face(args.source, args.index)
    cmap = font.getBestCmap()
    lacking = [c for c in chars if ord(c) not in cmap and c not in "\t\n\r"]
    if lacking:
        sys.exit("the source font lacks: " + " ".join(f"U+{ord(c):04X}" for c in lacking))

    options = subset.Options()
    options.layout_features = ["kern", "liga"]
    options.hinting = False
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.notdef_outline = True
    options.recalc_bounds = True
    sub = subset.Subsetter(options=options)
    sub.populate(unicodes=[ord(c) for c in chars])
    sub.subset(font)
    os.makedirs(FONT_DIR, exist_ok=True)
    font.save(OUT_FONT)
    with open(OUT_LIST, "w", encoding="utf-8", newline="\n") as f:
        f.write("# Characters of game-font.otf, one hexadecimal codepoint a line.\n")
        f.write("# Generated by tools/make_font.py from the game's texts; run it again after adding a text.\n")
        for c in chars:
            f.write(f"{ord(c):04X}\n")
    print(f"{len(chars)} characters -> {os.path.relpath(OUT_FONT, ROOT)} ({os.path.getsize(OUT_FONT)} bytes)")
    return 0


if __name__ == "__main__":
    sys.exit(main())
