/*
 * Checks the numbers behind ally skills without starting a battle or a harness. Row builds one set
 * of round figures, FriendClass.Create makes the skill for a kind, and SetStat must be called on
 * it before its getters give figures for that level and grade. Separate tests cover the push wave,
 * the factory's range, upgrade prices and the filling of description texts.
 */
using Game.Loadout.Friends;

namespace Game.Tests.Loadout;

public class FriendSkillTests
{
    // One row for every kind: amount 10 + 2/level capped at 20, cool-down 10 - 1/level floored at 4,
    // duration 5 + 1/level capped at 8, attack 3 + 0.5/level every 2 s; bonuses 2 and 0.5.
    private static FriendData Row(int kind, int level, int grade) => new()
    {
        m_type = kind,
        m_fSkDef = 10f,
        m_fSkInc = 2f,
        m_fSkMax = 20f,
        m_fAtkDef = 3f,
        m_fAtkInc = 0.5f,
        m_advanceAmount1 = 2f,
        m_advanceAmount2 = 0.5f,
        m_coolDown = 10f,
        m_coolDownLevelAmount = 1f,
        m_fMinimum_Time = 4f,
        m_duration = 5f,
        m_durationLevelAmount = 1f,
        m_fMaxDuration = 8f,
        m_fAttackSeconds = 2f,
        m_frinedLevel = level,
        m_grade = grade,
    };

    /// <summary>
    /// Level 8 without a grade shows the limits: cool-down 10 - 8 = 2 is raised to 4, amount 10 +
    /// 16 = 26 is cut to 20, duration 13 is cut to 8, and attack 3 + 4 = 7 has no cap. The grade
    /// comes after them and may pass them: SINGLE at grade 1 goes to 4 - 2 = 2, LINE at grade 1
    /// doubles 20 to 40, and BULLETSIZE at grade 2 lasts 8 + 0.5 = 8.5.
    /// </summary>
    public static TheoryData<FriendType, int, int, float, float, float, float, float> Figures => new()
    {
        // kind, grade, level: cool-down, amount, duration, attack, attack period
        { FriendType.SINGLE, 0, 0, 10f, 10f, 5f, 3f, 2f },
        { FriendType.SINGLE, 0, 8, 4f, 20f, 8f, 7f, 2f },
        { FriendType.SINGLE, 1, 8, 2f, 20f, 8f, 7f, 2f },
        { FriendType.LINE, 1, 10, 4f, 40f, 8f, 8f, 2f },
        { FriendType.LINE, 2, 0, 10f, 10f, 5f, 3f, 2.5f },
        { FriendType.MULTI, 1, 0, 10f, 12f, 5f, 3f, 2f },
        { FriendType.MULTI, 2, 0, 10f, 10f, 5f, 3f, 2f },
        { FriendType.BULLETSIZE, 1, 0, 10f, 12f, 5f, 3f, 2f },
        { FriendType.BULLETSIZE, 2, 5, 5f, 20f, 8.5f, 5.5f, 2f },
        { FriendType.GOLD, 1, 1, 9f, 14f, 6f, 3.5f, 2f },
        { FriendType.SLOW, 1, 0, 10f, 12f, 5f, 3f, 2f },
        { FriendType.CRI, 1, 0, 10f, 10f, 5f, 3f, 2f },
        { FriendType.CRI, 2, 0, 10f, 10.5f, 5f, 3f, 2f },
        { FriendType.USEFREE, 1, 0, 10f, 10f, 7f, 3f, 2f },
        { FriendType.USEFREE, 2, 0, 9.5f, 10f, 5f, 3f, 2f },
        { FriendType.BULLETUTIL, 2, 0, 10f, 10f, 5.5f, 3f, 2f },
        { FriendType.RESTORE, 1, 0, 10f, 12f, 5f, 3f, 2f },
        { FriendType.RESTORE, 2, 6, 3.5f, 20f, 8f, 6f, 2f },
        { FriendType.NINJA, 1, 0, 10f, 12f, 5f, 3f, 2f },
        { FriendType.NINJA, 2, 0, 10f, 10f, 5.5f, 3f, 2f },
    };

