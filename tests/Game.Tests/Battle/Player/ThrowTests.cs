/*
 * Drives throws and inspects the pooled bombs they put in the air. Manual throws go through Tap,
 * which picks a weapon and then uses the manager's Ready and Shoot; auto throws call the hero's
 * A...Shoot methods with a target. Normal and multi bombs come from bulletList, while piercing and
 * fire bombs have infiList and fireList, so a test must look in the pool that fits the kind.
 * Stocks, amounts and factors are set on the manager before the throw, because they are read when
 * the bombs are launched.
 */
using System.Numerics;
using Game.Battle.Flow;
using Game.Battle.Player;
using Support;

namespace Game.Tests.Battle.Player;

/// <summary>The four kinds thrown by hand and for auto play, their stock, the weapon lock and the clones.</summary>
public sealed class ThrowTests : IDisposable
{
    private readonly PlayerBattleFixture _f = new(bombPool: 12);

    private PlayerManager Pm => _f.Parts.Manager;

    private GPlayer Hero => _f.Parts.Player;

    private BulletManager Bm => _f.Parts.Bullets;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// One press and release of the throw button. The weapon is chosen first, since Shoot throws
    /// whatever kind the hero holds at that moment, and the step lets a frame pass before the test
    /// looks.
    /// </summary>
    private void Tap(AttackType kind)
    {
        Hero.ChangeWeapon((int)kind);
        Pm.Ready();
        Pm.Shoot();
        _f.Step();
    }

    /// <summary>
    /// Bombs are reused from a pool, so an active node is what tells a thrown bomb from a waiting
    /// one. Only bulletList is searched.
    /// </summary>
    private List<GArrow> Flying() => Bm.bulletList.Where(b => b.Node.ActiveSelf).ToList();

    /// <summary>
    /// The factors run from 0.6 to 1 with a gap of 0.4 / (amount + bonus - 1). Three bombs give 0.4
    /// / 2 = 0.2. With a bonus of 1.5 the total is 4.5 and the gap 0.4 / 3.5; the fifth bomb would
    /// reach 1.057 and is held at 1. An amount below 1 still throws one bomb.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, new[] { 0.6f, 0.8f, 1f })]
    [InlineData(3f, 1.5f, new[] { 0.6f, 0.6f + (0.4f / 3.5f), 0.6f + (0.8f / 3.5f), 0.6f + (1.2f / 3.5f), 1f })]
    [InlineData(1f, 0f, new[] { 0.6f })] // one bomb: the flattest line, not 0/0
    [InlineData(0.5f, 0f, new[] { 0.6f })]
    public void A_multi_throw_fans_its_bombs_from_the_flattest_to_the_steepest(float amount, float bonus, float[] spread)
    {
        Pm._multiAmount = amount;
        Pm._bonusUtil = bonus;
        Pm._multiBullet = 5;
        Tap(AttackType.MULTI);

        // Dividing by the common part of the horizontal speed leaves each bomb's spread factor.
        // Sorting makes the comparison independent of pool order.
        var speeds = Flying().Select(b => b.body!.LinearVelocity.X / (0.8f * GPlayer.LaunchSpeed)).OrderBy(v => v).ToArray();
        Assert.Equal(spread.Length, speeds.Length);
        for (var i = 0; i < spread.Length; i++)
        {
            Assert.Equal(spread[i], speeds[i], 3);
        }

        // The whole fan costs a single unit of stock, however many bombs it has.
        Assert.Equal(4, Pm._multiBullet);
        Assert.All(Flying(), b => Assert.Equal((float)Pm._multiDamage, b._damage));
    }

    [Fact]
    public void A_special_kind_with_no_stock_throws_one_normal_bomb_and_shakes_its_button()
    {
        Pm._multiBullet = 0;
        Tap(AttackType.MULTI);

        // Single rules out a fan, and the damage shows that the bomb is a normal one.
        var thrown = Assert.Single(Flying());
        Assert.Equal((float)Pm._normalDamage, thrown._damage);
        Assert.True(_f.Parts.WeaponBar.tweens[1].IsActive);
    }

