/*
 * Reads the shipped tables and checks cell types, roles of monster kinds, waves, achievements,
 * texts, towns, cards, items and tutorial files. The constructor opens the table scope before it
 * initialises the monster and level managers, whose parsed lists some tests use while others read
 * raw rows through CSVReader. Want checks a single cell's type, Check a rule, and both add to
 * _problems; AssertNoProblems then fails once with the whole list. Several tests skip cells of a
 * wrong type, because the loading test already reports them.
 */
using System.Globalization;
using Game.Battle.Flow;
using Game.Foundation.Core;
using Game.Progression.Collection;
using Game.Progression.Towns;
using Game.Tests.Battle;
using Support;

namespace Game.Tests.Data;

/// <summary>
/// The data check: every shipped table read the way the game reads it, then the rules that tie the
/// tables to the code and to each other. Each test gathers every problem it finds so that one run
/// names them all.
/// </summary>
public sealed class ShippedTablesTests : IDisposable
{
    /// <summary>
    /// Sets both the script names that are read and the files expected in the folder, so a new
    /// tutorial needs this number raised along with its table.
    /// </summary>
    private const int TUTORIAL_COUNT = 11;

    // The achievement kinds in their enumeration order.
    private static readonly string[] AchievementIds =
    [
        "USED_BOMBS", "KILLED_MONSTERS", "USED_SKILLS", "CLEARED_STAGES", "CLEARED_FLOORS",
        "UPGRADE_BOMBS", "UPGRADE_HP", "UPGRADE_PEOPLE", "DEVELOPED_MINES", "TREASURE_CHEST",
        "AUTO_BATTLE_TIME",
    ];

    /// <summary>
    /// The second value is one of the kind names that Want switches on. A "float" column also takes
    /// a whole number, but an "int" column takes no fraction.
    /// </summary>
    private static readonly (string Column, string Kind)[] MonsterColumns =
    [
        ("_mType", "int"), ("_hp", "int"), ("_speed", "float"), ("_attack", "float"), ("_attackSpeed", "float"),
        ("_distance", "float"), ("_hp_levelBouns", "float"), ("_speed_levelBouns", "float"),
        ("_attack_levelBouns", "float"), ("IsBoss", "bool"),
    ];

    private readonly GameFixture _game = new();
    private readonly TableScope _scope;
    private readonly List<string> _problems = [];
    private readonly MonsterData _monsters;
    private readonly LevelManager _levels;

    /// <summary>
    /// The scope stands before the two Init calls so that tables read during them go through it as
    /// well, and their errors can join the first test's list.
    /// </summary>
    public ShippedTablesTests()
    {
        var resources = _game.Engine.Resources;
        _scope = new TableScope(name => resources.LoadText("Tables/" + name));
        _monsters = _game.AddManager<MonsterData>();
        _levels = _game.AddManager<LevelManager>();
        _monsters.Init();
        _levels.Init();
    }

    public void Dispose()
    {
        _scope.Dispose();
        _game.Dispose();
    }

    /// <summary>
    /// A path on disk, for the checks that look at files directly instead of through CSVReader.
    /// </summary>
    private string TablesRoot => Path.Combine(_game.Engine.Resources.Root, "Tables");

    /// <summary>
    /// Gives "Tutorial/TutorialData1" up to "Tutorial/TutorialData11", relative to the Tables
    /// folder and without an extension, the form in which CSVReader.Read takes a name here.
    /// </summary>
    private static IEnumerable<string> TutorialTables =>
        Enumerable.Range(1, TUTORIAL_COUNT).Select(n => "Tutorial/TutorialData" + n.ToString(CultureInfo.InvariantCulture));

