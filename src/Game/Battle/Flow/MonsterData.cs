using Game.Foundation.Core;

namespace Game.Battle.Flow;

/// <summary>The stat row of every monster kind; the kind is the row's index in the table.</summary>
public sealed class MonsterData : SingleTon<MonsterData>
{
    public const string TABLE = "MonsterData";

    /// <summary>Boss kinds map onto the three boss objects as kind - 4.</summary>
    public const int FIRST_BOSS_KIND = 4;

    public const int LAST_BOSS_KIND = 6;

    /// <summary>The minion the summoner boss calls up.</summary>
    public const int MINION_KIND = 7;

    public const int BOMB_MONSTER_KIND = 8;

    private readonly List<MonsterStat> _stat = [];

    /// <summary>Stat rows in table order: index = monster kind.</summary>
    public IReadOnlyList<MonsterStat> stat => _stat;

    /// <summary>Start-up step 6: reads the monster table, before <see cref="LevelManager.Init"/> needs its kinds.</summary>
    public void Init()
    {
        _stat.Clear();
        if (LevelTables.TryRead(TABLE) is not { } rows)
        {
            return;
        }

        foreach (var row in rows)
        {
            _stat.Add(ReadRow(row));
        }
    }

    /// <summary>A copy of the stat row of kind <paramref name="index"/>, which must lie within the table.</summary>
    public MonsterStat GetMonsterData(int index) => _stat[index];

    // A wrong-kind cell is logged by the reader and leaves its field at 0. The row is kept either
    // way: dropping it would shift every later kind onto the wrong stats.
    private static MonsterStat ReadRow(CsvRow row)
    {
        var s = default(MonsterStat);
        var hp = 0;
        CSVReader.ToParse(ref s._mType, row, "_mType");
        CSVReader.ToParse(ref hp, row, "_hp");
        s._hp = hp;
        CSVReader.ToParse(ref s._speed, row, "_speed");
        CSVReader.ToParse(ref s._attack, row, "_attack");
        CSVReader.ToParse(ref s._attackSpeed, row, "_attackSpeed");
        CSVReader.ToParse(ref s._distance, row, "_distance");
        // The table spells these columns "Bouns".
        CSVReader.ToParse(ref s._hp_levelBonus, row, "_hp_levelBouns");
        CSVReader.ToParse(ref s._speed_levelBonus, row, "_speed_levelBouns");
        CSVReader.ToParse(ref s._attack_levelBonus, row, "_attack_levelBouns");
        CSVReader.ToParse(ref s.IsBoss, row, "IsBoss");
        return s;
    }
}
