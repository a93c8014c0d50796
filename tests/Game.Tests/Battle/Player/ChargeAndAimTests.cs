/*
 * Covers the way from a held button to a flying bomb. Ready starts the charge, each step moves the
 * gauge by 0.02 s, and Shoot turns the gauge into launch power and empties it. The aiming dots are
 * checked against the real flight, and the charge lock, auto play and the on-screen button are
 * checked as ways to change or enter that path.
 */
using System.Numerics;
using Game.Battle.Flow;
using Game.Battle.Player;
using Support;

namespace Game.Tests.Battle.Player;

public sealed class ChargeAndAimTests : IDisposable
{
    private readonly PlayerBattleFixture _f = new();

    private PlayerManager Pm => _f.Parts.Manager;

    private GPlayer Hero => _f.Parts.Player;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// At 0.02 s a frame, 30 frames give 0.60. The gauge is held to 1.21 when it passes the top at
    /// frame 61, and nine frames down from there give 1.03.
    /// </summary>
    [Theory]
    [InlineData(30, 0.60f)]  // filling
    [InlineData(70, 1.03f)]  // passed the top at frame 61, now emptying
    [InlineData(123, 0.03f)] // passed below 0 at frame 122, filling again
    [InlineData(125, 0.07f)]
    public void Holding_the_button_swings_the_charge_between_empty_and_full(int frames, float expected)
    {
        // Not a multiple of the frame, so the turn is on one frame only.
        Hero.maxTouchTime = 1.21f;
        Pm.Ready();
        _f.Step(frames);

        Assert.Equal(expected, Hero.pressTime, 3);
        Assert.Equal(Hero.pressTime, Hero.touchTime);
        Assert.Equal(expected / 1.21f, Hero._gage, 3);
        _f.Step();
        Assert.Equal(Hero.pressTime / Hero.maxTouchTime, Hero._gageBar!.FillAmount, 5);
    }

