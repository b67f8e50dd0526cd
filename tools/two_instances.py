#!/usr/bin/env python3
"""
Two games on one data folder, many times: the second must be refused in one line with a non-zero
exit while the first plays on, and the first one's save must stay whole.

  tools/two_instances.py --pairs 50
"""
import argparse
import os
import subprocess
import time

import velmo_run as v

ap = argparse.ArgumentParser()
ap.add_argument("--pairs", type=int, default=50)
ap.add_argument("--exe")
a = ap.parse_args()
program = v.exe(a.exe)
failures = 0
for n in range(1, a.pairs + 1):
    folder = v.new_folder("velmo-two-")
    first = v.start(program, folder, "--bot", "--ads", "off")
    # Half the pairs start together, half once the first is playing.
    if n % 2 == 0:
        time.sleep(2.0)
    second = subprocess.run([program, "--headless", "--bot", "--frames", "600", "--data-dir", folder], capture_output=True, text=True, timeout=120)
    time.sleep(0.5)
    first_alive = first.poll() is None
    first.terminate()
    first.wait(timeout=30)
    lines = [l for l in second.stderr.splitlines() if "already running" in l]
    problems = []
    # When the pair starts together either may win; exactly one must play.
    if second.returncode == 0 and first_alive:
        problems.append("both ran")
    if second.returncode != 0 and len(lines) != 1:
        problems.append(f"the refusal was not one line: {second.stderr.strip()[:300]!r}")
    if not first_alive and second.returncode != 0:
        problems.append(f"the first game did not keep playing (exit {first.returncode})")
    line, err, rc = v.state(program, folder)
    if line is None or "unreadable" in err:
        problems.append("the save does not load afterwards")
    if problems:
        failures += 1
        v.say(f"pair {n}: " + "; ".join(problems))
    elif n % 10 == 0:
        v.say(f"pair {n}: ok")
v.say(f"{a.pairs} pairs, {failures} failed")
raise SystemExit(1 if failures else 0)
