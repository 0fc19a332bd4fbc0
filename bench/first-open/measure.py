#!/usr/bin/env python3
"""Opens toys in the real window ROUNDS times in each way (without the bake ahead, with it, and with it and
the level's warm-up), alternating, and prints the longest frame of each open beside the run's median frame:
the first toy of the run, the same toy again, and another toy's first open; and the longest frame of the
main screen before its first tap, where the warm-up runs.
Run under a display: xvfb-run -a -s "-screen 0 1280x1024x24" python3 bench/first-open/measure.py [ROUNDS]
Needs a Release build of Squishbox.Desktop."""
import os, shutil, statistics, subprocess, sys, tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
GAME = os.path.join(ROOT, "src/Squishbox.Desktop/bin/Release/net10.0/Squishbox.Desktop.dll")
SCRIPT = os.path.join(ROOT, "bench/first-open/open-a-toy.script")
ROUNDS = int(sys.argv[1]) if len(sys.argv) > 1 else 3
WAYS = {"no bake ahead": (False, False), "baked ahead": (True, False), "baked ahead, level warmed up": (True, True)}
OPENS = {"main screen, before a tap": (0.6, 3.0), "first toy, first open": (4.5, 7.0), "same toy again": (9.0, 11.5),
         "another toy, first open": (13.5, 16.0)}

def run(data, bake_ahead, warm_up):
    times = os.path.join(data, "frames.txt")
    subprocess.run(["dotnet", GAME, "--data-dir", data, "--script", SCRIPT, "--seconds", "16", "--frame-times", times,
                    f"--BakeAhead={str(bake_ahead).lower()}",
                    f"--WarmUpLevel={str(warm_up).lower()}", "--LogLevel=Warning"], check=True, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    clock, stamped = 0.0, []
    for ms in (float(line) for line in open(times)):
        clock += ms / 1000
        stamped.append((clock, ms))
    longest = {name: max(ms for t, ms in stamped if start <= t < end) for name, (start, end) in OPENS.items()}
    return longest, statistics.median(ms for t, ms in stamped if t >= 1.0)

def main():
    print(f"load average at the start: {', '.join(f'{l:.1f}' for l in os.getloadavg())}")
    seed = tempfile.mkdtemp(prefix="squishbox-first-open-")
    # A first launch, so that the measured launches open on the main screen.
    subprocess.run(["dotnet", GAME, "--data-dir", seed, "--headless", "--seconds", "4"], check=True,
                   stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    results = {way: [] for way in WAYS}
    for _ in range(ROUNDS):
        for way, (bake_ahead, warm_up) in WAYS.items():
            data = tempfile.mkdtemp(prefix="squishbox-first-open-run-")
            shutil.copytree(seed, data, dirs_exist_ok=True)
            results[way].append(run(data, bake_ahead, warm_up))
            shutil.rmtree(data)
    shutil.rmtree(seed)
    print(f"cores: {os.cpu_count()}, rounds: {ROUNDS}, load average at the end: {', '.join(f'{l:.1f}' for l in os.getloadavg())}")
    for way, rows in results.items():
        median = statistics.median(r[1] for r in rows)
        print(f"{way}: median frame {median:.1f} ms")
        for name in OPENS:
            longest = statistics.median(r[0][name] for r in rows)
            print(f"  {name:26s} longest frame {longest:6.1f} ms = {longest / median:4.1f}x the median "
                  f"(each round: {', '.join(f'{r[0][name]:.0f}' for r in rows)})")

main()
