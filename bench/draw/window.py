#!/usr/bin/env python3
"""The window's drawing cost: a fixed autoplay run in a window under Xvfb (software GL), uncapped.

The game steps a fixed 1/60 s a frame, so each run draws the same frames. For each map and window size, prints the frame rate, the process's CPU per frame (a run of --frames minus a run of
120 frames, so start-up drops out; the music cache is warmed first), the draw calls and vertices per frame the game counted, and, from Mesa's HUD,
the fragments shaded per frame as a multiple of the window's pixels (the overdraw). Build first:
    dotnet build Tumbleton.slnx -c Release
    python3 bench/draw/window.py [--display 99] [--frames 1200] [--sizes 1280x720,1920x1080] [--maps city,galaxy]
"""
import argparse
import json
import os
import re
import shutil
import signal
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
GAME = os.path.join(ROOT, "src", "Tumbleton.Desktop", "bin", "Release", "net10.0", "Tumbleton")
WINDOW_LINE = re.compile(r"window: (\d+) frames in ([\d.]+) s, ([\d.]+) frames per second; "
                         r"per frame ([\d.]+) draw calls, (\d+) vertices")
SHORT = 120
# a fixed step: every build and every machine draws the same frames of the same run, however fast it draws them
FRAME_TIME = "0.0166667"


def run(game, display, size, song, game_map, frames, template, hud_dir=None):
    """One windowed run in a copy of the warmed data folder: (CPU seconds of the process, the parsed window line)."""
    env = dict(os.environ, DISPLAY=":" + str(display), LIBGL_ALWAYS_SOFTWARE="1")
    if hud_dir:
        env.update(GALLIUM_HUD="ps-invocations", GALLIUM_HUD_VISIBLE="false", GALLIUM_HUD_DUMP_DIR=hud_dir,
                   GALLIUM_HUD_PERIOD="0.5")
    with tempfile.TemporaryDirectory() as scratch:
        data = os.path.join(scratch, "data")
        shutil.copytree(template, data)
        args = [game, "--autoplay", "--song", str(song), "--map", game_map, "--seed", "7", "--mute",
                "--size", size, "--max-fps", "0", "--frames", str(frames), "--frame-time", FRAME_TIME,
                "--data-dir", data]
        proc = subprocess.Popen(args, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        _, status, usage = os.wait4(proc.pid, 0)
        if status != 0:
            raise SystemExit("the run failed: " + " ".join(args))
        with open(os.path.join(data, "logs", "game.log"), encoding="utf-8") as log:
            lines = [m for m in map(WINDOW_LINE.search, log) if m]
    if not lines:
        raise SystemExit("no window line in the log of " + " ".join(args))
    m = lines[-1]
    line = {"frames": int(m[1]), "seconds": float(m[2]), "fps": float(m[3]),
            "draw_calls": float(m[4]), "vertices": int(m[5])}
    return usage.ru_utime + usage.ru_stime, line


def warm(game, display, template):
    """Fills a data folder's music cache, so no run pays for the first launch's music rendering.

    Every launch renders the songs missing from the cache in the background, whichever song it plays, and a run ends
    before most of them are done: the warm-up repeats until every shipped song has its music."""
    music = os.path.join(template, "cache", "music")
    streaming = os.path.join(os.path.dirname(game), "content", "StreamingAssets")
    songs = sum(1 for _, _, files in os.walk(streaming) for f in files if f.endswith(".bin"))
    env = dict(os.environ, DISPLAY=":" + str(display))

    def rendered():
        return len([f for f in os.listdir(music) if f.endswith(".wav")]) if os.path.isdir(music) else 0

    for _ in range(30):
        subprocess.run([game, "--autoplay", "--song", "0", "--seed", "7", "--mute", "--frames", "600",
                        "--data-dir", template], env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        if rendered() >= max(1, songs):
            shutil.rmtree(os.path.join(template, "logs"), ignore_errors=True)
            return
    raise SystemExit(f"the music cache holds {rendered()} of {songs} songs after 30 runs")


def overdraw(hud_dir, pixels):
    """Median fragments shaded per frame over the run's samples, in window pixels (the HUD dumps per-frame means)."""
    path = os.path.join(hud_dir, "ps_invocations")
    if not os.path.exists(path):
        return None
    with open(path, encoding="utf-8") as f:
        values = sorted(float(v) for v in f.read().split())
    return values[len(values) // 2] / pixels if values else None


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--display", type=int, default=99, help="a free X display number for Xvfb")
    parser.add_argument("--frames", type=int, default=1200)
    parser.add_argument("--song", type=int, default=0)
    parser.add_argument("--sizes", default="1280x720,1920x1080")
    parser.add_argument("--maps", default="city,galaxy")
    parser.add_argument("--game", default=GAME, help="the executable to measure (another build to compare with)")
    args = parser.parse_args()
    if not os.path.exists(args.game):
        raise SystemExit("build first: dotnet build Tumbleton.slnx -c Release")
    if not shutil.which("Xvfb"):
        raise SystemExit("needs Xvfb")

    signal.signal(signal.SIGTERM, lambda *_: sys.exit(143))  # so the finally below stops Xvfb
    sizes = args.sizes.split(",")
    largest = max(sizes, key=lambda s: int(s.split("x")[0]) * int(s.split("x")[1]))
    xvfb = subprocess.Popen(["Xvfb", ":" + str(args.display), "-screen", "0", largest + "x24"],
                            stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    results = []
    template = tempfile.mkdtemp(prefix="tumbleton-draw-bench-")
    try:
        time.sleep(1.5)
        if xvfb.poll() is not None:
            raise SystemExit("Xvfb did not start on :" + str(args.display) + " (taken?)")
        warm(args.game, args.display, template)
        print(f"{'map':8} {'size':>10} {'fps':>7} {'cpu ms/frame':>13} {'draw calls':>11} {'vertices':>9} {'overdraw':>9}")
        for game_map in args.maps.split(","):
            for size in sizes:
                w, h = (int(v) for v in size.split("x"))
                with tempfile.TemporaryDirectory() as hud:
                    cpu_long, line = run(args.game, args.display, size, args.song, game_map, args.frames, template, hud)
                    shaded = overdraw(hud, w * h)
                cpu_short, _ = run(args.game, args.display, size, args.song, game_map, SHORT, template)
                cpu_ms = (cpu_long - cpu_short) * 1000 / (args.frames - SHORT)
                row = {"map": game_map, "size": size, "fps": line["fps"], "cpu_ms_per_frame": round(cpu_ms, 1),
                       "draw_calls": line["draw_calls"], "vertices": line["vertices"],
                       "overdraw": round(shaded, 2) if shaded is not None else None}
                results.append(row)
                od = f"{shaded:.2f}" if shaded is not None else "-"
                print(f"{game_map:8} {size:>10} {line['fps']:7.1f} {cpu_ms:13.1f} {line['draw_calls']:11.1f} "
                      f"{line['vertices']:9d} {od:>9}", flush=True)
    except KeyboardInterrupt:
        return 130
    finally:
        shutil.rmtree(template, ignore_errors=True)
        xvfb.terminate()
        xvfb.wait()
    print(json.dumps(results))


if __name__ == "__main__":
    sys.exit(main())
