#!/usr/bin/env python3
"""
A mutation fuzzer over the save (data.json) and the remote configuration (remote-config.json) for
a set time. Each case mutates a real save or configuration (bytes flipped, cut, values swapped for
huge, negative, wrong-typed or null ones, members dropped or deeply nested), plays a few seconds
headless, and counts a failure when the program crashes, hangs, prints a stack trace, exits with an
unexpected code, or loses a readable backup.

  tools/fuzz.py --minutes 10            # cases kept under /tmp/velmo-fuzz-*/failures
"""
import argparse
import json
import os
import random
import shutil
import subprocess
import time

import velmo_run as v

ap = argparse.ArgumentParser()
ap.add_argument("--minutes", type=float, default=10.0)
ap.add_argument("--seed", type=int, default=1)
ap.add_argument("--exe")
a = ap.parse_args()
rnd = random.Random(a.seed)
program = v.exe(a.exe)
work = v.new_folder("velmo-fuzz-")
failures_dir = os.path.join(work, "failures")
os.makedirs(failures_dir)

# Seeds: a real save after some play, and a configuration that touches every record.
seed_dir = os.path.join(work, "seed")
os.makedirs(seed_dir)
subprocess.run([program, "--headless", "--bot", "--minutes", "20", "--ads", "off", "--data-dir", seed_dir], capture_output=True, timeout=300)
SAVE = open(os.path.join(seed_dir, "data.json"), "rb").read()
SAVE_LEVELS = sum(e["m_LevelIndex"] for e in json.loads(SAVE)["m_IncrementalData"]["m_Data"])
REMOTE = json.dumps({
    "Parameters": {"m_StartLoopLevel": 2, "m_InterstitialCooldown": 30.0, "m_SpeedBoostDuration": 20.0},
    "Incremental": {"m_List": [{"m_Id": "AddCar", "m_Values": [{"m_Cost": 0, "m_Value": 1}, {"m_Cost": 10, "m_Value": 2}, {"m_Cost": 40, "m_Value": 3}]}]},
    "LevelOrder": {"m_LevelList": ["Level1", "Level2"]},
}).encode()

ODD = [None, True, "x", -1, 0, 2**31 - 1, -2**31, 2**31, 2**63, 1e308, -1e308, 1e-300, "NaN", "Infinity", [], {}, [[[]]], "\u0000", "é" * 50]


def mutate_json(value):
    """One random change somewhere inside a JSON value."""
    if isinstance(value, dict) and value and rnd.random() < 0.85:
        k = rnd.choice(list(value))
        r = rnd.random()
        if r < 0.1:
            del value[k]
        elif r < 0.15:
            value[k + "_extra"] = rnd.choice(ODD)
        elif r < 0.55:
            value[k] = mutate_json(value[k])
        else:
            value[k] = rnd.choice(ODD)
        return value
    if isinstance(value, list) and value and rnd.random() < 0.85:
        i = rnd.randrange(len(value))
        r = rnd.random()
        if r < 0.2:
            value.pop(i)
        elif r < 0.3:
            value.extend([value[i]] * rnd.choice([2, 100, 5000]))
        elif r < 0.6:
            value[i] = mutate_json(value[i])
        else:
            value[i] = rnd.choice(ODD)
        return value
    if rnd.random() < 0.05:
        nested = 0
        for _ in range(rnd.choice([10, 40, 200])):
            nested = [nested]
        return nested
    return rnd.choice(ODD)


def mutate(data):
    r = rnd.random()
    if r < 0.55:
        try:
            return json.dumps(mutate_json(json.loads(data)), allow_nan=True).encode()
        except (ValueError, RecursionError):
            pass
    b = bytearray(data)
    if r < 0.7 and b:
        return bytes(b[: rnd.randrange(len(b))])  # cut short
    for _ in range(rnd.choice([1, 2, 8])):
        if b:
            b[rnd.randrange(len(b))] = rnd.randrange(256)
    return bytes(b)


deadline = time.time() + a.minutes * 60
cases = failures = 0
while time.time() < deadline:
    cases += 1
    folder = os.path.join(work, f"case{cases}")
    os.makedirs(folder)
    target = rnd.choice(["save", "remote", "both"])
    # A good previous save sits beside a mutated one: it must survive whatever the mutation is.
    open(os.path.join(folder, "data.json.bak"), "wb").write(SAVE)
    save = mutate(SAVE) if target in ("save", "both") else SAVE
    remote = mutate(REMOTE) if target in ("remote", "both") else REMOTE
    open(os.path.join(folder, "data.json"), "wb").write(save)
    open(os.path.join(folder, "remote-config.json"), "wb").write(remote)
    problem = None
    try:
        p = subprocess.run([program, "--headless", "--auto-tap", "--seconds", "15", "--print-state", "--data-dir", folder],
                           capture_output=True, text=True, timeout=60)
        if p.returncode not in (0,):
            problem = f"exit {p.returncode}"
        elif "Unhandled exception" in p.stderr or any(l.startswith("except") for l in p.stderr.splitlines()):
            problem = "a stack trace"
        elif '"state":"Playing"' not in p.stdout:
            problem = "did not reach play"
        log = open(os.path.join(folder, "velmo.log"), errors="replace").read() if os.path.exists(os.path.join(folder, "velmo.log")) else ""
        if problem is None and " except" in log:
            problem = "an exception in the log: " + next(l for l in log.splitlines() if " except" in l)[:200]
        line, err, rc = v.state(program, folder)
        if problem is None and (line is None or rc != 0):
            problem = "the save does not load afterwards"
        if problem is None and target == "remote" and line is not None and v.progress(line)[1] < SAVE_LEVELS:
            problem = "a configuration change lost upgrade levels from the save"
    except subprocess.TimeoutExpired:
        problem = "hung"
    if problem:
        failures += 1
        kept = os.path.join(failures_dir, f"case{cases}")
        shutil.copytree(folder, kept)
        v.say(f"case {cases} ({target}): {problem}; kept in {kept}")
    shutil.rmtree(folder, ignore_errors=True)
    if cases % 25 == 0:
        v.say(f"{cases} cases, {failures} failures")
v.say(f"{cases} cases in {a.minutes} min, {failures} failures (kept in {failures_dir})")
raise SystemExit(1 if failures else 0)