    [Theory]
    [MemberData(nameof(Figures))]
    public void Figures_follow_level_floors_caps_and_then_the_grade(FriendType kind, int grade, int level, float cool, float amount, float duration, float attack, float period)
    {
        var skill = FriendClass.Create((int)kind);
        skill.SetStat(Row((int)kind, level, grade));

        Assert.Equal(cool, skill.GetCoolTime(), 3);
        Assert.Equal(amount, skill.GetSkillAmount(), 3);
        Assert.Equal(duration, skill.GetDuration(), 3);
        Assert.Equal(attack, skill.GetAttack(), 3);
        Assert.Equal(period, skill.GetAttackSpeed(), 3);
        // SetStat must leave the skill uncharged and not running.
        Assert.Equal(0f, skill.m_interval);
        Assert.False(skill.IsComplete);
        // These four kinds fire by themselves when charged; the others wait for their button.
        Assert.Equal(kind is FriendType.MULTI or FriendType.INFI or FriendType.FIRE or FriendType.GOLD, skill._IsAuto);
    }

    [Theory]
    [InlineData(0, 10f, 0f)]
    [InlineData(1, 2f, 0f)]
    [InlineData(2, 10f, 1.5f)]
    public void The_push_wave_takes_its_distance_and_damage_from_the_grade(int grade, float distance, float damage)
    {
        // The cast is needed because Distance and Damage belong to the push wave's own class. At
        // grade 1 the distance equals the first bonus, 2, in place of the amount of 10; at grade 2
        // the damage equals attack 3 times the second bonus 0.5.
        var back = (FBack)FriendClass.Create((int)FriendType.BACK);
        back.SetStat(Row((int)FriendType.BACK, 0, grade));

        Assert.Equal(distance, back.Distance);
        Assert.Equal(damage, back.Damage);
    }

    /// <summary>
    /// -1 and 14 lie just outside the valid range on either side, 99 far beyond it.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(14)]
    [InlineData(99)]
    public void The_factory_refuses_a_kind_outside_the_fourteen(int kind)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => FriendClass.Create(kind));
        Assert.Contains("0 to 13", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_screens_gold_figures_never_roll_for_the_bonus_gem()
    {
        var gold = (FGold)FriendClass.Create((int)FriendType.GOLD);
        var row = Row((int)FriendType.GOLD, 0, 2);
        // A chance of 1 would make a roll succeed every time, so a pending gem could not be missed
        // by luck; false means no roll was made.
        row.m_advanceAmount2 = 1f;
        gold.SetStat(row);

        Assert.False(gold.BonusGemPending);
    }

    [Theory]
    [InlineData(0, "100")]
    [InlineData(1, "150")]
    [InlineData(5, "350")]
    public void The_price_is_the_start_plus_one_step_per_level(int level, string price)
    {
        // Two ways to the same level must agree: setting it before Init, as when loading, and
        // climbing with LevelUP after Init. The fraction of the start price is dropped, not
        // rounded: 100.9 + 5 * 50 gives 350.
        var set = new FriendData { m_fUpgradeGold = 100.9f, m_fUpgradeGoldLevelAmount = 50, m_frinedLevel = level };
        set.Init();
        var climbed = new FriendData { m_fUpgradeGold = 100.9f, m_fUpgradeGoldLevelAmount = 50 };
        climbed.Init();
        for (var i = 0; i < level; i++)
        {
            climbed.LevelUP();
        }

        Assert.Equal(price, set.GetPrice().ToString());
        Assert.Equal(price, climbed.GetPrice().ToString());
        Assert.Equal(level, climbed.m_frinedLevel);
    }

    /// <summary>
    /// A marker followed by % shows the value times 100 with one decimal; otherwise whole numbers
    /// stand bare and others get two decimals. With no values the text comes back untouched, #nline
    /// included. #amount12 must not be read as #amount1 followed by a 2.
    /// </summary>
    public static TheoryData<string, float[], string> Descriptions => new()
    {
        { "Crit #amount1% up", [0.15f], "Crit <color=#FF7900>15.0%</color> up" },
        { "Hits #amount1 times", [3f], "Hits <color=#FF7900>3</color> times" },
        { "Heals #amount1", [2.5f], "Heals <color=#FF7900>2.50</color>" },
        { "For #amount1 s,#nlineslow #amount2%", [4f, 0.3f], "For <color=#FF7900>4</color> s,\r\nslow <color=#FF7900>30.0%</color>" },
        { "No values#nlinehere", [], "No values#nlinehere" },
        { "#amount1 and #amount12", [1f], "<color=#FF7900>1</color> and #amount12" },
    };

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void ParseDesc_fills_markers_in_orange_and_breaks_lines(string template, float[] values, string expected) =>
        Assert.Equal(expected, FriendUIParent.ParseDesc(template, values));
}
