#!/usr/bin/env python3
"""The timing sweep: how far off the beat a player may tap and still win.

Runs headless beat-bot runs in parallel (one process each) over tap offsets, seeds, songs and maps, and prints
wins out of the seeds per offset; then the random bot's time of death per song and map. Build first:
    dotnet build Tumbleton.slnx -c Release
    python3 bench/feel/sweep.py [--from -150] [--to 150] [--step 25] [--seeds 10] [--jitter 60] [--jobs 15]
"""
import argparse
import json
import os
import subprocess
import sys
import tempfile
from concurrent.futures import ThreadPoolExecutor

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
GAME = os.path.join(ROOT, "src", "Tumbleton.Desktop", "bin", "Release", "net10.0", "Tumbleton")
SONGS = range(7)
MAPS = ("city", "galaxy")
DEATH_PAUSE = 4.0  # seconds from a death to the bot's decline: 2 s to the continue offer, 2 s more until "No, thanks" shows


def run(game, args):
    with tempfile.TemporaryDirectory() as data:
        out = subprocess.run([game, "--headless", "--data-dir", data, *args], capture_output=True, text=True)
    lines = [l for l in out.stdout.splitlines() if l.startswith("{")]
    if not lines:
        raise SystemExit("no result line from " + " ".join(args) + ":\n" + out.stderr[-2000:])
    return json.loads(lines[-1])


def death_time(result):
    """Seconds of the run before its end: a lost run's frames go on through the pause between the death and the
    continue offer, which the bot declines."""
    seconds = result["frames"] / 60
    return seconds - DEATH_PAUSE if result["result"] == "gameover" else seconds


def main():
    p = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    p.add_argument("--from", dest="lo", type=int, default=-150)
    p.add_argument("--to", dest="hi", type=int, default=150)
    p.add_argument("--step", type=int, default=25)
    p.add_argument("--seeds", type=int, default=10)
    p.add_argument("--jitter", type=float, default=60)
    p.add_argument("--jobs", type=int, default=os.cpu_count() or 4)
    p.add_argument("--game", default=GAME, help="the executable (a copy lets the sweep run while the tree is rebuilt)")
    p.add_argument("--no-random", action="store_true", help="skip the random bot")
    a = p.parse_args()
    if not os.path.exists(a.game):
        raise SystemExit(a.game + " is missing: dotnet build Tumbleton.slnx -c Release")

    offsets = list(range(a.lo, a.hi + 1, a.step))
    seeds = range(1, a.seeds + 1)
    jobs = []
    for o in offsets:
        for s in SONGS:
            for m in MAPS:
                for seed in seeds:
                    jobs.append((("beat", o, s, m, seed), ["--bot", "beat", "--bot-offset", str(o), "--bot-jitter", str(a.jitter),
                                                           "--song", str(s), "--map", m, "--seed", str(seed)]))
    if not a.no_random:
        for s in SONGS:
            for m in MAPS:
                for seed in seeds:
                    jobs.append((("random", 0, s, m, seed), ["--bot", "random", "--song", str(s), "--map", m, "--seed", str(seed)]))

    with ThreadPoolExecutor(a.jobs) as pool:
        results = dict(zip([k for k, _ in jobs], pool.map(lambda j: run(a.game, j[1]), jobs)))

    cols = [(s, m) for s in SONGS for m in MAPS]
    print(f"beat bot, jitter {a.jitter:g} ms: wins of {a.seeds} seeds per tap offset")
    print("offset ms | " + " | ".join(f"{s} {m[0]}" for s, m in cols) + " | all 9+")
    print("---|" + "---|" * len(cols) + "---")
    for o in offsets:
        wins = [sum(results[("beat", o, s, m, seed)]["result"] == "victory" for seed in seeds) for s, m in cols]
        ok = all(w >= 0.9 * a.seeds for w in wins)
        print(f"{o:+d} | " + " | ".join(str(w) for w in wins) + " | " + ("yes" if ok else "no"))

    if not a.no_random:
        print()
        print(f"random bot: seconds from the start of the run to the death, seeds 1-{a.seeds} (v = won)")
        print("song | map | deaths at | longest")
        print("---|---|---|---")
        for s, m in cols:
            rs = [results[("random", 0, s, m, seed)] for seed in seeds]
            times = ["v" if r["result"] == "victory" else f"{death_time(r):.1f}" for r in rs]
            longest = max(death_time(r) for r in rs)
            print(f"{s} | {m} | {' '.join(times)} | {longest:.1f}")
    return 0


if __name__ == "__main__":
    sys.exit(main())
