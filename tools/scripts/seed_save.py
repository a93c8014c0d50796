#!/usr/bin/env python3
"""Writes a save (prefs.db) strong enough to play a given stage, for trying later stages by hand.

    python3 tools/scripts/seed_save.py DATA_DIR [--stage 10] [--power 100] [--hp N] [--lessons-done]

DATA_DIR is the folder the game reads with BOMBLANES_DATA_DIR; a prefs.db there is replaced. The
save starts at STAGE (as the start button shows it, from 1) with every bomb upgrade at level POWER,
the hit-point upgrade at HP (default POWER), the four allies placed at level POWER, plenty of
gold, gems, auto and speed time, and every lesson done but the three boss lessons (those too with
--lessons-done). Every tenth stage ends in a boss fight: 10, 20 and 30 meet the three bosses.
"""
import argparse
import os
import sqlite3

INT, LONG, FLOAT, BOOL, STRING = 0, 1, 2, 3, 4
LESSONS = 11
BOSS_LESSONS = {9, 10, 11}  # saved numbers of the lessons of bosses 1, 2 and 3
UPGRADES = ["Norm", "Multi", "Infi", "Fire", "HP", "R_M", "R_I", "R_F"]


def rows(stage, power, hp, lessons_done):
    best = stage - 1  # stages are kept from 0
    out = [
        ("BESTLEVEL", INT, best),
        ("Stage", INT, best),
        ("stGold", STRING, "1,0,0,0"),
        ("Gem", INT, 100000),
        ("auto", LONG, 36000),
        ("speed", LONG, 36000),
    ]
    out += [(key, INT, hp if key == "HP" else power) for key in UPGRADES]
    for lane in range(4):
        out.append((f"FLv{lane}", INT, power))
        out.append((f"SelectFriend{lane}", INT, lane))
    for n in range(1, LESSONS + 1):
        out.append((f"TutoComplete{n}", BOOL, 1 if lessons_done or n not in BOSS_LESSONS else 0))
    return out


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("data_dir")
    parser.add_argument("--stage", type=int, default=10, help="stage to start at, from 1")
    parser.add_argument("--power", type=int, default=100, help="level of every upgrade and ally")
    parser.add_argument("--hp", type=int, help="level of the hit-point upgrade (default: the power)")
    parser.add_argument("--lessons-done", action="store_true", help="mark the boss lessons done too")
    args = parser.parse_args()
    hp = args.power if args.hp is None else args.hp
    if args.stage < 1 or args.power < 0 or hp < 0:
        parser.error("the stage counts from 1 and the power from 0")

    os.makedirs(args.data_dir, exist_ok=True)
    path = os.path.join(args.data_dir, "prefs.db")
    for suffix in ("", "-wal", "-shm"):
        if os.path.exists(path + suffix):
            os.remove(path + suffix)
    db = sqlite3.connect(path)
    db.execute("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID")
    db.executemany("INSERT INTO prefs (key, kind, value) VALUES (?, ?, ?)",
                   rows(args.stage, args.power, hp, args.lessons_done))
    db.commit()
    db.close()
    print(path)


if __name__ == "__main__":
    main()
