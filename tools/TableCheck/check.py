#!/usr/bin/env python3
"""Checks the shipped tables the way the game reads them, then prints the difficulty and reward curves.

    python3 tools/TableCheck/check.py            # checks, then a summary every ten stages
    python3 tools/TableCheck/check.py --all      # every stage and floor
    python3 tools/TableCheck/check.py --tables DIR   # check another copy of the tables

Exit status 1 when any check fails. The reader rules copied here: lines split on any line break,
cells split on commas outside double quotes, leading and trailing quotes stripped, backslashes
dropped, then typed int (32-bit), else float, else bool, else text; an empty cell has no value.
"""
import math
import os
import re
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
TABLES = os.path.normpath(os.path.join(HERE, "..", "..", "assets", "Tables"))

SPLIT_RE = re.compile(r',(?=(?:[^"]*"[^"]*")*(?![^"]*"))')
LINE_RE = re.compile(r"\r\n|\n\r|\n|\r")
INT_RE = re.compile(r"^\s*[+-]?\d+\s*$")
FLOAT_RE = re.compile(r"^\s*[+-]?(\d+\.?\d*|\.\d+)([eE][+-]?\d+)?\s*$")

errors = []


def fail(msg):
    errors.append(msg)


def typed(cell):
    cell = cell.strip('"').replace("\\", "")
    if INT_RE.match(cell) and -2**31 <= int(cell) < 2**31:
        return int(cell)
    if FLOAT_RE.match(cell) or cell.strip().lower() in ("infinity", "-infinity", "nan"):
        return float(cell)
    if cell.strip().lower() in ("true", "false"):
        return cell.strip().lower() == "true"
    if cell == "":
        return None
    return cell


def read(name):
    path = os.path.join(TABLES, name + ".csv")
    with open(path, encoding="utf-8") as f:
        text = f.read()
    if text.startswith("\ufeff"):
        fail(f"{name}: starts with a byte-order mark, which would become part of the first column name")
    lines = LINE_RE.split(text)
    if len(lines) <= 1:
        return [], []
    header = SPLIT_RE.split(lines[0])
    rows = []
    for n, line in enumerate(lines[1:], start=2):
        if line == "":
            continue
        cells = SPLIT_RE.split(line)
        if len(cells) > len(header):
            fail(f"{name} line {n}: {len(cells)} cells, header has {len(header)}")
        row = {}
        for j in range(min(len(header), len(cells))):
            row[header[j]] = typed(cells[j])
        row["__line"] = n
        rows.append(row)
    return header, rows


def want(table, row, col, kind, required=True):
    """kind: 'int', 'float' (int accepted), 'bool', 'text' (anything)."""
    if col not in row:
        if required:
            fail(f"{table} line {row['__line']}: column {col} missing")
        return None
    v = row[col]
    if v is None:
        if required:
            fail(f"{table} line {row['__line']}: {col} is empty")
        return None
    ok = {
        "int": isinstance(v, int) and not isinstance(v, bool),
        "float": isinstance(v, (int, float)) and not isinstance(v, bool),
        "bool": isinstance(v, bool),
        "text": True,
    }[kind]
    if not ok:
        fail(f"{table} line {row['__line']}: {col} = {v!r} is not {kind}")
        return None
    return v


# ---------------------------------------------------------------- MonsterData
MON_COLS = [("_mType", "int"), ("_hp", "int"), ("_speed", "float"), ("_attack", "float"),
            ("_attackSpeed", "float"), ("_distance", "float"), ("_hp_levelBouns", "float"),
            ("_speed_levelBouns", "float"), ("_attack_levelBouns", "float"), ("IsBoss", "bool")]


