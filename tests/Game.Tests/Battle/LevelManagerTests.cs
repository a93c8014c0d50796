/*
 * These tests feed LevelManager small CSV tables in place of the game's data and check the stages,
 * challenge floors, rewards and tutorial placements it makes of them. A test puts its text into
 * _tables and calls Load, which opens a TableScope over them, initialises MonsterData and then
 * LevelManager, and hands the scope back so that logged table errors can be read. The tutorial
 * placements need none of this, as they come from a static method.
 */
using System.Globalization;
using System.Text;
using Game.Battle.Flow;
using Game.Foundation.Core;
using Support;

namespace Game.Tests.Battle;

public sealed class LevelManagerTests : IDisposable
{
    // Four kinds, so the wave columns of kind 4 below are beyond the monster table.
    private const string Monsters =
        "_mType,_hp,IsBoss\n0,20,FALSE\n1,48,FALSE\n2,16,FALSE\n3,28,FALSE";

    private readonly GameFixture _game = new();
    /// <summary>
    /// Table name to CSV text. Only the monster table is filled in beforehand, so a test sets
    /// LevelData before it calls Load.
    /// </summary>
    private readonly Dictionary<string, string> _tables = new() { ["MonsterData"] = Monsters };

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds five columns for each kind: level, first delay, period, amount and number of spawns.
    /// Each name starts with a comma, so the result can be appended straight to a header such as
    /// "Stage,Gold,incpow".
    /// </summary>
    private static string WaveHeader(int kinds)
    {
        var sb = new StringBuilder();
        for (var k = 0; k < kinds; k++)
        {
            sb.Append(CultureInfo.InvariantCulture, $",M_LV_{k},M_D_{k},M_P_{k},M_A_{k},M_W_{k}");
        }

        return sb.ToString();
    }

    /// <summary>
    /// The order matters: the scope has to be open before the managers read their tables, and the
    /// monster kinds must be there before LevelManager decides which wave columns count. The caller
    /// owns the scope and must dispose it.
    /// </summary>
    private LevelManager Load(out TableScope scope)
    {
        // TryAdd keeps a challenge table the test has set and otherwise supplies one with a header
        // and no floors.
        _tables.TryAdd("ChallengeData", "Floor,Gold");
        scope = new TableScope(_tables);
        _game.AddManager<MonsterData>().Init();
        var levels = _game.AddManager<LevelManager>();
        levels.Init();
        return levels;
    }

    [Fact]
    public void A_kind_has_a_wave_only_where_its_level_cell_is_filled()
    {
        _tables["LevelData"] =
            "Stage,Gold,incpow" + WaveHeader(5) + "\n" +
            // kind 0 full; kind 1 level only; kind 3 everything but the level; kind 4 is past the monster table
            "1,500,1,2,1.5,4,3,5,7,,,,,,,,,,,,,2,3,4,6,2,1,1,1\n" +
            "2,0,2.5,,,,,,,,,,,0,0,0,0,0";
        var levels = Load(out var scope);
        using (scope)
        {
            // Blank wave cells and columns for a kind beyond the monster table are both passed
            // over without an error.
            Assert.Empty(scope.Errors);
        }

        var stage = levels.levelDataArray[0];
        Assert.Equal([0, 1], stage.waves.Select(w => w.Monster_Index));
        var w0 = stage.waves[0];
        // The cells 2, 1.5, 4, 3, 5 land in the wave in that order, and the total is 3 monsters *
        // 5 spawns = 15.
        Assert.Equal((2, 1.5f, 4f, 3, 5, 15), (w0.Monster_Level, w0.Monster_First_Delay, w0.Monster_Make_Period,
            w0.Monster_Make_Amount, w0.Monster_Make_Wave, w0.TotalMonster()));
        // Kind 1 has just its level, 7; the blank cells after it read as 0.
        Assert.Equal((7, 0f, 0f, 0, 0), (stage.waves[1].Monster_Level, stage.waves[1].Monster_First_Delay,
            stage.waves[1].Monster_Make_Period, stage.waves[1].Monster_Make_Amount, stage.waves[1].Monster_Make_Wave));
        Assert.Equal((500, 1f), (stage.rewardGold, stage.incPow));

        // A zero level is still a level: the wave exists.
        Assert.Equal([2], levels.levelDataArray[1].waves.Select(w => w.Monster_Index));
    }