    [Fact]
    public void Every_table_loads_with_no_error_and_every_cell_of_its_kind()
    {
        foreach (var row in CSVReader.Read(MonsterData.TABLE))
        {
            foreach (var (column, kind) in MonsterColumns)
            {
                Want(row, column, kind);
            }
        }

        // Both tables share the wave columns, but only the level table must fill incpow.
        foreach (var table in new[] { LevelManager.LEVEL_TABLE, LevelManager.CHALLENGE_TABLE })
        {
            foreach (var row in CSVReader.Read(table))
            {
                Want(row, "Gold", "int");
                if (table == LevelManager.LEVEL_TABLE)
                {
                    Want(row, "incpow", "float");
                }

                for (var k = 0; k < _monsters.stat.Count; k++)
                {
                    var n = k.ToString(CultureInfo.InvariantCulture);
                    // An empty M_LV cell means that the row has no entry for this kind, so its
                    // other cells are not asked for. Once M_LV_3 is filled, M_D_3, M_P_3, M_A_3
                    // and M_W_3 must be filled too.
                    if (row.GetValueOrDefault("M_LV_" + n) is null)
                    {
                        continue;
                    }

                    Want(row, "M_LV_" + n, "int");
                    Want(row, "M_D_" + n, "float");
                    Want(row, "M_P_" + n, "float");
                    Want(row, "M_A_" + n, "int");
                    Want(row, "M_W_" + n, "int");
                }
            }
        }

        string? previous = null;
        foreach (var row in CSVReader.Read("AchieveData"))
        {
            var id = Want(row, "id", "text");
            Want(row, "mission", "int");
            Want(row, "reward", "int");
            Want(row, "nameKey", "int");
            // The id is held as object, so Equals is needed to compare the text and not the
            // reference. For rows with ids A, A, B the two keys below are wanted in the first and
            // third row.
            if (!Equals(id, previous))
            {
                // Read from an achievement's first row only.
                Want(row, "descKey", "int");
                Want(row, "imageKey", "int");
            }

            previous = id as string;
        }

        foreach (var row in CSVReader.Read("UI_Text"))
        {
            Want(row, "Index", "int");
            Want(row, "Korean", "text");
            Want(row, "English", "text");
        }

        var start = CSVReader.Read("UI_StartIndex");
        Check(start.Count == 1, $"UI_StartIndex: {start.Count} data rows, exactly one wanted");
        // Only the first row is checked cell by cell; further rows are already reported by the
        // count above.
        foreach (var row in start.Take(1))
        {
            Want(row, "Item", "int");
            Want(row, "Friend_name", "int");
            Want(row, "Friend_Stat", "int");
        }

        foreach (var table in TutorialTables)
        {
            foreach (var row in CSVReader.Read(table))
            {
                Want(row, "NameKey", "int");
                Want(row, "TellKey", "int");
                Want(row, "TargetIndex", "int");
            }
        }

        // The reader drops cells beyond the header without a word.
        foreach (var file in Directory.EnumerateFiles(TablesRoot, "*.csv", SearchOption.AllDirectories))
        {
            var lines = CSVReader.LINE_SPLIT_RE.Split(File.ReadAllText(file));
            // The header sets the limit. With 4 header cells, a line of 5 is reported and a line
            // of 3 passes here.
            var width = CSVReader.SPLIT_RE.Split(lines[0]).Length;
            for (var i = 1; i < lines.Length; i++)
            {
                // Splitting an empty line would still give one cell, so it is counted as none.
                var cells = lines[i].Length == 0 ? 0 : CSVReader.SPLIT_RE.Split(lines[i]).Length;
                Check(cells <= width, $"{Path.GetRelativePath(TablesRoot, file)} line {i + 1}: {cells} cells, header has {width}");
            }
        }

        // Taken after the last read, so that the reader's errors from the whole test are included,
        // and put in front of the rule problems.
        _problems.InsertRange(0, _scope.Errors);
        AssertNoProblems();
    }

