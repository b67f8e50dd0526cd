#!/usr/bin/env python3
"""
kill -9 at random moments of real runs, many times, on one data folder, and check after each kill
that the save still loads, no bought upgrade was lost, and (in real time) that the save on disk is
never older than the autosave interval at the moment of the kill.

  tools/kill9.py --kills 200                 # real-time play, killed after 1 to 25 s
  tools/kill9.py --kills 500 --fast          # game time as fast as the machine goes: saves every few ms, kills land mid-save
  tools/kill9.py --case away --kills 300     # the welcome-back payment: coins in the save, the answered time beside it
  tools/kill9.py --case shop --kills 300     # a look bought with coins: the coins in the save, the look in shop.json
  tools/kill9.py --case reserve --kills 300  # the same look paid from the coins above the save's limit: three files as one change

The two-file cases start from the same folder every time (a save, and an hour away or a shop with a
look on sale) and aim each kill at one write of the change, in turn: a file of it appearing (or the
journal going away), then 0 to --jitter ms more. After each kill the game is started once to settle
the folder, and the save and the side file must agree: nothing paid twice, no look without paying, no
payment lost.

Exit code 0 when every check held.
"""
import datetime
import json
import re
import argparse
import os
import random
import signal
import subprocess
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
ap.add_argument("--case", choices=["away", "shop", "reserve"], help="a change that spans two files, killed at each of its writes")
ap.add_argument("--jitter", type=float, default=2.0, help="two-file cases: the most ms between the aimed write and the kill")
ap.add_argument("--targets", help="two-file cases: the writes to aim at, as name[#n] (n-th appearance) or -name (its removal), comma-separated")
a = ap.parse_args()
rnd = random.Random(a.seed)
program = v.exe(a.exe)
folder = v.new_folder("velmo-kill9-")
v.say(f"data folder {folder}; {a.kills} kills, {'fast' if a.fast else 'real time'}, lives {a.min}-{a.max} s")

JOURNAL = "pending-change.json"
AWAY_SAVE = {"m_isTutorialData": False, "m_Cars": [2, 1, 1]}
SHOP_SAVE = {"m_isTutorialData": False, "m_Cars": [1], "m_Currencies": {"m_Coin": {"m_Value": 500, "m_MaxValue": 0}}}
SHOP_ITEM, SHOP_PRICE = "PaintCherry", 300
# A wallet past the save's 32-bit top: the balance at the top, the rest beside it in coin-reserve.json.
RESERVE_FILE, RESERVE_START = "coin-reserve.json", 1000
RESERVE_SAVE = {**SHOP_SAVE, "m_Currencies": {"m_Coin": {"m_Value": 2147483647, "m_MaxValue": 0}}}
# In the order the change writes them; a build without the journal simply never shows its names (aim with --targets).
TARGETS = {
    "away": [JOURNAL + ".tmp", JOURNAL, "data.json.tmp", "last-run.json.tmp", "-" + JOURNAL],
    # The shop's first write is the opening (items reached go on sale); the purchase is the second.
    "shop": [JOURNAL + ".tmp", JOURNAL, "data.json.tmp", "shop.json.tmp#2", "-" + JOURNAL],
    "reserve": [JOURNAL + ".tmp", JOURNAL, "data.json.tmp", "shop.json.tmp#2", RESERVE_FILE + ".tmp", "-" + JOURNAL],
}


def iso(t):
    return t.strftime("%Y-%m-%dT%H:%M:%S.%f0+00:00")


def setup(folder, case, away_from):
    for name in os.listdir(folder):
        path = os.path.join(folder, name)
        if os.path.isfile(path):
            os.remove(path)
    with open(os.path.join(folder, "data.json"), "w") as f:
        json.dump({"away": AWAY_SAVE, "shop": SHOP_SAVE, "reserve": RESERVE_SAVE}[case], f)
    if case == "reserve":
        with open(os.path.join(folder, RESERVE_FILE), "w") as f:
            f.write('{"m_Reserve":%d}' % RESERVE_START)
    if case == "away":
        with open(os.path.join(folder, "last-run.json"), "w") as f:
            f.write('{"m_LastRunUtc":"%s"}' % iso(away_from))
    else:
        with open(os.path.join(folder, "remote-config.json"), "w") as f:
            f.write('{ "Parameters": { "m_ShopActive": true } }')


def aim(p, folder, target, jitter_ms, timeout=30.0):
    """Waits for the target write (busy, so a write of a millisecond is seen), then kills after 0..jitter ms. True when the target was seen."""
    vanish = target.startswith("-")
    name, _, nth = target.lstrip("-").partition("#")
    nth = int(nth or 1)
    path = os.path.join(folder, name)
    seen, was, hit = 0, False, False
    end = time.time() + timeout
    while time.time() < end and p.poll() is None:
        now = os.path.exists(path)
        if now and not was:
            seen += 1
        if (not vanish and now and seen >= nth) or (vanish and was and not now and seen >= nth):
            hit = True
            break
        was = now
    until = time.perf_counter() + rnd.uniform(0, jitter_ms) / 1000.0
    while time.perf_counter() < until:
        pass
    if p.poll() is None:
        os.kill(p.pid, signal.SIGKILL)
    p.wait()
    return hit


