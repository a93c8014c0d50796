#!/usr/bin/env python3
"""Writes assets/Tables/LevelData.csv and ChallengeData.csv from the curves below.

The tables are committed; run this again only after changing a curve, then run check.py.
Everything is deterministic (one seeded generator per row), so a rerun gives the same rows.
"""
import math
import os
import random

HERE = os.path.dirname(os.path.abspath(__file__))
TABLES = os.path.normpath(os.path.join(HERE, "..", "..", "assets", "Tables"))

KINDS = 12                 # rows of MonsterData
BOSSES = (4, 5, 6)         # golem, serpent, summoner
BOMB = 8
STAGES = 150
FLOORS = 50
BASE_GOLD = 500            # reward of stage 1; every other reward is a multiple of it

# Ordinary kinds: first stage index they appear, share of a stage's hit points, hit points against a
# grunt's (bulk), and how they spawn: heavy kinds come in half-size groups, fast ones a little quicker.
ORDINARY = {
    0:  dict(unlock=0,  weight=1.00, bulk=1.0, heavy=False, pace=1.0),   # grunt
    1:  dict(unlock=2,  weight=0.80, bulk=2.4, heavy=True,  pace=1.3),   # brute
    2:  dict(unlock=5,  weight=0.50, bulk=0.8, heavy=False, pace=1.1),   # slinger
    9:  dict(unlock=12, weight=0.60, bulk=0.7, heavy=False, pace=0.8),   # runner
    3:  dict(unlock=16, weight=0.50, bulk=1.4, heavy=True,  pace=1.3),   # mortar
    10: dict(unlock=24, weight=0.70, bulk=4.5, heavy=True,  pace=1.4),   # shieldbearer
    11: dict(unlock=34, weight=0.50, bulk=1.0, heavy=True,  pace=1.2),   # sniper
}
BOMB_UNLOCK = 7


def monster_level(s):
    """Level of the monsters of stage index s: linear with a slow quadratic lean, so late stages
    need items and allies on top of the shop upgrades."""
    return round(s + s * s / 300.0)


def incpow(s):
    """Stage reward factor on BASE_GOLD; tracks the linear price steps of the upgrade shop."""
    return 1.0 + 1.2 * s + 0.004 * s * s


def group_size(s):
    for limit, size in ((4, 1), (12, 2), (25, 3), (50, 4), (80, 5), (110, 6)):
        if s < limit:
            return size
    return 8


def base_period(s):
    return 5.0 - 1.5 * min(1.0, s / 120.0)


def stage_total(s, pos):
    """Hit points of a stage's ordinary monsters, counted in grunts of the stage's level.
    Within a chapter of ten the load climbs, then dips after the boss."""
    intensity = 0.9 + 0.03 * pos
    return (8 + 0.45 * s + s * s / 500.0) * intensity


def pick_kinds(s, rng, count):
    unlocked = [k for k, d in ORDINARY.items() if d["unlock"] <= s]
    newest = max(unlocked, key=lambda k: ORDINARY[k]["unlock"])
    chosen = []
    # A kind met for the first time gets the next three stages to itself as a guest.
    if s - ORDINARY[newest]["unlock"] < 3:
        chosen.append(newest)
    if s < 40 and 0 not in chosen:
        chosen.append(0)
    pool = [k for k in unlocked if k not in chosen]
    rng.shuffle(pool)
    while len(chosen) < count and pool:
        chosen.append(pool.pop())
    return sorted(chosen)


def empty_row():
    return {k: None for k in range(KINDS)}