    [Fact]
    public void Monster_kinds_keep_the_roles_the_code_gives_them()
    {
        var stat = _monsters.stat;
        // Kinds are list positions counted from 0, so a bomb monster at 8 needs at least 9 rows.
        Check(stat.Count > MonsterData.BOMB_MONSTER_KIND, $"MonsterData: {stat.Count} kinds, the bomb monster is kind 8");
        for (var kind = 0; kind < stat.Count; kind++)
        {
            var s = stat[kind];
            var bossKind = kind is >= MonsterData.FIRST_BOSS_KIND and <= MonsterData.LAST_BOSS_KIND;
            // The comparison works both ways: a boss flag outside the boss range is reported, and
            // so is a missing one inside it.
            Check(s.IsBoss == bossKind, $"MonsterData kind {kind}: IsBoss {s.IsBoss}; bosses are exactly kinds 4, 5 and 6");
            // Rules of the form "not A, or B" bind only where A holds: an ordinary monster passes
            // this line whatever its range is.
            Check(!s.IsBoss || s._distance > 0, $"MonsterData kind {kind}: a boss needs a range above 0 or it never stops walking");
            Check(
                kind is not (MonsterData.MINION_KIND or MonsterData.BOMB_MONSTER_KIND) || s._distance == 0,
                $"MonsterData kind {kind}: the minion and the bomb monster walk into the houses (range 0)");
            // Only a monster with a range above 0 that is no boss counts as a shooter here; one
            // that walks up to its target may have an interval of 0.
            Check(s.IsBoss || s._distance <= 0 || s._attackSpeed > 0, $"MonsterData kind {kind}: a shooter needs an attack interval");
            Check(s._hp > 0 && s._speed > 0, $"MonsterData kind {kind}: needs hit points and a speed (a boss without one never arrives and its stage is never won)");
        }

        AssertNoProblems();
    }

    [Fact]
    public void Waves_fit_their_kinds_and_the_tables_are_long_enough()
    {
        var stat = _monsters.stat;
        CheckWaves(LevelManager.LEVEL_TABLE, "stage", _levels.levelDataArray);
        CheckWaves(LevelManager.CHALLENGE_TABLE, "floor", _levels.challengeDataArray);

        var stages = _levels.levelDataArray;
        var floors = _levels.challengeDataArray;
        Check(stages.Count >= 100, $"LevelData: {stages.Count} stages, at least 100 wanted");
        Check(floors.Count >= 50 && floors.Count % LevelManager.CHALLENGE_RUN == 0, $"ChallengeData: {floors.Count} floors, at least 50 in whole runs of five wanted");
        Check(stages.Count > 0 && stages[0].rewardGold > 0, "LevelData: row 0's Gold is the base of every reward and must be above 0");
        // Starts at the second stage, because the first row is judged by its Gold, the base of the
        // rewards, and not by incpow.
        for (var s = 1; s < stages.Count; s++)
        {
            Check(stages[s].incPow > 0, $"LevelData stage {s + 1}: incpow must be above 0 or the stage pays nothing");
        }

        // A boss object carries its state from floor to floor of a run, so a run meets each boss once.
        for (var start = 0; start + LevelManager.CHALLENGE_RUN <= floors.Count; start += LevelManager.CHALLENGE_RUN)
        {
            // Collects the boss kinds of all waves in one run. If kind 4 stands on two floors of
            // the run, the list is 4, 4: two entries but one distinct kind, which is reported.
            var met = _levels.GetChallengeRange(start)
                .SelectMany(f => f.waves)
                .Where(w => stat[w.Monster_Index].IsBoss)
                .Select(w => w.Monster_Index)
                .ToList();
            Check(met.Count == met.Distinct().Count(), $"ChallengeData floors {start + 1}-{start + 5}: a boss comes twice in one run");
        }

        AssertNoProblems();
    }