def stamp_of(folder):
    try:
        with open(os.path.join(folder, "last-run.json")) as f:
            text = json.load(f)["m_LastRunUtc"]
        # .NET writes seven digits of a second; Python reads six.
        return datetime.datetime.fromisoformat(re.sub(r"(\.\d{6})\d+", r"\1", text))
    except (OSError, ValueError, KeyError):
        return None


def reserve_of(folder):
    try:
        with open(os.path.join(folder, RESERVE_FILE)) as f:
            return int(json.load(f)["m_Reserve"])
    except (OSError, ValueError, KeyError):
        return 0


def owned(folder):
    try:
        with open(os.path.join(folder, "shop.json")) as f:
            items = json.load(f)["m_Items"]
        return any(i.get("m_Id") == SHOP_ITEM and i.get("m_State") == "Purchased" for i in items)
    except (OSError, ValueError, KeyError):
        return False


def offer_of(folder):
    """The coins the card offers from this setup (read from the log of a run that collects it)."""
    with open(os.path.join(folder, "velmo.log")) as f:
        for line in f:
            if "coins offered" in line:
                return int(line.rsplit(",", 1)[1].split()[0])
    return None


def two_file_case():
    case = a.case
    targets = a.targets.split(",") if a.targets else TARGETS[case]
    away_from = datetime.datetime.now(datetime.timezone.utc) - datetime.timedelta(hours=1)
    offer = None
    if case == "away":
        setup(folder, case, away_from)
        subprocess.run([program, "--headless", "--bot", "--ads", "off", "--seconds", "3", "--data-dir", folder], capture_output=True, timeout=120)
        offer = offer_of(folder)
        v.say(f"the card offers {offer} coins for the hour away")
        if not offer:
            raise SystemExit("no welcome-back offer was made; nothing to test")
    counts = {"applied": 0, "absent": 0, "twice": 0, "lost": 0, "unpaid": 0, "unowned": 0, "missed": 0, "inside": 0, "unsettled": 0}
    for k in range(1, a.kills + 1):
        away_from = datetime.datetime.now(datetime.timezone.utc) - datetime.timedelta(hours=1)
        setup(folder, case, away_from)
        target = targets[(k - 1) % len(targets)]
        p = v.start(program, folder, "--bot", "--ads", "off", "--seed", str(k))
        if not aim(p, folder, target, a.jitter):
            counts["missed"] += 1
        names = os.listdir(folder)
        if JOURNAL in names or any(n.endswith(".tmp") for n in names):
            counts["inside"] += 1
        line, err, rc = v.state(program, folder)
        if line is None or rc != 0:
            counts["unsettled"] += 1
            v.say(f"kill {k} ({target}): the folder does not load (exit {rc})")
            continue
        coins, levels = v.progress(line)
        if case == "away":
            paid = coins >= offer * 0.9 or levels > 0
            stamp = stamp_of(folder)
            answered = stamp is not None and stamp >= away_from + datetime.timedelta(minutes=30)
            verdict = ("applied" if answered else "twice") if paid else ("lost" if answered else "absent")
        else:
            start = SHOP_SAVE["m_Currencies"]["m_Coin"]["m_Value"]
            if case == "reserve":
                coins += reserve_of(folder)
                start = RESERVE_SAVE["m_Currencies"]["m_Coin"]["m_Value"] + RESERVE_START
            charged = coins <= start - SHOP_PRICE // 2 or levels > 0
            has = owned(folder)
            verdict = ("applied" if has else "unowned") if charged else ("unpaid" if has else "absent")
        counts[verdict] += 1
        if verdict not in ("applied", "absent"):
            v.say(f"kill {k} ({target}): {verdict} (coins {coins}, levels {levels})")
        elif k % 25 == 0:
            v.say(f"kill {k}: so far " + ", ".join(f"{n} {c}" for n, c in counts.items()))
    v.say(f"{case}: {a.kills} kills aimed at {', '.join(targets)}: {counts['inside']} left the change half done on disk, "
          f"{counts['missed']} missed their write; after the next start {counts['applied']} applied, {counts['absent']} absent; "
          + (f"{counts['twice']} paid twice, {counts['lost']} payments lost" if case == "away" else
             f"{counts['unpaid']} looks without paying, {counts['unowned']} paid without the look")
          + f", {counts['unsettled']} folders that did not load")
    bad = counts["twice"] + counts["lost"] + counts["unpaid"] + counts["unowned"] + counts["unsettled"]
    raise SystemExit(1 if bad else 0)


if a.case:
    two_file_case()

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