def make_waves(s, pos, rng, total, level, extra_kinds=0, boss=None, bomb_chance=0.5):
    waves = empty_row()
    if s < 2:
        count = 1
    elif s < 8:
        count = 2
    elif s < 30:
        count = 3
    else:
        count = 3 + (1 if rng.random() < 0.5 else 0)
    kinds = pick_kinds(s, rng, count + extra_kinds)
    weights = sum(ORDINARY[k]["weight"] for k in kinds)
    order = kinds[:]
    rng.shuffle(order)
    if 0 in order:  # the grunts open the stage while they are in it
        order.remove(0)
        order.insert(0, 0)
    for i, k in enumerate(order):
        d = ORDINARY[k]
        n = max(1, round(total * d["weight"] / weights / d["bulk"]))
        size = group_size(s)
        if d["heavy"]:
            size = max(1, size // 2)
        size = min(size, n)
        spawns = max(1, math.ceil(n / size))
        period = round(base_period(s) * d["pace"] * (1 + 0.15 * (size - 1) / 4) * 2) / 2
        delay = 2.0 if i == 0 else 2.0 + 6 * i + rng.randint(0, 3)
        waves[k] = (level, delay, period, size, spawns)
    if s >= BOMB_UNLOCK and boss is None and rng.random() < bomb_chance:
        spawns = min(4, 1 + s // 40)
        waves[BOMB] = (level, 10.0 + rng.randint(0, 6), 9.0, 1, spawns)
    if boss is not None:
        # A boss comes alone: one spawn of one, after every escort is gone.
        waves[boss] = (level, 5.0, 1.0, 1, 1)
    return waves


def fixed_start(s):
    """The first five stages are written by hand: the first battles a new player meets."""
    w = empty_row()
    if s == 0:
        w[0] = (0, 2.0, 4.5, 1, 5)
    elif s == 1:
        w[0] = (1, 2.0, 4.0, 1, 7)
    elif s == 2:
        w[0] = (2, 2.0, 4.0, 1, 6)
        w[1] = (1, 12.0, 8.0, 1, 2)
    elif s == 3:
        w[0] = (3, 2.0, 4.0, 2, 4)
        w[1] = (2, 10.0, 8.0, 1, 2)
    elif s == 4:  # rows of four: the first stage with the special bombs
        w[0] = (4, 2.0, 5.0, 4, 2)
        w[1] = (3, 8.0, 7.0, 1, 2)
    return w


def stage_rows():
    rows = []
    for s in range(STAGES):
        rng = random.Random(1000 + s)
        pos = s % 10
        if s < 5:
            waves = fixed_start(s)
        elif pos == 9:
            boss = BOSSES[(s // 10) % 3]
            waves = make_waves(s, pos, rng, stage_total(s, 4) * 0.6, monster_level(s), boss=boss)
        else:
            waves = make_waves(s, pos, rng, stage_total(s, pos), monster_level(s))
        gold = BASE_GOLD if s == 0 else 0
        rows.append((s + 1, gold, round(incpow(s), 3), waves))
    return rows


def challenge_rows():
    rows = []
    for f in range(FLOORS):
        rng = random.Random(5000 + f)
        run, pos = divmod(f, 5)
        # A floor plays like a normal stage about ten stages past the one the run opens beside,
        # with two or three more levels, a fuller mix and more bomb monsters.
        s = int(32 + 2.5 * f)
        level = monster_level(s) + 2 + run // 3
        if pos == 4:
            boss = BOSSES[run % 3]
            waves = make_waves(s, 8, rng, stage_total(s, 8) * 0.5, level, boss=boss)
        else:
            waves = make_waves(s, 4 + pos, rng, stage_total(s, 4 + pos) * 0.8, level,
                               extra_kinds=1, bomb_chance=0.8)
        rows.append((f + 1, 0, None, waves))
    return rows


def fmt(v):
    if isinstance(v, float):
        text = ("%.3f" % v).rstrip("0").rstrip(".")
        return text
    return str(v)


def write(path, rows, with_incpow, label):
    header = [label, "Gold"] + (["incpow"] if with_incpow else [])
    for k in range(KINDS):
        header += ["M_LV_%d" % k, "M_D_%d" % k, "M_P_%d" % k, "M_A_%d" % k, "M_W_%d" % k]
    lines = [",".join(header)]
    for number, gold, inc, waves in rows:
        cells = [str(number), str(gold)] + ([fmt(inc)] if with_incpow else [])
        for k in range(KINDS):
            w = waves[k]
            if w is None:
                cells += [""] * 5
            else:
                level, delay, period, amount, spawns = w
                cells += [str(level), fmt(float(delay)), fmt(float(period)), str(amount), str(spawns)]
        lines.append(",".join(cells))
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write("\n".join(lines) + "\n")


if __name__ == "__main__":
    write(os.path.join(TABLES, "LevelData.csv"), stage_rows(), True, "Stage")
    write(os.path.join(TABLES, "ChallengeData.csv"), challenge_rows(), False, "Floor")
    print("wrote LevelData.csv and ChallengeData.csv")