def check_monsters():
    header, rows = read("MonsterData")
    stats = []
    for kind, row in enumerate(rows):
        st = {c: want("MonsterData", row, c, t) for c, t in MON_COLS}
        stats.append(st)
        boss = st["IsBoss"]
        if boss and kind not in (4, 5, 6):
            fail(f"MonsterData kind {kind}: a boss outside kinds 4 to 6")
        if kind in (4, 5, 6) and not boss:
            fail(f"MonsterData kind {kind}: must be a boss")
        if boss and not (st["_distance"] or 0) > 0:
            fail(f"MonsterData kind {kind}: a boss needs a range above 0 or it never stops walking")
        if kind in (7, 8) and (st["_distance"] or 0) != 0:
            fail(f"MonsterData kind {kind}: the minion and the bomb monster walk into the houses")
        if (st["_distance"] or 0) > 0 and not boss and not (st["_attackSpeed"] or 0) > 0:
            fail(f"MonsterData kind {kind}: a shooter needs an attack interval")
    for k in (4, 5, 6, 7, 8):
        if k >= len(rows):
            fail(f"MonsterData: kind {k} missing")
    return stats


# ---------------------------------------------------------------- LevelData / ChallengeData
def check_levels(name, stats, with_incpow):
    header, rows = read(name)
    K = len(stats)
    levels = []
    for row in rows:
        want(name, row, "Gold", "int")
        inc = want(name, row, "incpow", "float") if with_incpow else 0.0
        waves = []
        for k in range(K):
            if row.get("M_LV_%d" % k) is None:
                continue
            w = dict(kind=k,
                     level=want(name, row, "M_LV_%d" % k, "int"),
                     delay=want(name, row, "M_D_%d" % k, "float"),
                     period=want(name, row, "M_P_%d" % k, "float"),
                     amount=want(name, row, "M_A_%d" % k, "int"),
                     spawns=want(name, row, "M_W_%d" % k, "int"))
            if None in w.values():
                continue
            where = f"{name} line {row['__line']} kind {k}"
            if stats[k]["IsBoss"] and (w["amount"] != 1 or w["spawns"] != 1):
                fail(f"{where}: a boss wave must be one spawn of amount 1")
            if k == 8 and w["amount"] != 1:
                fail(f"{where}: a bomb-monster wave must have amount 1")
            if k == 7:
                fail(f"{where}: the minion belongs to the summoner, not to a wave")
            if w["amount"] < 1 or w["spawns"] < 1 or w["period"] <= 0 or w["delay"] < 0 or w["level"] < 0:
                fail(f"{where}: amount, spawns and period must be positive")
            waves.append(w)
        if not any(not stats[w["kind"]]["IsBoss"] for w in waves) and not waves:
            fail(f"{name} line {row['__line']}: no wave at all")
        levels.append(dict(gold=row.get("Gold"), incpow=inc, waves=waves))
    return levels


# ---------------------------------------------------------------- UI strings
def check_ui():
    header, rows = read("UI_Text")
    for c in ("Index", "Korean", "English"):
        if c not in header:
            fail(f"UI_Text: column {c} missing")
    texts = {}
    for row in rows:
        idx = want("UI_Text", row, "Index", "int")
        if idx is None:
            continue
        if idx in texts:
            fail(f"UI_Text line {row['__line']}: index {idx} twice")
            continue
        ko, en = row.get("Korean"), row.get("English")
        if not isinstance(ko, str) or not isinstance(en, str):
            fail(f"UI_Text index {idx}: both texts must be present and read as text ({ko!r}, {en!r})")
        texts[idx] = (ko, en)
    _, start = read("UI_StartIndex")
    if len(start) != 1:
        fail("UI_StartIndex: exactly one data row expected")
    else:
        for c in ("Item", "Friend_name", "Friend_Stat"):
            want("UI_StartIndex", start[0], c, "int")
    return texts


def need_text(texts, idx, where):
    if idx not in texts:
        fail(f"{where}: UI text {idx} missing")


# ---------------------------------------------------------------- Achievements
ACH_IDS = ["USED_BOMBS", "KILLED_MONSTERS", "USED_SKILLS", "CLEARED_STAGES", "CLEARED_FLOORS",
           "UPGRADE_BOMBS", "UPGRADE_HP", "UPGRADE_PEOPLE", "DEVELOPED_MINES", "TREASURE_CHEST",
           "AUTO_BATTLE_TIME"]