    [Fact]
    public void Achievement_steps_stand_together_rise_and_cover_every_kind()
    {
        var seen = new List<string>();
        var last = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var row in CSVReader.Read("AchieveData"))
        {
            // Rows without a proper id or mission are passed over, since the loading test reports
            // them.
            if (row.GetValueOrDefault("id") is not string id || row.GetValueOrDefault("mission") is not int mission)
            {
                continue;
            }

            // A new id opens a group. If it is already in the list, its rows are split by another
            // achievement's rows, and the later group is reported.
            if (seen.Count == 0 || seen[^1] != id)
            {
                Check(!seen.Contains(id), $"AchieveData line {row.Row}: {id} comes back after another id");
                seen.Add(id);
            }
            else
            {
                // This branch runs only when the row before it in the list had the same id, so
                // last has an entry. Thresholds 10, 50, 50 fail at the third, since equal is not
                // rising.
                Check(mission > last[id], $"AchieveData line {row.Row}: the thresholds of {id} must rise");
            }

            last[id] = mission;
        }

        // Compares content and order at once, so a missing, extra or misplaced id fails.
        Assert.Equal(AchievementIds, seen);
        AssertNoProblems();
    }

    [Fact]
    public void Every_text_a_table_names_exists_in_both_languages()
    {
        var texts = new Dictionary<int, (object? Korean, object? English)>();
        foreach (var row in CSVReader.Read("UI_Text"))
        {
            if (row.GetValueOrDefault("Index") is int index)
            {
                // TryAdd keeps the first text of an index and returns false for a second one,
                // which makes the duplicate a listed problem instead of an exception.
                Check(texts.TryAdd(index, (row.GetValueOrDefault("Korean"), row.GetValueOrDefault("English"))), $"UI_Text line {row.Row}: index {index} twice");
            }
        }

        void Need(object? key, string where)
        {
            // A key that is no int is passed over on purpose: an achievement's later rows may
            // leave descKey empty, and wrong types are reported through Want.
            if (key is not int index)
            {
                return;
            }

            var found = texts.TryGetValue(index, out var t);
            Check(found && t.Korean is string { Length: > 0 } && t.English is string { Length: > 0 }, $"{where}: UI text {index} is missing or empty in a language");
        }

        foreach (var row in CSVReader.Read("AchieveData"))
        {
            Need(row.GetValueOrDefault("nameKey"), $"AchieveData line {row.Row} nameKey");
            Need(row.GetValueOrDefault("descKey"), $"AchieveData line {row.Row} descKey");
        }

        foreach (var table in TutorialTables)
        {
            foreach (var row in CSVReader.Read(table))
            {
                Need(row.GetValueOrDefault("TellKey"), $"{table} line {row.Row} TellKey");
            }
        }

        foreach (var row in CSVReader.Read(CollectionManager.TABLE))
        {
            // Want returns the cell even when its type is wrong, and Need ignores what is not an
            // int, so a bad cell gives one problem and not two.
            Need(Want(row, "NameKey", "int"), $"{row.Table} line {row.Row} NameKey");
            Need(Want(row, "DescKey", "int"), $"{row.Table} line {row.Row} DescKey");
        }

        AssertNoProblems();
    }

    [Fact]
    public void Towns_and_cards_read_the_way_their_managers_need()
    {
        var towns = CSVReader.Read(TownManager.TABLE);
        // Asserted at once, with the order fixed, because the loop below casts townId to a string
        // and depends on these three names.
        Assert.Equal(["Gold", "Gem", "Wood"], towns.Select(r => r.GetValueOrDefault("townId")));
        foreach (var row in towns)
        {
            var id = (string)row["townId"]!;
            // Init reads every cell the way the town's kind needs, prices included.
            var town = TownManager.FromRow(row);
            town.Init(id, 3, 3, 0);
            foreach (var column in new[] { "upgStartPrice", "upgIncPrice", "st_upgStartPrice", "st_upgIncPrice" })
            {
                // A price cell holds a small object in a raw notation, which is turned into JSON
                // before it is read. Each town's prices need a whole "wood", and the Gem town's
                // need a whole "cToken" too.
                var price = SimpleJson.Read(SimpleJson.RawToJson(row[column]))!;
                Check(price.GetValueOrDefault("wood") is int, $"{row.Table} line {row.Row}: {column} has no whole \"wood\"");
                Check(id != "Gem" || price.GetValueOrDefault("cToken") is int, $"{row.Table} line {row.Row}: {column} has no whole \"cToken\"");
            }
        }

        var release = 0;
        foreach (var row in CSVReader.Read(CollectionManager.TABLE))
        {
            // An empty release cell takes over the level of the row above: cells 0, empty, 2,
            // empty are judged as 0, 0, 2, 2. The order of the rows therefore matters.
            release = row.GetValueOrDefault("ReleaseLevel") as int? ?? release;
            Check(release is >= 0 and <= 10, $"{row.Table} line {row.Row}: release level {release} is outside the challenge's runs");
            Check(row.GetValueOrDefault("Tap") is int tab && tab >= 1 && tab <= Game.Scenes.CollectionScreen.TABS, $"{row.Table} line {row.Row}: no such tab");
        }

        AssertNoProblems();
    }

    [Fact]
    public void Items_fill_their_sockets_rise_by_grade_and_every_picture_exists()
    {
        var columns = Game.Scenes.ItemScreen.StatColumns;
        var rows = CSVReader.Read(Game.Loadout.Items.ItemManager.TABLE);
        Check(rows.Count == 15, $"ItemData: {rows.Count} rows, 15 wanted (five grades for each of three sockets)");
        // Positions in StatColumns, not column names. Reordering that array would move the
        // whole-number rule to other stats.
        int[] intKinds = [0, 1, 2, 7, 8];
        var seen = new HashSet<int>();
        string[] folders = ["PlayerTex/Head/p_head_", "PlayerTex/Body/p_body_", "PlayerTex/Legs/p_legs_"];
        // Grade g of socket s stands in row 5 * s + g, so socket 2 at grade 3 is row 13. The loop
        // ends at the first socket whose five rows are not all there, so a short table is reported
        // by its count and does not run past the list.
        for (var s = 0; s < 3 && rows.Count >= (s + 1) * 5; s++)
        {
            // The columns filled in the socket's lowest grade are the pattern that its other four
            // grades must repeat.
            var filled = Enumerable.Range(0, columns.Length).Where(k => rows[5 * s].GetValueOrDefault(columns[k]) is not null).ToList();
            Check(filled.Count >= 3, $"ItemData socket {s}: {filled.Count} stat kinds, at least 3 wanted");
            Check(filled.Count <= 12, $"ItemData socket {s}: {filled.Count} stat kinds, the art has 12 pictures a row");
            Check(s != 0 || filled.Count >= 2, "ItemData row 2: the tutorial's item 2 needs two head columns");
            seen.UnionWith(filled);
            Check(File.Exists(Path.Combine(_game.Engine.Resources.Root, "Sprites", folders[s] + "00_00.png")), $"no default picture for socket {s}");
            for (var g = 0; g < 5; g++)
            {
                var row = rows[(5 * s) + g];
                var here = Enumerable.Range(0, columns.Length).Where(k => row.GetValueOrDefault(columns[k]) is not null).ToList();
                Check(here.SequenceEqual(filled), $"{row.Table} line {row.Row}: fills other columns than the socket's first row");
                for (var n = 0; n < here.Count; n++)
                {
                    var k = here[n];
                    var cell = row[columns[k]];
                    Check(!intKinds.Contains(k) || cell is int, $"{row.Table} line {row.Row}: {columns[k]} must be whole");
                    Check(cell is int or float, $"{row.Table} line {row.Row}: {columns[k]} is no number");
                    // Compared only where the grade below has a value in the same column; a gap
                    // there is already reported as a different set of columns. Equal values fail,
                    // since each grade must be better than the last.
                    if (g > 0 && rows[(5 * s) + g - 1].GetValueOrDefault(columns[k]) is { } lower)
                    {
                        Check(Convert.ToSingle(cell, CultureInfo.InvariantCulture) > Convert.ToSingle(lower, CultureInfo.InvariantCulture), $"{row.Table} line {row.Row}: {columns[k]} does not rise over the grade below");
                    }

                    // The picture number is the stat's place among the filled columns, not its
                    // place in StatColumns. If a socket fills columns 0, 4 and 7, column 7 is the
                    // third, so its lowest grade is picture 03_01. Filling another column in
                    // between would shift the numbers after it.
                    var picture = folders[s] + (n + 1).ToString("00", CultureInfo.InvariantCulture) + "_" + (g + 1).ToString("00", CultureInfo.InvariantCulture) + ".png";
                    Check(File.Exists(Path.Combine(_game.Engine.Resources.Root, "Sprites", picture)), $"{row.Table} line {row.Row}: no picture {picture}");
                }
            }
        }

        // Filled columns were gathered over the sockets, so a stat that no socket uses is named
        // here.
        Check(seen.Count == columns.Length, $"ItemData: stat kinds {string.Join(", ", Enumerable.Range(0, columns.Length).Except(seen))} are in no socket");

        // The gacha and crafting settings: every cell typed, chances summing to 1, a duplicate worth less than a craft.
        var init = CSVReader.Read("InitData")[0];
        string[] chances = ["N_S", "N_A", "N_B", "N_C", "P_SS", "P_S", "P_A", "P_B", "GB_H", "GB_T", "GB_L", "GB_Dis", "CF_N_A", "CF_N_S", "CF_P_S", "CF_P_SS"];
        foreach (var c in chances)
        {
            Check(init.GetValueOrDefault(c) is float or int, $"InitData: {c} is no number");
        }

        // A missing cell counts as 0, so the sum misses 1 and is reported without an exception.
        float Sum(params string[] keys) => keys.Sum(k => Convert.ToSingle(init.GetValueOrDefault(k) ?? 0f, CultureInfo.InvariantCulture));
        // Float fractions rarely add up to exactly 1, so a difference below 0.0001 is accepted.
        Check(Math.Abs(Sum("N_S", "N_A", "N_B", "N_C") - 1f) < 1e-4, "InitData: the normal chances do not sum to 1");
        Check(Math.Abs(Sum("P_SS", "P_S", "P_A", "P_B") - 1f) < 1e-4, "InitData: the premium chances do not sum to 1");
        foreach (var g in new[] { "C", "B", "A", "S", "SS" })
        {
            // Both cells must be whole and the duplicate's value must lie above 0 and below the
            // crafting price: 50 against 20 passes, 20 against 20 fails.
            Check(init.GetValueOrDefault("ITEM_MAKE_" + g) is int make && init.GetValueOrDefault("ITEM_OVLAP_" + g) is int over && make > over && over > 0,
                $"InitData: ITEM_MAKE_{g} must be whole and above ITEM_OVLAP_{g}");
        }

        Check(init.GetValueOrDefault("ng_strpri") is int, "InitData: ng_strpri is not whole");
        Check(BigInt.TryParse(Convert.ToString(init.GetValueOrDefault("ng_incpow"), CultureInfo.InvariantCulture), out _), "InitData: ng_incpow is no saved big number");
        AssertNoProblems();
    }

    [Fact]
    public void The_tutorial_folder_holds_only_the_tutorial_scripts()
    {
        // The tutorial count is the number of assets in the folder, so a stray file adds a tutorial.
        var files = Directory.EnumerateFileSystemEntries(Path.Combine(TablesRoot, "Tutorial"))
            .Select(Path.GetFileName)
            .Order(StringComparer.Ordinal);
        var expected = Enumerable.Range(1, TUTORIAL_COUNT)
            .Select(n => "TutorialData" + n.ToString(CultureInfo.InvariantCulture) + ".csv")
            .Order(StringComparer.Ordinal);
        // Both lists are sorted by ordinal text, where TutorialData10.csv comes before
        // TutorialData2.csv, so only the same sorting on both sides matters. The listing includes
        // folders and files of any extension, so every stray entry shows.
        Assert.Equal(expected, files);
        Assert.Equal(TUTORIAL_COUNT, _game.Engine.Resources.CountAssets("Tables/Tutorial"));

        foreach (var table in TutorialTables)
        {
            var steps = CSVReader.Read(table);
            Check(steps.Count > 0, $"{table}: no step");
            // An empty script passes this line because the one above has already named it.
            Check(steps.Count == 0 || Equals(steps[0].GetValueOrDefault("TargetIndex"), -1), $"{table}: the first step shows its line, so its target is -1");
            foreach (var step in steps)
            {
                // Only whole numbers are judged here; other cell types are left to the loading
                // test.
                Check(step.GetValueOrDefault("TargetIndex") is not int t || t >= -4, $"{table} line {step.Row}: target below -4 is no step kind");
            }
        }

        AssertNoProblems();
    }

    /// <summary>
    /// Takes the rows as LevelManager parsed them and counts stages and floors from 1 in its
    /// messages. The Monster_Index of a wave is used directly as a position in stat.
    /// </summary>
    private void CheckWaves(string table, string unit, IReadOnlyList<LevelData> rows)
    {
        var stat = _monsters.stat;
        for (var r = 0; r < rows.Count; r++)
        {
            var where = $"{table} {unit} {r + 1}";
            Check(rows[r].waves.Count > 0, $"{where}: no wave at all");
            foreach (var w in rows[r].waves)
            {
                var kind = w.Monster_Index;
                var at = $"{where} kind {kind}";
                // Amount and number of spawns must both be 1 for a boss: one spawn of 2 or two
                // spawns of 1 would each put two bosses into the stage.
                Check(!stat[kind].IsBoss || (w.Monster_Make_Amount == 1 && w.Monster_Make_Wave == 1), $"{at}: a boss wave is one spawn of amount 1");
                Check(kind != MonsterData.BOMB_MONSTER_KIND || w.Monster_Make_Amount == 1, $"{at}: a bomb-monster wave has amount 1");
                Check(kind != MonsterData.MINION_KIND, $"{at}: the minion belongs to the summoner, not to a wave");
                Check(
                    w.Monster_Make_Amount >= 1 && w.Monster_Make_Wave >= 1 && w.Monster_Make_Period > 0
                        && w.Monster_First_Delay >= 0 && w.Monster_Level >= 0,
                    $"{at}: amount, spawns and period must be positive, delay and level not negative");
            }
        }
    }

    /// <summary>
    /// An absent column and an empty cell are treated alike: one problem and a null result. A value
    /// of the wrong kind is reported but still returned, so callers must test its type themselves.
    /// A whole number passes as "float", and a kind name not listed in the switch is taken as text.
    /// </summary>
    private object? Want(CsvRow row, string column, string kind)
    {
        var where = $"{row.Table} line {row.Row}";
        if (!row.TryGetValue(column, out var value) || value is null)
        {
            _problems.Add($"{where}: {column} is missing or empty");
            return null;
        }

        var ok = kind switch
        {
            "int" => value is int,
            "float" => value is int or float,
            "bool" => value is bool,
            _ => value is string,
        };
        Check(ok, $"{where}: {column} = '{Convert.ToString(value, CultureInfo.InvariantCulture)}' is not {kind}");
        return value;
    }

    /// <summary>
    /// Called last in a test, since it throws on the first problem in the list and later checks
    /// would not run.
    /// </summary>
    private void AssertNoProblems()
    {
        if (_problems.Count > 0)
        {
            Assert.Fail($"{_problems.Count} problem(s):{Environment.NewLine}{string.Join(Environment.NewLine, _problems)}");
        }
    }

    private void Check(bool ok, string problem)
    {
        if (!ok)
        {
            _problems.Add(problem);
        }
    }
}