    /// <summary>
    /// Power is 0.8 plus 1.5 times the filled share. 30 frames fill 0.6 / 1.21, about 0.496, for a
    /// power near 1.54; an empty gauge still throws at 0.8.
    /// </summary>
    [Theory]
    [InlineData(0, 0.8f)]
    [InlineData(30, 0.8f + (1.5f * 0.6f / 1.21f))]
    [InlineData(70, 0.8f + (1.5f * 1.03f / 1.21f))]
    public void The_throw_leaves_at_the_power_of_the_gauge_at_release(int frames, float power)
    {
        Hero.maxTouchTime = 1.21f;
        Pm.Ready();
        _f.Step(frames);
        Pm.Shoot();
        _f.Step();

        var bomb = _f.Parts.Bullets.bulletList[1];
        Assert.True(bomb.Node.ActiveSelf);
        // Gravity changes only the vertical speed, so the horizontal one still shows the launch
        // power after a step.
        Assert.Equal(power * GPlayer.LaunchSpeed, bomb.body!.LinearVelocity.X, 3);
        Assert.Equal((0f, 0f, 0f), (Hero.pressTime, Hero.touchTime, Hero._gage));
        Assert.False(Hero._line!.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(25)]
    [InlineData(55)]
    public void A_manual_bomb_flies_through_every_aiming_dot(int chargeFrames)
    {
        Pm.Ready();
        _f.Step(chargeFrames);
        Assert.True(Hero._line!.Node.ActiveInHierarchy);
        // The positions are copied before the shot, because shooting empties the gauge and hides
        // the line.
        var dots = Hero._line.dots.Select(d => d.Position).ToArray();

        Pm.Shoot();
        var bomb = _f.Parts.Bullets.bulletList[1];
        Assert.Equal(dots[0], bomb.Transform.Position);

        // A dot every 0.08 s of flight: every fourth physics step.
        for (var i = 1; i < dots.Length; i++)
        {
            var before = _f.PhysicsSteps;
            _f.Step(4);
            // Guards the timing that the test rests on: if a frame ran no physics step or two, the
            // dots and the bomb would be compared at different times.
            Assert.Equal(4, _f.PhysicsSteps - before);
            var at = bomb.Transform.Position;
            Assert.True(Vector2.Distance(dots[i], at) < 1e-3f, $"dot {i} at {dots[i]}, bomb at {at}");
        }
    }

    [Fact]
    public void A_target_on_the_arc_is_hit_where_the_dots_said()
    {
        Pm.Ready();
        _f.Step(40);
        // Dot 9 stands for 9 x 0.08 = 0.72 s, or 36 steps, so 40 steps are enough to reach it.
        var dot = Hero._line!.dots[9].Position;
        var target = _f.Target(dot, new Vector2(0.2f, 0.2f));
        // The second target shares the x but sits 1.5 higher, so a bomb off the arc would show.
        var decoy = _f.Target(dot + new Vector2(0f, 1.5f), new Vector2(0.2f, 0.2f), name: "Above");
        Pm.Shoot();
        _f.Step(40);

        Assert.Equal(["PlayEffect", "SetEntity", "Hit"], target.Got.Select(m => m.Name));
        Assert.Empty(decoy.Got);
    }

    [Fact]
    public void Under_the_charge_lock_a_press_and_release_still_throws_from_an_empty_gauge()
    {
        // The lock freezes the gauge at 0 but not the throw, which leaves at the minimum power of
        // 0.8.
        Pm.SetAttack(true);
        Pm.Ready();
        _f.Step(20);
        Assert.Equal(0f, Hero.pressTime);
        Pm.Shoot();
        _f.Step();

        Assert.Equal(0.8f * GPlayer.LaunchSpeed, _f.Parts.Bullets.bulletList[1].body!.LinearVelocity.X, 3);
    }

    [Fact]
    public void Under_auto_play_the_button_does_nothing_and_the_gauge_stays()
    {
        Pm.AutoAttack(true);
        Pm.Ready();
        _f.Step(20);
        Pm.Shoot();
        _f.Step();

        Assert.Equal(0f, Hero.pressTime);
        // The throw id still at 0 proves that no throw was made, not only that no bomb is visible.
        Assert.Equal(0, Hero._entity);
        Assert.DoesNotContain(_f.Parts.Bullets.bulletList, b => b.Node.ActiveSelf);
    }

    [Fact]
    public void Auto_play_switched_on_mid_charge_drops_the_held_button()
    {
        Pm.Ready();
        _f.Step(20);
        Pm.AutoAttack(true);
        // Auto play must clear the press as well as the gauge; otherwise the later Shoot would
        // count as the release of an old charge.
        Assert.False(Pm.IsClickPressed);
        Assert.Equal(0f, Hero.pressTime);
        Assert.False(Hero._line!.Node.ActiveSelf);

        // Handing the button back does not throw the old charge.
        Pm.AutoAttack(false);
        Pm.Shoot();
        _f.Step();
        Assert.Equal(0, Hero._entity);
    }

    [Fact]
    public void The_attack_button_on_screen_charges_while_held_and_throws_on_release()
    {
        var centre = _f.Parts.AttackButton.RectTransform.CanvasRect;
        var at = new Vector2(centre.X + (centre.Width / 2f), centre.Y + (centre.Height / 2f));
        var input = _f.Game.Host.Input;
        input.Press(at);
        // Ten frames make about 0.2 s of charge, so the bound of 0.15 leaves room for a frame or
        // two lost to input.
        _f.Step(10);
        Assert.True(Pm.IsClickPressed);
        Assert.True(Hero.pressTime > 0.15f);
        input.Release(at);
        _f.Step();

        Assert.False(Pm.IsClickPressed);
        Assert.Equal(1, Hero._entity);
        Assert.True(_f.Parts.Bullets.bulletList[1].Node.ActiveSelf);
    }

    [Fact]
    public void Each_throw_raises_the_throw_id_and_every_bomb_of_it_carries_the_id()
    {
        Hero.ChangeWeapon((int)AttackType.MULTI);
        Pm.Ready();
        Pm.Shoot();
        Pm.Ready();
        Pm.Shoot();

        Assert.Equal(2, Hero._entity);
        var thrown = _f.Parts.Bullets.bulletList.Where(b => b.Node.ActiveSelf).ToList();
        // Two throws of three bombs need six pool members. A smaller pool would take over bombs of
        // the first throw, and their id would be lost.
        Assert.Equal(6, thrown.Count);
        Assert.Equal(3, thrown.Count(b => b._entity == 1));
        Assert.Equal(3, thrown.Count(b => b._entity == 2));
    }
}
