#!/usr/bin/env python3
"""Kills the headless game with SIGKILL at random moments and checks the save after each kill.

Each round starts the game on the same data folder, waits a random time (some kills land while it is still
starting), reads the committed progress from the live save, kills the game and opens the save again. Every save
must open, pass SQLite's integrity check, and hold at least the progress read just before the kill: what was
committed is never lost, so the save goes back by at most the frame that was in progress.

    python3 tests/soak/kill_soak.py [--rounds 30] [--seed 1] [--data-dir DIR]

Builds the game first (Release). Exit code 0 when every round held.
"""
import argparse
import os
import random
import signal
import sqlite3
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
PROGRAM = os.path.join(ROOT, "artifacts", "bin", "Brisvane.Desktop", "release", "Brisvane.Desktop.dll")


def progress(save):
    """The committed progress as a tuple that only grows while nothing is spent: level, experience, coins, stages."""
    con = sqlite3.connect("file:" + save + "?mode=ro", uri=True, timeout=5)
    try:
        values = dict(con.execute("SELECT key, value FROM prefs").fetchall())
    finally:
        con.close()
    number = lambda key: float(values.get(key, "0") or 0)
    return (number("PlayerLevel"), number("PlayerCurrentExperience")), number("CounterSoftValue value"), number("StageCompletedCount")


def check(save):
    con = sqlite3.connect("file:" + save + "?mode=ro", uri=True, timeout=5)
    try:
        result = con.execute("PRAGMA integrity_check").fetchone()[0]
        con.execute("SELECT count(*) FROM prefs").fetchone()
    finally:
        con.close()
    return result


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--rounds", type=int, default=30)
    parser.add_argument("--seed", type=int, default=1)
    parser.add_argument("--data-dir")
    args = parser.parse_args()
    rng = random.Random(args.seed)
    data = args.data_dir or tempfile.mkdtemp(prefix="brisvane-kill-")
    save = os.path.join(data, "save.db")

    subprocess.run(["dotnet", "build", "-c", "Release", os.path.join(ROOT, "src", "Brisvane.Desktop")], check=True,
                   stdout=subprocess.DEVNULL)
    failures = 0
    before = None
    for round_ in range(1, args.rounds + 1):
        game = subprocess.Popen(["dotnet", PROGRAM, "--headless", "--seconds", "100000", "--seed", str(round_),
                                 "--data-dir", data], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        time.sleep(rng.uniform(0.3, 4.0))
        seen = None
        if os.path.exists(save):
            try:
                seen = progress(save)
            except sqlite3.Error:
                seen = None  # the game is still creating it
        game.send_signal(signal.SIGKILL)
        game.wait()

        try:
            integrity = check(save)
            after = progress(save)
        except sqlite3.Error as e:
            print(f"round {round_}: the save does not open: {e}")
            failures += 1
            continue

        lost = seen is not None and any(a < s for a, s in zip(after, seen))
        went_back = before is not None and any(a < b for a, b in zip(after, before))
        ok = integrity == "ok" and not lost and not went_back
        failures += 0 if ok else 1
        print(f"round {round_:2}: {'ok  ' if ok else 'FAIL'} integrity={integrity} read-before-kill={seen} after={after}")
        before = after

    print(f"{args.rounds - failures}/{args.rounds} rounds held; data folder {data}")
    return 0 if failures == 0 else 1


if __name__ == "__main__":
    sys.exit(main())
