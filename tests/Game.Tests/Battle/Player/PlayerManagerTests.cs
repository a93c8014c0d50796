/*
 * Checks the numbers a PlayerManager keeps in battle: hit points, damages, bomb stocks and the
 * factors that skills add. xUnit builds a new instance of the class for each test, so state
 * written by one test does not reach the next, and Dispose tears the fixture down. Tests set the
 * manager's fields directly to reach a state, call an operation, then read back the fields and
 * what the weapon bar shows. HpView takes the place of the hit point display and records its calls
 * as text, so their order can be compared too.
 */
using Game.Battle.Flow;
using Game.Battle.Player;
using Game.Loadout.Items;
using Support;

namespace Game.Tests.Battle.Player;

public sealed class PlayerManagerTests : IDisposable
{
    /// <summary>
    /// The item values come back as literals in the set-up test: _startMulti as the 2 added to the
    /// bomb stock, _gold 0.25 as the gold bonus of 1.25. Change them together.
    /// </summary>
    private readonly PlayerBattleFixture _f = new(beforeInit: stat =>
        stat._equipHead = new ItemData { _startMulti = 2, _maxFire = 1, _gold = 0.25f, _criPow = 0.5f, _hp = 1f });

    private PlayerManager Pm => _f.Parts.Manager;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The invariant culture keeps a ratio as "0.7" where the machine's culture would write "0,7".
    /// SetHpBar leaves its ratio out of the record, so only the text is compared there.
    /// </summary>
    private sealed class HpView : IPlayerHpView
    {
        public List<string> Calls { get; } = new();

