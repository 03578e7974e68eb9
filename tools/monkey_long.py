#!/usr/bin/env python3
"""A long monkey run: many seeded streams side by side, their reports added up.

    python3 tools/monkey_long.py --events 500000 --streams 25 --jobs 6 [--first-seed 100] [--out DIR]

Builds nothing: run `dotnet build src/Backcountry -c Release` first. Each stream is `Backcountry --monkey N --seed S`
in a data folder of its own; its report is kept as DIR/monkey-S.txt (and its stream beside it when something broke).
Prints the sums of the reports' figures: events, frames, problems, levels finished and failed per family, panels,
ads, purchases and rewards. Exit 0 only when no stream reported a problem.
"""
import argparse
import collections
import concurrent.futures
import os
import re
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
# BC_DLL names another build (a copy kept apart while the tree is rebuilt during a long run).
DLL = os.environ.get("BC_DLL") or os.path.join(ROOT, "src", "Backcountry", "bin", "Release", "net10.0", "Backcountry.dll")


def run(seed, events, out):
    work = os.path.join(out, f"seed-{seed}")
    os.makedirs(work, exist_ok=True)
    data = tempfile.mkdtemp(prefix="bc-monkey-long-")
    result = subprocess.run(["dotnet", DLL, "--monkey", str(events), "--seed", str(seed), "--data-dir", data],
                            cwd=work, capture_output=True, text=True)
    report = result.stdout
    with open(os.path.join(out, f"monkey-{seed}.txt"), "w") as f:
        f.write(report)
        if result.returncode not in (0, 1):
            f.write(f"\nexit {result.returncode}\n{result.stderr[-4000:]}")
    subprocess.run(["rm", "-rf", data])
    return seed, result.returncode, report


def counts(line):
    """'name 3, other 5 (120)' -> {name: 3, other: 5}."""
    found = {}
    for part in line.split(":", 1)[1].split(", "):
        m = re.match(r"\s*(.+?) (\d+)(?: \((-?\d+)\))?$", part)
        if m:
            found[m.group(1)] = int(m.group(2))
    return found


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--events", type=int, default=500000, help="events over all streams")
    ap.add_argument("--streams", type=int, default=25)
    ap.add_argument("--jobs", type=int, default=max(1, (os.cpu_count() or 2) // 2))
    ap.add_argument("--first-seed", type=int, default=100)
    ap.add_argument("--out", default="monkey-long")
    a = ap.parse_args()
    os.makedirs(a.out, exist_ok=True)
    per = a.events // a.streams
    totals = collections.defaultdict(collections.Counter)
    events = frames = problems = 0
    broken = []
    with concurrent.futures.ThreadPoolExecutor(a.jobs) as pool:
        for seed, code, report in pool.map(lambda s: run(s, per, a.out), range(a.first_seed, a.first_seed + a.streams)):
            m = re.search(r"(\d+) events over (\d+) frames", report)
            if m:
                events += int(m.group(1))
                frames += int(m.group(2))
            for line in report.splitlines():
                key = line.split(":", 1)[0]
                if key in ("levels finished", "levels failed", "panels shown", "ads shown") or key.startswith(("purchases made", "rewards paid")):
                    totals[re.sub(r" \(\d+\)$", "", key)].update(counts(line))
                elif key.startswith("won levels left for the next"):
                    totals["next across a boundary"].update(counts(line))
                elif key.startswith("levels played again"):
                    totals["levels played again"]["all"] += int(line.rsplit(" ", 1)[1])
                elif line.startswith("PROBLEM"):
                    problems += 1
                    broken.append(f"seed {seed}: {line}")
            if code not in (0, 1):
                problems += 1
                broken.append(f"seed {seed}: exit {code}")
            print(f"seed {seed}: exit {code}", flush=True)
    print(f"{a.streams} streams, {events} events over {frames} frames, {problems} problems")
    for key, tally in totals.items():
        print(f"{key}: " + ", ".join(f"{k} {v}" for k, v in sorted(tally.items())))
    for line in broken:
        print(line)
    return 0 if problems == 0 else 1


if __name__ == "__main__":
    sys.exit(main())
