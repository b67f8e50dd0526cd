"""Shared helpers for the long hostile runs: find the program, run it, read what it left behind."""
import json
import os
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DEFAULT_EXE = os.path.join(ROOT, "src", "Velmo.Desktop", "bin", "Release", "net10.0", "velmo-road")


def exe(path=None):
    """The program to run; builds it first when it is missing."""
    path = path or DEFAULT_EXE
    if not os.path.exists(path):
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "Velmo.Desktop"), "-c", "Release"], check=True)
    return path


def new_folder(prefix):
    return tempfile.mkdtemp(prefix=prefix)


def start(program, folder, *args, **kw):
    """Starts the game headless on a data folder; stdout and stderr go to files in the folder's parent."""
    out = open(folder + ".out", "ab")
    err = open(folder + ".err", "ab")
    return subprocess.Popen([program, "--headless", "--data-dir", folder, *args], stdout=out, stderr=err, **kw)


def state(program, folder, timeout=60):
    """Boots the game on the folder for one frame and returns (state line as a dict or None, stderr text, exit code)."""
    p = subprocess.run([program, "--headless", "--frames", "1", "--print-state", "--data-dir", folder],
                       capture_output=True, text=True, timeout=timeout)
    line = None
    for text in reversed(p.stdout.splitlines()):
        if text.startswith("{"):
            try:
                line = json.loads(text)
            except json.JSONDecodeError:
                line = None
            break
    return line, p.stderr, p.returncode


def progress(line):
    """(coins, sum of upgrade levels) of a state line."""
    data = line["data"]
    coins = data["m_Currencies"]["m_Coin"]["m_Value"]
    levels = sum(e["m_LevelIndex"] for e in data["m_IncrementalData"]["m_Data"])
    return coins, levels


def say(*parts):
    print(*parts, flush=True)
    sys.stdout.flush()