        public void Twinkle(float ratio) => Calls.Add("twinkle " + ratio.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void SetFill(float ratio) => Calls.Add("fill " + ratio.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void SetHpBar(string hp, float ratio) => Calls.Add("text " + hp);
    }

    [Fact]
    public void Set_up_combines_the_player_state_the_items_and_the_upgrades()
    {
        var stat = _f.Stat;
        var data = stat.GetItemData();

        Assert.Equal(data, Pm.g_curData);
        Assert.Equal(stat.InitStartMulti(data), Pm._multiBullet);
        // Spells out the sum behind InitStartMulti: the player's own stock, the item's 2 and the
        // upgrade bonus cut to a whole number. Comparing with InitStartMulti alone would not show
        // a part missing from both sides.
        Assert.Equal(stat._startMulti + 2 + (int)_f.Upgrades.GetBonus("R_M"), Pm._multiBullet);
        Assert.Equal(stat.InitMaxFire(data), Pm._maxFireBullet);
        Assert.Equal((stat.InitNormalDamage(data), stat.InitFireDamage(data)), (Pm._normalDamage, Pm._fireDamage));
        Assert.Equal(stat._criPow + 2.5f, Pm._criPow);
        Assert.Equal(1.25f, Pm._goldBonus);
        Assert.Equal(stat.InitHp(data), Pm._maxHp);
        Assert.Equal(Pm._maxHp, Pm._playerHP);
        Assert.Equal(Pm._multiBullet.ToString(System.Globalization.CultureInfo.InvariantCulture), _f.Parts.WeaponBar._multiBulletTxt!.Text);
    }

    [Fact]
    public void A_new_start_recomputes_the_numbers_but_keeps_the_skill_factors()
    {
        // The first two values must survive Init and the next two must be overwritten by it, so
        // each is set to something that shows which happened.
        Pm._bonusBlt = 2f;
        Pm._bonusUtil = 1f;
        Pm._multiBullet = 0;
        Pm._normalDamage = 1;
        Pm.Init();

        Assert.Equal((2f, 1f), (Pm._bonusBlt, Pm._bonusUtil));
        Assert.Equal(_f.Stat.InitStartMulti(Pm.g_curData), Pm._multiBullet);
        Assert.Equal(_f.Stat.InitNormalDamage(Pm.g_curData), Pm._normalDamage);
    }

    [Fact]
    public void Hit_points_stay_between_zero_and_the_maximum_and_every_fall_to_zero_reports_a_death()
    {
        var deaths = 0;
        Pm.PlayerDie += () => deaths++;
        var view = new HpView();
        Pm.hpView = view;
        // SetMaxHp also fills the hit points and tells the view, which accounts for the first
        // three recorded calls.
        Pm.SetMaxHp(100);

        Pm.HpSend(-30, true);
        Assert.Equal(70, Pm._playerHP);
        Assert.Equal(["twinkle 1", "fill 1", "text 100", "twinkle 0.7", "fill 0.7", "text 70"], view.Calls);

        // 70 + 50 would be 120, so the cap of 100 applies; 100 - 250 then stops at 0 and reports
        // the first death.
        Pm.HpSend(50, false);
        Assert.Equal(100, Pm._playerHP);
        Pm.HpSend(-250, false);
        Assert.Equal((0.0, 1), (Pm._playerHP, deaths));
        // Hit points are already 0 here and the event still fires, so a PlayerDie subscriber can
        // be told more than once before a revive.
        Pm.HpSend(-5, false);
        Assert.Equal((0.0, 2), (Pm._playerHP, deaths));
    }

    [Fact]
    public void Life_steal_and_healing_go_through_the_same_clamp()
    {
        Pm.SetMaxHp(200);
        // From 100 of 200: Restore gives 40 * 0.5 = 20, making 120; FriendRestore takes its share
        // of the maximum, 0.25 * 200 = 50, making 170; a full share then stops at 200.
        Pm.HpSend(-100, false);
        Pm._restoreHp = 0.5f;
        Pm.Restore(40);
        Assert.Equal(120, Pm._playerHP);
        Pm.FriendRestore(0.25f);
        Assert.Equal(170, Pm._playerHP);
        Pm.FriendRestore(1f);
        Assert.Equal(200, Pm._playerHP);
    }

    [Fact]
    public void A_maximum_of_zero_hit_points_shows_an_empty_bar_not_nan()
    {
        var view = new HpView();
        Pm.hpView = view;
        // The ratio would be 0 / 0 here, which is NaN in floating point, so a zero maximum has to
        // be handled before the division.
        Pm.SetMaxHp(0);
        Assert.Equal(["twinkle 0", "fill 0", "text 0"], view.Calls);
    }

    [Fact]
    public void Taking_the_last_special_bomb_works_and_the_next_is_refused_with_a_shaking_button()
    {
        Pm._multiBullet = 1;
        Pm.UseBullet(AttackType.MULTI, out var first);
        Assert.True(first);
        Assert.Equal(0, Pm._multiBullet);
        Assert.Equal("0", _f.Parts.WeaponBar._multiBulletTxt!.Text);
        // Spending the last bomb is a success: the tween of button 1 must stay idle until a call
        // finds the stock already at 0.
        Assert.False(_f.Parts.WeaponBar.tweens[1].IsActive);

        Pm.UseBullet(AttackType.MULTI, out var second);
        Assert.False(second);
        Assert.Equal(0, Pm._multiBullet);
        Assert.True(_f.Parts.WeaponBar.tweens[1].IsActive);
    }

    [Fact]
    public void While_the_free_use_skill_runs_special_bombs_cost_nothing()
    {
        Pm._IsInfiUse = true;
        // With no stock the call would normally be refused, so success proves the flag is looked
        // at first, and the 0 proves nothing was subtracted.
        Pm._fireBullet = 0;
        Pm.UseBullet(AttackType.FIRE, out var use);
        Assert.True(use);
        Assert.Equal(0, Pm._fireBullet);
    }

    /// <summary>
    /// An addition is taken whole or not at all: 4 + 2 passes the cap of 5, so the stock stays 4,
    /// while 3 + 2 lands exactly on it and is accepted. NORMAL has no counter to compare, so only
    /// the flag is checked: true for an increase of 0, false for 1.
    /// </summary>
    [Theory]
    [InlineData(AttackType.FIRE, 4, 5, 2, false, 4)]
    [InlineData(AttackType.FIRE, 3, 5, 2, true, 5)]
    [InlineData(AttackType.INFINITE, 0, 2, 2, true, 2)]
    [InlineData(AttackType.NORMAL, 0, 0, 0, true, 0)]
    [InlineData(AttackType.NORMAL, 0, 0, 1, false, 0)]
    public void Added_bombs_never_pass_the_cap(AttackType type, int stock, int cap, int increase, bool added, int after)
    {
        (Pm._fireBullet, Pm._maxFireBullet, Pm._infiBullet, Pm._maxInfiBullet) = (stock, cap, stock, cap);
        Pm.AddBullet(type, out var isAdd, increase);

        Assert.Equal(added, isAdd);
        if (type != AttackType.NORMAL)
        {
            Assert.Equal(after, type == AttackType.FIRE ? Pm._fireBullet : Pm._infiBullet);
        }
    }

    [Fact]
    public void A_revive_fills_hit_points_and_stocks_again_and_keeps_damages_and_factors()
    {
        Pm.HpSend(-10000, false);
        Pm._multiBullet = Pm._infiBullet = Pm._fireBullet = 0;
        // 77 is a marker: Revive refills hit points and stocks but must not recompute damages as
        // Init does.
        Pm._normalDamage = 77;
        Pm._bonusCri = 0.3f;
        Pm.Revive();

        Assert.Equal(Pm._maxHp, Pm._playerHP);
        Assert.Equal(_f.Stat.InitStartFire(Pm.g_curData), Pm._fireBullet);
        Assert.Equal((77.0, 0.3f), (Pm._normalDamage, Pm._bonusCri));
        // GetCriPercent adds the skill factor when asked, so the kept 0.3 still counts after the
        // revive.
        Assert.Equal(Pm._criPercent + 0.3f, Pm.GetCriPercent());
    }

    [Fact]
    public void A_critical_hit_makes_the_allies_join_once_per_throw_and_only_under_the_skill()
    {
        // The argument identifies a throw. Without the skill flag nothing is recorded; with it,
        // throw 1 is recorded once although reported twice, and throw 2 gets its own entry.
        Pm.TotalAttack(1);
        Assert.Empty(Pm._affectList);
        Pm.m_IsTotalAttack = true;
        Pm.TotalAttack(1);
        Pm.TotalAttack(1);
        Pm.TotalAttack(2);
        Assert.Equal([1, 2], Pm._affectList);
    }

    [Fact]
    public void The_bomb_tutorial_sets_stocks_and_counts_and_shows_them()
    {
        // The three stocks differ from one another, so arguments passed on in the wrong order
        // would show in the tuple below.
        Pm.TutoSet(999, 998, 997, 10, 10, 4, 2);
        Assert.Equal((999, 998, 997, 10f, 10, 4f, 2f), (Pm._multiBullet, Pm._infiBullet, Pm._fireBullet, Pm._multiAmount, Pm._infiAmount, Pm._fireRange, Pm._fireTime));
        Assert.Equal("997", _f.Parts.WeaponBar._fireBulletTxt!.Text);
    }
}