def check_achievements(texts):
    _, rows = read("AchieveData")
    seen, prev, steps = [], None, {}
    for row in rows:
        aid = want("AchieveData", row, "id", "text")
        mission = want("AchieveData", row, "mission", "int")
        want("AchieveData", row, "reward", "int")
        name = want("AchieveData", row, "nameKey", "int")
        if name is not None:
            need_text(texts, name, f"AchieveData line {row['__line']}")
        if aid != prev:
            if aid in seen:
                fail(f"AchieveData line {row['__line']}: {aid} comes back after another id")
            seen.append(aid)
            desc = want("AchieveData", row, "descKey", "int")
            want("AchieveData", row, "imageKey", "int")
            if desc is not None:
                need_text(texts, desc, f"AchieveData line {row['__line']}")
            steps[aid] = []
        if mission is not None:
            if steps[aid] and mission <= steps[aid][-1]:
                fail(f"AchieveData line {row['__line']}: thresholds of {aid} must rise")
            steps[aid].append(mission)
        prev = aid
    if seen != ACH_IDS:
        fail(f"AchieveData: ids {seen} differ from the eleven kinds in order")


# ---------------------------------------------------------------- Tutorials
def check_tutorials(texts):
    folder = os.path.join(TABLES, "Tutorial")
    files = sorted(os.listdir(folder))
    expected = ["TutorialData%d.csv" % (k + 1) for k in range(11)]
    if sorted(files) != sorted(expected):
        fail(f"Tutorial folder holds {files}; the tutorial count is the number of assets, so only {expected}")
    targets = set()
    for k in range(11):
        name = "Tutorial/TutorialData%d" % (k + 1)
        if not os.path.exists(os.path.join(TABLES, name + ".csv")):
            continue
        _, rows = read(name)
        if not rows:
            fail(f"{name}: no step")
        for i, row in enumerate(rows):
            want(name, row, "NameKey", "int")
            tell = want(name, row, "TellKey", "int")
            t = want(name, row, "TargetIndex", "int")
            if tell is not None:
                need_text(texts, tell, f"{name} step {i}")
            if t is not None and t < -4:
                fail(f"{name} step {i}: target {t} is not a step kind")
            if t is not None and t >= 0:
                targets.add(t)
        if rows and rows[0].get("TargetIndex") != -1:
            fail(f"{name}: the first step shows its line, so write it as -1")
    return targets


# ---------------------------------------------------------------- Curves
# The shop the curves assume (BombUpgrade is authored separately; see docs/design.md).
NORM_START, NORM_INC, NORM_PRICE = 10.0, 1.0, 100
HP_START, HP_INC, HP_PRICE = 100.0, 10.0, 100
SHARE_EACH = 0.35      # of all gold earned, into Norm and into HP each
PLAYS_PER_STAGE = 1.5  # first clear plus, on average, half a replay or training run


def levels_bought(gold, price):
    # price of level L is price * (L + 1); total for n levels is price * n (n + 1) / 2
    return int((-1 + math.sqrt(1 + 8 * gold / price)) / 2)


def stat_at(st, level):
    return (st["_hp"] + level * st["_hp_levelBouns"],
            st["_speed"] + level * st["_speed_levelBouns"],
            st["_attack"] + level * st["_attack_levelBouns"])


LANE = 15.0  # world units from a spawn point to the house line


def field(stats, waves):
    """Last spawn time plus the slowest walk (a rough length of the stage), and the most monsters
    that can stand in the lanes at once if none is killed (what the monster pool must hold)."""
    events = []
    end = 0.0
    for w in waves:
        st = stats[w["kind"]]
        if st["IsBoss"]:
            continue
        _, speed, _ = stat_at(st, w["level"])
        walk = LANE / speed
        for i in range(w["spawns"]):
            t = w["delay"] + i * w["period"]
            events.append((t, t + walk, w["amount"], w["kind"] == 8))
            end = max(end, t + walk)
    peak = max((sum(a for s0, e0, a, b in events if s0 <= t < e0 and not b) for t, _, _, _ in events), default=0)
    bombs = sum(a for _, _, a, b in events if b)
    return end, peak, bombs