    /// <summary>
    /// With the table below, level 1 pays 500 * 2.5 = 1250 and level 2 pays 500 * 3 = 1500. Level 0
    /// and below pay the plain 500, not 500 * 1.7 = 850.
    /// </summary>
    public static TheoryData<int, int> GoldCases => new()
    {
        { 0, 500 },
        { -3, 500 },
        { 1, 1250 },
        { 2, 1500 },
        // After the last clear the best stage is one past the table; it pays like the last stage.
        { 3, 1500 },
        { 1000, 1500 },
    };

    [Theory]
    [MemberData(nameof(GoldCases))]
    public void Gold_is_row_zeros_gold_times_the_stages_incpow_and_clamps_to_the_table(int level, int expected)
    {
        // The gold of 999 and 7 in the later rows is there to show that it isn't used.
        _tables["LevelData"] = "Stage,Gold,incpow\n1,500,1.7\n2,999,2.5\n3,7,3";
        var levels = Load(out var scope);
        scope.Dispose();

        Assert.Equal(new BigInt(expected), levels.GetCurrentGold(level));
    }

    [Fact]
    public void A_bad_factor_or_an_empty_stage_table_never_breaks_a_reward()
    {
        _tables["LevelData"] = "Stage,Gold,incpow\n1,500,1\n2,0,-2\n3,0,x";
        var levels = Load(out var scope);
        using (scope)
        {
            Assert.Equal(2, scope.Errors.Count);
            // Row numbers count the header as row 1, so the second stage is row 3.
            Assert.Contains(scope.Errors, e => e.StartsWith("table LevelData row 3 column incpow:", StringComparison.Ordinal));
            Assert.Contains(scope.Errors, e => e.StartsWith("table LevelData row 4 column incpow:", StringComparison.Ordinal));
        }

        // Both a negative factor and an unreadable one end in the default amount, not in a
        // negative reward or an exception.
        Assert.Equal(default, levels.GetCurrentGold(1));
        Assert.Equal(default, levels.GetCurrentGold(2));

        // A header alone gives no stages, so there is no row zero to take the gold from and no
        // last stage to clamp to.
        _tables["LevelData"] = "Stage,Gold,incpow";
        levels = Load(out scope);
        scope.Dispose();
        Assert.Equal(default, levels.GetCurrentGold(5));
    }

    [Fact]
    public void Wrong_kind_wave_cells_are_logged_with_table_row_and_column_and_the_stage_keeps_its_place()
    {
        // The second stage has 1.5 as both level and amount, which must be whole numbers. Delay
        // and period may have fractions, so they raise no error.
        _tables["LevelData"] = "Stage,Gold,incpow" + WaveHeader(1) + "\n1,500,1,0,2,4,1,5\n2,0,2,1.5,2,4,1.5,5\n3,0,3,2,2,4,1,5";
        var levels = Load(out var scope);
        using (scope)
        {
            // Cuts each message at its first colon, so the place is compared and the wording after
            // it is free to change.
            Assert.Equal(
                ["table LevelData row 3 column M_LV_0:", "table LevelData row 3 column M_A_0:"],
                scope.Errors.Select(e => e[..e.IndexOf(':', StringComparison.Ordinal)] + ":"));
        }

        // The faulty stage stays in the list. Dropping it would move the third stage to index 1
        // and shift every later one.
        Assert.Equal(3, levels.levelDataArray.Count);
        Assert.Equal(2, levels.levelDataArray[2].waves[0].Monster_Level);
    }

    [Fact]
    public void Missing_monster_kinds_or_tables_are_logged_and_start_up_goes_on()
    {
        // Every table lookup gives null and no MonsterData manager is added, so Init meets all
        // three gaps at once and must still return with empty lists.
        using var scope = new TableScope(_ => null);
        var levels = _game.AddManager<LevelManager>();
        levels.Init();

        Assert.Empty(levels.levelDataArray);
        Assert.Empty(levels.challengeDataArray);
        Assert.Contains(scope.Errors, e => e.Contains("no monster kinds", StringComparison.Ordinal));
        Assert.Contains(scope.Errors, e => e.Contains("table LevelData", StringComparison.Ordinal));
        Assert.Contains(scope.Errors, e => e.Contains("table ChallengeData", StringComparison.Ordinal));
    }