    /// <summary>
    /// Unlike a manual throw, an auto throw does not fall back to a normal bomb when the stock is
    /// 0. All three pools are searched so that a bomb of another kind would be noticed.
    /// </summary>
    [Theory]
    [InlineData(AttackType.MULTI)]
    [InlineData(AttackType.INFINITE)]
    [InlineData(AttackType.FIRE)]
    public void An_auto_special_throw_with_no_stock_throws_nothing(AttackType kind)
    {
        Pm._multiBullet = Pm._infiBullet = Pm._fireBullet = 0;
        var target = new Vector2(8f, -2f);
        Action throwIt = kind switch
        {
            AttackType.MULTI => () => Hero.AMultiShoot(target),
            AttackType.INFINITE => () => Hero.AInfiniteShoot(target),
            _ => () => Hero.AFireShoot(target),
        };
        throwIt();

        Assert.Empty(Flying());
        Assert.DoesNotContain(Bm.infiList, b => b.Node.ActiveSelf);
        Assert.DoesNotContain(Bm.fireList, b => b.Node.ActiveSelf);
    }

    [Fact]
    public void While_the_weapons_are_locked_the_toggles_change_nothing_and_every_throw_is_normal()
    {
        // Picking FIRE first gives the lock a choice to undo; otherwise NORMAL would prove
        // nothing.
        Hero.ChangeWeapon((int)AttackType.FIRE);
        Hero.LockWeapon(true);
        Assert.True(Hero.LockWeapon());
        Assert.Equal(AttackType.NORMAL, Hero._attackType);
        var fires = Pm._fireBullet;

        // Tap asks for FIRE again, which the lock ignores, so a normal bomb flies and the fire
        // stock stays as it was.
        Tap(AttackType.FIRE);
        Assert.Single(Flying());
        Assert.Equal(fires, Pm._fireBullet);

        // Unlocking does not bring the earlier choice back: the hero stays on NORMAL until a
        // weapon is picked again.
        Hero.LockWeapon(false);
        Assert.Equal(AttackType.NORMAL, Hero._attackType);
        Hero.ChangeWeapon((int)AttackType.FIRE);
        Assert.Equal(AttackType.FIRE, Hero._attackType);
    }

    [Fact]
    public void Piercing_and_fire_bombs_carry_their_counts_and_damage()
    {
        // The same bonus is used in two ways: the piercing count is cut to a whole number, 2 + 1.7
        // = 3.7 giving 3, while the fire range keeps its fraction, 1.5 + 1.7 = 3.2. The life time
        // takes no bonus, and _bonusAtk doubles both damages.
        Pm._infiAmount = 2;
        Pm._bonusUtil = 1.7f;
        Pm._fireRange = 1.5f;
        Pm._fireTime = 4f;
        Pm._bonusAtk = 2f;
        Tap(AttackType.INFINITE);
        Tap(AttackType.FIRE);

        // The first throw from a pool takes element 1, not element 0.
        var infi = Bm.infiList[1];
        Assert.Equal(3, infi.maxAttack);
        Assert.Equal((float)(Pm._infiDamage * 2), infi._damage);
        var fire = Bm.fireList[1];
        Assert.Equal((4f, 1.5f + 1.7f), (fire._lifeTime, fire._range));
        Assert.Equal((float)(Pm._fireDamage * 2), fire._damage);
    }

    [Fact]
    public void Bombs_grow_to_the_bomb_size_factor()
    {
        Pm._bonusBlt = 1.5f;
        Tap(AttackType.NORMAL);
        var bomb = Bm.bulletList[1];
        // Growth takes time: after one step the bomb is still near its normal size, and it reaches
        // 1.5 only within the next 20 steps.
        Assert.Equal(Vector2.One, bomb.Transform.LocalScale, new Vec2Tolerance(0.2f));
        _f.Step(20);
        Assert.Equal(new Vector2(1.5f), bomb.Transform.LocalScale, new Vec2Tolerance(1e-3f));
    }

    [Fact]
    public void With_two_clones_one_fire_throw_uses_one_stock_and_puts_three_fire_bombs_in_the_air()
    {
        Hero.ActiveDummy(2);
        Pm._fireBullet = 1;
        Pm._bonusBlt = 2f;
        Tap(AttackType.FIRE);

        // The clones throw along with the hero but take nothing from the stock, so a stock of 1 is
        // enough for three bombs.
        Assert.Equal(0, Pm._fireBullet);
        Assert.Equal(3, Bm.fireList.Count(b => b.Node.ActiveSelf));

        // Only the player's fire bomb grows.
        _f.Step(20);
        Assert.Equal([1f, 1f, 2f], Bm.fireList.Select(b => MathF.Round(b.Transform.LocalScale.X, 3)).OrderBy(x => x));
        // Sorted heights more than 1 apart show that no two bombs share a lane.
        var starts = Bm.fireList.Select(b => b.Transform.Position.Y).OrderBy(y => y).ToArray();
        Assert.True(starts[0] < starts[1] - 1f && starts[1] < starts[2] - 1f, "one bomb from each of three lanes");
    }