def curves(stats, stages, floors, every):
    base = stages[0]["gold"]
    cum = 0.0
    print("stage  lvl  mons  gold      normLv dmg  hp     hits/grunt  stageHits  noUpgHits  secs  peak  boss")
    ref = []
    peak_all, bombs_all = 0, 0
    for s, row in enumerate(stages):
        gold = base * (row["incpow"] if s > 0 else 1)
        nl = levels_bought(cum * SHARE_EACH, NORM_PRICE)
        hl = levels_bought(cum * SHARE_EACH, HP_PRICE)
        dmg = NORM_START + NORM_INC * nl
        hp = HP_START + HP_INC * hl
        ref.append((dmg, hp))
        mons, total_hp, boss, lvl = 0, 0.0, "", 0
        for w in row["waves"]:
            st = stats[w["kind"]]
            h, _, _ = stat_at(st, w["level"])
            lvl = max(lvl, w["level"])
            if st["IsBoss"]:
                boss = f"k{w['kind']} {h:.0f}hp {h / dmg:.0f} hits"
                continue
            n = w["amount"] * w["spawns"]
            mons += n
            total_hp += n * h
        grunt = stat_at(stats[0], lvl)[0]
        secs, peak, bombs = field(stats, row["waves"])
        peak_all, bombs_all = max(peak_all, peak), max(bombs_all, bombs)
        if s % every == 0 or s == len(stages) - 1 or boss:
            print(f"{s + 1:5d}  {lvl:3d}  {mons:4d}  {gold:9.0f}  {nl:5d}  {dmg:4.0f} {hp:6.0f}  "
                  f"{grunt / dmg:9.1f}  {total_hp / dmg:9.0f}  {total_hp / NORM_START:9.0f}  "
                  f"{secs:4.0f}  {peak:4d}  {boss}")
        cum += gold * PLAYS_PER_STAGE
    print()
    for f, row in enumerate(floors):
        _, peak, bombs = field(stats, row["waves"])
        peak_all, bombs_all = max(peak_all, peak), max(bombs_all, bombs)
    print(f"most ordinary monsters in the lanes at once (none killed): {peak_all}; "
          f"most bomb monsters in one stage or floor: {bombs_all}")
    print()
    print("floor  like  lvl  mons  hits(ref at like-stage)  boss")
    for f, row in enumerate(floors):
        like = min(len(ref) - 1, int(32 + 2.5 * f))
        dmg = ref[like][0]
        mons, total_hp, boss, lvl = 0, 0.0, "", 0
        for w in row["waves"]:
            st = stats[w["kind"]]
            h, _, _ = stat_at(st, w["level"])
            lvl = max(lvl, w["level"])
            if st["IsBoss"]:
                boss = f"k{w['kind']} {h / dmg:.0f} hits"
                continue
            mons += w["amount"] * w["spawns"]
            total_hp += w["amount"] * w["spawns"] * h
        if f % max(1, every // 2) == 0 or boss:
            print(f"{f + 1:5d}  {like + 1:4d}  {lvl:3d}  {mons:4d}  {total_hp / dmg:9.0f}  {boss}")


# ---------------------------------------------------------------- ItemData and the gacha settings
ITEM_INT_KINDS = {0, 1, 2, 7, 8}
PICTURES_PER_ROW = 12


def check_items():
    header, rows = read("ItemData")
    if len(header) != 20:
        fail(f"ItemData: {len(header)} columns, the 20 stat columns wanted")
    if len(rows) != 15:
        fail(f"ItemData: {len(rows)} rows, 15 wanted (five grades for each of three sockets)")
        return
    seen = set()
    for s in range(3):
        filled = [k for k, c in enumerate(header) if rows[5 * s].get(c) is not None]
        if len(filled) < 3:
            fail(f"ItemData socket {s}: {len(filled)} stat kinds, at least 3 wanted")
        if len(filled) > PICTURES_PER_ROW:
            fail(f"ItemData socket {s}: {len(filled)} stat kinds, the art has {PICTURES_PER_ROW} pictures a row")
        seen.update(filled)
        for g in range(5):
            row = rows[5 * s + g]
            here = [k for k, c in enumerate(header) if row.get(c) is not None]
            if here != filled:
                fail(f"ItemData line {row['__line']}: fills other columns than the socket's first row")
            for k in here:
                v = row[header[k]]
                if k in ITEM_INT_KINDS and not isinstance(v, int):
                    fail(f"ItemData line {row['__line']}: {header[k]} must be whole")
                if not isinstance(v, (int, float)) or isinstance(v, bool):
                    fail(f"ItemData line {row['__line']}: {header[k]} is no number")
                elif g > 0 and isinstance(rows[5 * s + g - 1].get(header[k]), (int, float)) and not v > rows[5 * s + g - 1][header[k]]:
                    fail(f"ItemData line {row['__line']}: {header[k]} does not rise over the grade below")
    if len([k for k in range(len(header)) if rows[0].get(header[k]) is not None]) < 2:
        fail("ItemData line 2: the tutorial's item 2 needs two head columns")
    if len(seen) != len(header):
        fail(f"ItemData: stat kinds {sorted(set(range(len(header))) - seen)} are in no socket")
    _, init = read("InitData")
    if not init:
        fail("InitData: no settings row")
        return
    r = init[0]
    for c in ["N_S", "N_A", "N_B", "N_C", "P_SS", "P_S", "P_A", "P_B", "GB_H", "GB_T", "GB_L", "GB_Dis", "CF_N_A", "CF_N_S", "CF_P_S", "CF_P_SS"]:
        want("InitData", r, c, "float")
    for group in (["N_S", "N_A", "N_B", "N_C"], ["P_SS", "P_S", "P_A", "P_B"]):
        total = sum(r.get(c) or 0 for c in group)
        if abs(total - 1) > 1e-4:
            fail(f"InitData: {'+'.join(group)} = {total}, 1 wanted")
    for g in ["C", "B", "A", "S", "SS"]:
        make = want("InitData", r, "ITEM_MAKE_" + g, "int")
        over = want("InitData", r, "ITEM_OVLAP_" + g, "int")
        if isinstance(make, int) and isinstance(over, int) and not make > over > 0:
            fail(f"InitData: ITEM_MAKE_{g} ({make}) must be above ITEM_OVLAP_{g} ({over}) and that above 0")
    want("InitData", r, "ng_strpri", "int")
    want("InitData", r, "ng_incpow", "text")


def main():
    global TABLES
    if "--tables" in sys.argv:
        TABLES = sys.argv[sys.argv.index("--tables") + 1]
    every = 1 if "--all" in sys.argv else 10
    stats = check_monsters()
    stages = check_levels("LevelData", stats, True)
    floors = check_levels("ChallengeData", stats, False)
    if len(stages) < 100:
        fail(f"LevelData: {len(stages)} stages, at least 100 wanted")
    if len(floors) < 50 or len(floors) % 5:
        fail(f"ChallengeData: {len(floors)} floors, at least 50 in whole runs of five wanted")
    # A boss object keeps its state and place from floor to floor of a run, so meet each once.
    for start in range(0, len(floors), 5):
        met = [w["kind"] for row in floors[start:start + 5] for w in row["waves"] if stats[w["kind"]]["IsBoss"]]
        if len(met) != len(set(met)):
            fail(f"ChallengeData floors {start + 1}-{start + 5}: a boss comes twice in one run")
    if stages and not (stages[0]["gold"] or 0) > 0:
        fail("LevelData: row 0's Gold is the base of every reward and must be above 0")
    texts = check_ui()
    check_items()
    check_achievements(texts)
    targets = check_tutorials(texts)
    if errors:
        print("\n".join(errors))
        print(f"{len(errors)} problem(s)")
        return 1
    print(f"tables OK: {len(stats)} monster kinds, {len(stages)} stages, {len(floors)} floors, "
          f"{len(texts)} UI texts, tutorial targets {sorted(targets)}\n")
    curves(stats, stages, floors, every)
    return 0


if __name__ == "__main__":
    sys.exit(main())