    [Fact]
    public void Challenge_floors_come_in_runs_of_five_with_no_incpow()
    {
        var sb = new StringBuilder("Floor,Gold,incpow" + WaveHeader(1));
        // 23 floors make four full runs of five and three left over, which is what the division at
        // the end checks.
        for (var f = 0; f < 23; f++)
        {
            // Gold is unused on floors, so it serves here as the floor's marker.
            sb.Append(CultureInfo.InvariantCulture, $"\n{f + 1},{f},9,0,2,4,1,5");
        }

        _tables["LevelData"] = "Stage,Gold,incpow\n1,500,1";
        _tables["ChallengeData"] = sb.ToString();
        var levels = Load(out var scope);
        scope.Dispose();

        Assert.Equal(23, levels.challengeDataArray.Count);
        // Every row has 9 in the incpow column, yet floors keep 0.
        Assert.Equal(0f, levels.challengeDataArray[3].incPow);
        // The argument is the index of the run's first floor, not the number of the run.
        Assert.Equal([15, 16, 17, 18, 19], levels.GetChallengeRange(15).Select(d => d.rewardGold));
        Assert.Equal(4, levels.challengeDataArray.Count / LevelManager.CHALLENGE_RUN);
    }

    /// <summary>
    /// Pairs a tutorial level with its expected groups as kind, lane and x. The order in each array
    /// is part of the expectation.
    /// </summary>
    public static TheoryData<int, TutoPlacement[]> Placements()
    {
        static TutoPlacement K0(int lane, float x) => new(0, lane, x);
        var rows = new List<TutoPlacement>();
        for (var lane = 0; lane < 4; lane++)
        {
            for (var i = 0; i < 4; i++)
            {
                // Groups stand 2 apart, and each lane starts 1 further left than the one before:
                // lane 0 has 2, 4, 6, 8 and lane 3 has -1, 1, 3, 5.
                rows.Add(K0(lane, 2 - lane + (2 * i)));
            }
        }

        var steps = new List<TutoPlacement>();
        for (var i = 0; i < 8; i++)
        {
            // Lane 1 runs from 1.6 to 7.2 in steps of 0.8; the loop after it fills lane 2 from
            // -1.5 to 4.1, so all of lane 1 is listed first.
            steps.Add(K0(1, 1.6f + (0.8f * i)));
        }

        for (var i = 0; i < 8; i++)
        {
            steps.Add(K0(2, -1.5f + (0.8f * i)));
        }

        // Levels 0, 7 and -1 share this one group, so a level outside 1 to 4 falls back to it.
        TutoPlacement[] single = [K0(0, 7f)];
        return new()
        {
            { 0, single },
            { 7, single },
            { -1, single },
            { 1, [K0(0, 6f), K0(0, 7f)] },
            { 2, [.. rows] },
            {
                3,
                [
                    K0(0, 0.7f), K0(0, 2.5f), K0(0, 4.3f), K0(0, 6.1f), new(1, 0, 7.8f),
                    K0(1, 2.5f), K0(1, 4.3f), K0(1, 6.1f), new(1, 1, 7.8f),
                    K0(2, 4.3f), K0(2, 6.1f), new(1, 2, 7.8f),
                    K0(3, 6.1f), new(1, 3, 7.8f),
                ]
            },
            { 4, [.. steps] },
        };
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void Tutorial_groups_are_placed_in_the_listed_order(int level, TutoPlacement[] expected)
    {
        var actual = LevelManager.GetTutoPlacements(level);

        // Checked before the loop, which would otherwise miss extra groups or index past the end.
        Assert.Equal(expected.Length, actual.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal((expected[i].kind, expected[i].lane), (actual[i].kind, actual[i].lane));
            // Compared to four decimals, since positions built from steps such as 0.8 can differ
            // in their last float digits.
            Assert.Equal(expected[i].x, actual[i].x, 4);
        }
    }
}
