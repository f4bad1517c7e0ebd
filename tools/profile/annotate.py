#!/usr/bin/env python3
"""Puts a profile's samples on the instructions of one JIT-compiled method.

The frame's hot methods are compiled by the JIT, so perf has no code to annotate. The JIT can print each
method's code with its bytes (DOTNET_JitDisasm, DOTNET_JitDisasmWithCodeBytes, DOTNET_JitStdOutFile), and
perf can record each sample as an offset into the method (DOTNET_PerfMapEnabled). Both from the same run,
this matches them up: each instruction of the method's last optimised listing with its share of the
method's own samples.

    DOTNET_ReadyToRun=0 DOTNET_PerfMapEnabled=3 DOTNET_JitDisasm="DrawKidNow" \
    DOTNET_JitDisasmWithCodeBytes=1 DOTNET_JitStdOutFile=/tmp/jit.txt \
    xvfb-run -a perf record -F 3000 -g -o /tmp/p.data dotnet .../Velmot.dll bench-frame --workers 1000 ...
    perf script -i /tmp/p.data -F ip,sym,symoff -G > /tmp/self.txt
    tools/profile/annotate.py /tmp/self.txt /tmp/jit.txt SceneRenderer DrawKidNow --min 1
"""
import argparse
import collections
import re
import sys


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("samples", help="perf script -F ip,sym,symoff -G output")
    ap.add_argument("listing", help="the JIT's listing (DOTNET_JitStdOutFile)")
    ap.add_argument("type", help="the method's class, e.g. SceneRenderer")
    ap.add_argument("method", help="the method's name, e.g. DrawKidNow")
    ap.add_argument("--min", type=float, default=0.0, help="mark only instructions with at least this share (%%)")
    a = ap.parse_args()

    counts = collections.Counter()
    total = 0
    wanted = "." + a.type + "::" + a.method + "("
    with open(a.samples, errors="replace") as f:
        for line in f:
            if wanted not in line or "[OptimizedTier1]" not in line:
                continue
            m = re.search(r"\+0x([0-9a-f]+)\s*$", line)
            if m:
                counts[int(m.group(1), 16)] += 1
                total += 1

    with open(a.listing, errors="replace") as f:
        blocks = f.read().split("; Assembly listing for method ")
    head = "." + a.type + ":" + a.method + "("
    tier1 = [b for b in blocks if head in b.split("\n", 1)[0] and "(Tier1" in b.split("\n", 1)[0]]
    if not tier1:
        sys.exit(f"{a.listing}: no optimised listing of {a.type}:{a.method}")
    if total == 0:
        sys.exit(f"{a.samples}: no samples in the optimised code of {a.type}::{a.method}")

    print(f"{total} samples in {a.type}::{a.method}")
    offset = 0
    for line in tier1[-1].split("\n"):
        m = re.search(r";; offset=0x([0-9A-Fa-f]+)", line)
        if m:
            offset = int(m.group(1), 16)
            print("      " + line.strip())
            continue
        m = re.match(r"\s+([0-9A-F]+)\s{2,}(\S.*)$", line)
        if not m or len(m.group(1)) % 2:
            continue
        size = len(m.group(1)) // 2
        share = 100.0 * sum(counts[o] for o in range(offset, offset + size)) / total
        mark = f"{share:5.1f}%" if share >= a.min and share > 0 else "      "
        print(f"{mark} {offset:5x}  {m.group(2)}")
        offset += size


if __name__ == "__main__":
    main()
