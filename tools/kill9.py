#!/usr/bin/env python3
"""
kill -9 at random moments of real runs, many times, on one data folder, and check after each kill
that the save still loads, no bought upgrade was lost, and (in real time) that the save on disk is
never older than the autosave interval at the moment of the kill.

  tools/kill9.py --kills 200                 # real-time play, killed after 1 to 25 s
  tools/kill9.py --kills 500 --fast          # game time as fast as the machine goes: saves every few ms, kills land mid-save

Exit code 0 when every check held.
"""
import argparse
import os
import random
import signal
import time

import velmo_run as v

ap = argparse.ArgumentParser()
ap.add_argument("--kills", type=int, default=200)
ap.add_argument("--fast", action="store_true", help="bounded runs stepping as fast as possible (many saves a second)")
ap.add_argument("--min", type=float, default=1.0, help="shortest life before the kill, seconds")
ap.add_argument("--max", type=float, default=25.0, help="longest life before the kill, seconds")
ap.add_argument("--interval", type=float, default=10.0, help="the autosave interval the game is tuned with")
ap.add_argument("--seed", type=int, default=1)
ap.add_argument("--exe")
a = ap.parse_args()
rnd = random.Random(a.seed)
program = v.exe(a.exe)
folder = v.new_folder("velmo-kill9-")
v.say(f"data folder {folder}; {a.kills} kills, {'fast' if a.fast else 'real time'}, lives {a.min}-{a.max} s")

failures = 0
best_levels = 0
worst_age = 0.0
mid_save = 0
for k in range(1, a.kills + 1):
    args = ["--bot", "--ads", "off", "--seed", str(k)]
    if a.fast:
        args += ["--minutes", "600"]
    p = v.start(program, folder, *args)
    life = rnd.uniform(a.min, a.max)
    time.sleep(life)
    if p.poll() is not None:
        v.say(f"kill {k}: the game ended by itself (exit {p.returncode}) before the kill")
        failures += 1
        continue
    killed_at = time.time()
    os.kill(p.pid, signal.SIGKILL)
    p.wait()
    save = os.path.join(folder, "data.json")
    # A temporary file left behind means the kill came between writing a save and swapping it in.
    if os.path.exists(save + ".tmp"):
        mid_save += 1
    age = killed_at - os.path.getmtime(save) if os.path.exists(save) else None
    line, err, rc = v.state(program, folder)
    problems = []
    if line is None or rc != 0:
        problems.append(f"the save does not load (exit {rc})")
    if "unreadable" in err or "new record" in err:
        problems.append("an unreadable save: " + " | ".join(l for l in err.splitlines() if "unreadable" in l or "new record" in l))
    if line is not None:
        coins, levels = v.progress(line)
        if levels < best_levels:
            problems.append(f"upgrades lost: {levels} levels against {best_levels} before")
        best_levels = max(best_levels, levels)
    # Boot and the first seconds of play may come before the first autosave; past that the save is fresh.
    if not a.fast and age is not None and life > a.interval + 3:
        worst_age = max(worst_age, age)
        if age > a.interval + 1.5:
            problems.append(f"the save was {age:.1f} s old at the kill (interval {a.interval} s)")
    if problems:
        failures += 1
        v.say(f"kill {k} after {life:.2f} s: " + "; ".join(problems))
    elif k % 10 == 0:
        v.say(f"kill {k}: ok (levels {best_levels})")

v.say(f"{a.kills} kills ({mid_save} in the middle of a save), {failures} failed; upgrade levels reached {best_levels}"
      + ("" if a.fast else f"; oldest save at a kill {worst_age:.1f} s"))
raise SystemExit(1 if failures else 0)
