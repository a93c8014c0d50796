/*
 * Feeds monster table text to the manager and checks the kinds it yields. Load puts the table
 * scope in place before Init, because Init reads the table, and hands the scope back so that a
 * test can read the logged errors and dispose it.
 */
using Game.Battle.Flow;
using Support;

namespace Game.Tests.Battle;

public sealed class MonsterDataTests : IDisposable
{
    private const string Header =
        "_mType,_hp,_speed,_attack,_attackSpeed,_distance,_hp_levelBouns,_speed_levelBouns,_attack_levelBouns,IsBoss\n";

    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private MonsterData Load(string text, out TableScope scope)
    {
        scope = new TableScope(new Dictionary<string, string> { ["MonsterData"] = text });
        var data = _game.AddManager<MonsterData>();
        data.Init();
        return data;
    }

    [Fact]
    public void Rows_become_kinds_in_table_order_with_the_misspelt_bonus_columns_and_empty_cells_at_zero()
    {
        // The second row leaves only its speed bonus empty, and the third has a type followed by
        // nine empty cells, so both partly and almost wholly blank rows are covered.
        var data = Load(Header + "0,20,1.0,10,0,0,4,0.002,2,FALSE\n7,80,2,6,5.5,8.5,16,,1.2,TRUE\n3,,,,,,,,,", out var scope);
        using (scope)
        {
            Assert.Empty(scope.Errors);
        }

        Assert.Equal(3, data.stat.Count);
        var boss = data.GetMonsterData(1);
        Assert.Equal(
            (7, 80f, 2f, 6f, 5.5f, 8.5f, 16f, 0f, 1.2f, true),
            (boss._mType, boss._hp, boss._speed, boss._attack, boss._attackSpeed, boss._distance,
             boss._hp_levelBonus, boss._speed_levelBonus, boss._attack_levelBonus, boss.IsBoss));
        Assert.Equal(0.002f, data.GetMonsterData(0)._speed_levelBonus);

        var blank = data.GetMonsterData(2);
        Assert.Equal((3, 0f, 0f, false), (blank._mType, blank._hp, blank._speed, blank.IsBoss));
    }

    [Theory]
    [InlineData("12.5", "TRUE", "_hp")]
    [InlineData("20", "yes", "IsBoss")]
    public void A_wrong_kind_cell_is_logged_with_table_row_and_column_and_later_kinds_keep_their_rows(
        string hp, string isBoss, string column)
    {
        // Only the middle data row is bad. The log calls it row 3 because the header counts as row
        // 1.
        var data = Load(Header + "0,20,1,1,0,0,0,0,0,FALSE\n1," + hp + ",1,1,0,0,0,0,0," + isBoss + "\n2,30,1,1,0,0,0,0,0,FALSE", out var scope);
        using (scope)
        {
            var error = Assert.Single(scope.Errors);
            Assert.StartsWith($"table MonsterData row 3 column {column}:", error, StringComparison.Ordinal);
        }

        Assert.Equal(3, data.stat.Count);
        // Kinds are looked up by position, so dropping the faulty row would shift type 2 to index
        // 1 and break this lookup.
        Assert.Equal(2, data.GetMonsterData(2)._mType);
    }

    [Fact]
    public void A_missing_table_is_logged_and_leaves_no_kinds()
    {
        using var scope = new TableScope(_ => null);
        var data = _game.AddManager<MonsterData>();
        data.Init();

        Assert.Empty(data.stat);
        Assert.Contains(scope.Errors, e => e.Contains("table MonsterData", StringComparison.Ordinal));
    }
}
