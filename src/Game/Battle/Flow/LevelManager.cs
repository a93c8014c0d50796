using System.Globalization;
using Game.Battle.Monsters;
using Game.Foundation.Core;
using Platform;

namespace Game.Battle.Flow;

/// <summary>
/// The stages and challenge floors: their waves, the gold scale of the game, and the fixed monster
/// groups of the scripted tutorial battles.
/// </summary>
public sealed class LevelManager : SingleTon<LevelManager>
{
    public const string LEVEL_TABLE = "LevelData";
    public const string CHALLENGE_TABLE = "ChallengeData";

    /// <summary>Challenge floors are played in runs of this many.</summary>
    public const int CHALLENGE_RUN = 5;

    private readonly List<LevelData> _levels = [];
    private readonly List<LevelData> _challenges = [];

    /// <summary>Stage rows in table order: index = stage index (from 0).</summary>
    public IReadOnlyList<LevelData> levelDataArray => _levels;

    /// <summary>Challenge rows in table order: index = floor index (from 0).</summary>
    public IReadOnlyList<LevelData> challengeDataArray => _challenges;

    /// <summary>Start-up step 8: reads the stage and challenge tables; <see cref="MonsterData"/> must be read first.</summary>
    public void Init()
    {
        _levels.Clear();
        _challenges.Clear();

        var monsters = MonsterData.GetInstance;
        if (monsters is null || monsters.stat.Count == 0)
        {
            Log.Error("LevelManager: no monster kinds are loaded, so no stage or floor has waves.");
        }

        var kinds = monsters?.stat.Count ?? 0;
        var columns = WaveColumns.For(kinds);
        ReadTable(LEVEL_TABLE, columns, withIncPow: true, _levels);
        ReadTable(CHALLENGE_TABLE, columns, withIncPow: false, _challenges);

        Game.Battle.Modes.ChallengeUIMaker.GetInstance?.Init(_challenges.Count / CHALLENGE_RUN);
    }

    /// <summary>Hands stage <paramref name="level"/> to the battle: its waves and its reward.</summary>
    public void GameStart(int level)
    {
        var stage = _levels[level];
        if (GhostManager.GetInstance is { } ghosts)
        {
            // A new stage: nothing of the last one may walk, wait or count in this one.
            ghosts.ResetEnemies();
            ghosts.LevelSet(stage);
        }

        if (GameFrameWork.GetInstance is { } flow)
        {
            flow._rewardGold = GetCurrentGold(level);
        }
    }

    /// <summary>Hands challenge floor <paramref name="level"/> to the monster manager.</summary>
    public void ChallengeStart(int level)
    {
        var floor = _challenges[level];
        GhostManager.GetInstance?.LevelSet(floor);
    }

    /// <summary>The five floors of the run that starts at floor <paramref name="index"/>; they must lie within the table.</summary>
    public LevelData[] GetChallengeRange(int index)
    {
        var run = new LevelData[CHALLENGE_RUN];
        for (var i = 0; i < CHALLENGE_RUN; i++)
        {
            run[i] = _challenges[index + i];
        }

        return run;
    }

    /// <summary>
    /// The gold scale at stage <paramref name="level"/>: row 0's "Gold" times that stage's "incpow"
    /// (row 0's "Gold" alone at stage 0 or below). A stage past the table counts as the last one,
    /// since after the last clear the best stage points one past it.
    /// </summary>
    public BigInt GetCurrentGold(int level)
    {
        if (_levels.Count == 0)
        {
            return default;
        }

        var gold = new BigInt(_levels[0].rewardGold);
        if (level <= 0)
        {
            return gold;
        }

        return gold * _levels[Math.Min(level, _levels.Count - 1)].incPow;
    }

    /// <summary>Places the fixed level-0 monster group of tutorial battle <paramref name="level"/>.</summary>
    public void TutoLevel(int level)
    {
        foreach (var p in GetTutoPlacements(level))
        {
            GhostManager.GetInstance?.TutoGener(p.kind, 0, p.lane, p.x);
        }
    }

    /// <summary>The monsters <see cref="TutoLevel"/> places, in placing order; any other level gives one monster.</summary>
    public static IReadOnlyList<TutoPlacement> GetTutoPlacements(int level) => level switch
    {
        1 => TutoGroups.One,
        2 => TutoGroups.Two,
        3 => TutoGroups.Three,
        4 => TutoGroups.Four,
        _ => TutoGroups.Single,
    };

    private static void ReadTable(string table, WaveColumns columns, bool withIncPow, List<LevelData> into)
    {
        if (LevelTables.TryRead(table) is not { } rows)
        {
            return;
        }

        foreach (var row in rows)
        {
            into.Add(ReadRow(row, columns, withIncPow));
        }
    }

    // A wrong-kind cell is logged by the reader and leaves its field at 0; the row itself is kept
    // so that every later stage keeps its index.
    private static LevelData ReadRow(CsvRow row, WaveColumns columns, bool withIncPow)
    {
        var gold = 0;
        var incPow = 0f;
        CSVReader.ToParse(ref gold, row, "Gold");
        if (withIncPow)
        {
            CSVReader.ToParse(ref incPow, row, "incpow");
            if (incPow < 0f)
            {
                // Every reward is a product with this factor; a negative one cannot be paid.
                Log.Error(string.Create(
                    CultureInfo.InvariantCulture,
                    $"table {row.Table} row {row.Row} column incpow: negative factor {incPow} read as 0"));
                incPow = 0f;
            }
        }

        var waves = new List<LevelData.Wave>();
        for (var k = 0; k < columns.Count; k++)
        {
            // The level cell decides: without it the kind has no wave, whatever else the row holds.
            if (!row.TryGetValue(columns.Level[k], out var level) || level is null)
            {
                continue;
            }

            var w = new LevelData.Wave { Monster_Index = k };
            CSVReader.ToParse(ref w.Monster_Level, row, columns.Level[k]);
            CSVReader.ToParse(ref w.Monster_First_Delay, row, columns.Delay[k]);
            CSVReader.ToParse(ref w.Monster_Make_Period, row, columns.Period[k]);
            CSVReader.ToParse(ref w.Monster_Make_Amount, row, columns.Amount[k]);
            CSVReader.ToParse(ref w.Monster_Make_Wave, row, columns.Spawns[k]);
            waves.Add(w);
        }

        return new LevelData(waves, gold, incPow);
    }

    /// <summary>The wave column names of each monster kind, built once per read.</summary>
    private sealed class WaveColumns
    {
        private WaveColumns(int count)
        {
            Count = count;
            Level = Names("M_LV_", count);
            Delay = Names("M_D_", count);
            Period = Names("M_P_", count);
            Amount = Names("M_A_", count);
            Spawns = Names("M_W_", count);
        }

        public int Count { get; }

        public string[] Level { get; }

        public string[] Delay { get; }

        public string[] Period { get; }

        public string[] Amount { get; }

        public string[] Spawns { get; }

        public static WaveColumns For(int kinds) => new(kinds);

        private static string[] Names(string prefix, int count)
        {
            var names = new string[count];
            for (var k = 0; k < count; k++)
            {
                names[k] = prefix + k.ToString(CultureInfo.InvariantCulture);
            }

            return names;
        }
    }
}