    [Fact]
    public void Clones_throw_piercing_bombs_with_normal_damage()
    {
        // The two damages differ, so the sorted pair tells the bombs apart: 3 from the clone, 9
        // from the hero.
        Hero.ActiveDummy(1);
        Pm._normalDamage = 3;
        Pm._infiDamage = 9;
        Tap(AttackType.INFINITE);

        Assert.Equal([3f, 9f], Bm.infiList.Where(b => b.Node.ActiveSelf).Select(b => b._damage).OrderBy(d => d));
    }

    [Fact]
    public void More_clones_asked_for_than_exist_shows_the_ones_there_are()
    {
        Hero.ActiveDummy(5);
        Assert.All(_f.Parts.Clones, c => Assert.True(c.Node.ActiveSelf));
        Tap(AttackType.NORMAL);
        // One bomb for the hero and one for each clone, counted from the fixture so that the
        // number of clones may change.
        Assert.Equal(1 + _f.Parts.Clones.Count, Flying().Count);

        Hero.DeActiveDummy();
        Assert.All(_f.Parts.Clones, c => Assert.False(c.Node.ActiveSelf));
    }

    /// <summary>
    /// The apex rises by 1 for each 5 units of x between 4 and 14: x = 9 gives 3 + 5 / 5 = 4.
    /// Nearer and farther targets are held at 3 and 5.
    /// </summary>
    [Theory]
    [InlineData(4f, 3f)]
    [InlineData(9f, 4f)]
    [InlineData(14f, 5f)]
    [InlineData(30f, 5f)]
    [InlineData(-5f, 3f)]
    public void The_auto_apex_rises_with_the_distance_of_the_target(float x, float apex) =>
        Assert.Equal(apex, Hero.GetHeight(new Vector2(x, 0f)), 4);

    [Fact]
    public void An_auto_bomb_flies_through_its_target_with_its_apex_and_goes_on()
    {
        var target = new Vector2(6f, -2f);
        var hit = _f.Target(target, new Vector2(0.3f, 0.3f));
        Hero.ANormalShoot(target);
        var bomb = Bm.bulletList[1];
        var top = float.MinValue;
        // The loop ends when the bomb is switched off, or after 200 steps if it never is.
        for (var i = 0; i < 200 && bomb.Node.ActiveSelf; i++)
        {
            _f.Step();
            top = MathF.Max(top, bomb.Transform.Position.Y);
        }

        // Height is sampled once per step and can miss the exact peak, hence only one decimal.
        Assert.Equal(Hero.GetHeight(target), top, 1);
        Assert.Contains(("Hit", (object?)(float)Pm._normalDamage), hit.Got);
    }

    [Theory]
    [InlineData(5f, 0f, 3f)]  // apex below the start
    [InlineData(0f, 4f, 2f)]  // apex below the target
    public void An_auto_apex_too_low_is_raised_so_the_path_still_reaches_the_target(float startY, float targetY, float apex)
    {
        var bomb = Bm.bulletList[0];
        // Shoot is called on the bomb itself, past the hero and manager, so the test has to switch
        // the node on.
        bomb.Node.SetActive(true);
        var start = new Vector2(-3f, startY);
        var end = new Vector2(5f, targetY);
        bomb.Shoot(start, end, apex);

        // No arc can peak below one of its own ends, so finite numbers mean the apex was lifted
        // before the flight was worked out.
        Assert.True(float.IsFinite(bomb.tx) && float.IsFinite(bomb.ty) && float.IsFinite(bomb.dat));
        var e = bomb.dat;
        // Recomputes the position after dat seconds from the launch speeds and gravity, as start +
        // v * t - g * t * t / 2 in height, and expects the target there.
        var at = new Vector2(start.X + (bomb.tx * e), start.Y + (bomb.ty * e) - (0.5f * bomb.g * e * e));
        Assert.True(Vector2.Distance(end, at) < 0.05f, $"path at {at}, target {end}");
    }

    /// <summary>
    /// 3 + 1.5 gives four bombs here, where a manual fan with the same numbers throws five.
    /// </summary>
    [Fact]
    public void An_auto_multi_throw_uses_whole_bonus_bombs_only()
    {
        Pm._multiAmount = 3;
        Pm._bonusUtil = 1.5f;
        Pm._multiBullet = 1;
        Hero.AMultiShoot(new Vector2(6f, 0f));
        Assert.Equal(4, Flying().Count);
        Assert.Equal(0, Pm._multiBullet);
    }

    private sealed class Vec2Tolerance(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal, so their hashes must match too; a constant
        /// is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
