/*
 * Throws bombs at fixed power, without charging, and compares what they touch and where they are
 * with the hero's own arc formula. Targets are set on the arc by flight time and record each
 * message they get. One step is 0.02 s, so 10 steps match ArcPoint at 0.2 s. Small pools make it
 * known which member the next throw takes, and tests that need the same bomb twice rebuild the
 * fixture with a pool of one.
 */
using System.Numerics;
using Game.Battle;
using Game.Battle.Flow;
using Game.Battle.Player;
using Support;

namespace Game.Tests.Battle.Player;

/// <summary>Bombs against a lane of recording targets, the pools, and the bodies across pauses.</summary>
public sealed class BombTests : IDisposable
{
    private const float Power = 1.4f;

    private PlayerBattleFixture _f = new(bombPool: 3, infiPool: 2, firePool: 2);

    /// <summary>
    /// These shortcuts read through _f at each use, so they follow a test that replaces the fixture
    /// with another.
    /// </summary>
    private PlayerManager Pm => _f.Parts.Manager;

    private GPlayer Hero => _f.Parts.Player;

    private BulletManager Bm => _f.Parts.Bullets;

    public void Dispose() => _f.Dispose();

    // Targets at seconds of flight along a manual throw of Power.
    private MessageRecorder[] Lane(params float[] seconds)
    {
        // A throw starts from the body renderer, so arc points are offsets from there.
        var start = Hero._bodyRender!.Transform.Position;
        return seconds.Select((t, i) => _f.Target(start + Hero.ArcPoint(Power, t), new Vector2(0.3f, 0.3f), name: "Lane" + i)).ToArray();
    }

    /// <summary>
    /// 80 steps are 1.6 s of flight, far beyond the last target at 0.5 s.
    /// </summary>
    private void Fly(int frames = 80) => _f.Step(frames);

    private void Throw(AttackType kind)
    {
        // The weapon has to be chosen before the shot. Kinds without a case of their own are
        // thrown as normal bombs.
        Hero.ChangeWeapon((int)kind);
        switch (kind)
        {
            case AttackType.INFINITE:
                Hero.InfiniteShoot(Power);
                break;
            case AttackType.FIRE:
                Hero.FireShoot(Power);
                break;
            default:
                Hero.NormalShoot(Power);
                break;
        }
    }

    [Fact]
    public void Pools_hand_out_members_in_turn_from_member_one()
    {
        // The index moves on before a member is handed out, so three members come as 1, 2, 0, 1
        // and a pool of one gives member 0. A full round hands out a member again even if it is
        // still in use.
        Assert.Same(Bm.bulletList[1], Bm.GetBullet());
        Assert.Same(Bm.bulletList[2], Bm.GetBullet());
        Assert.Same(Bm.bulletList[0], Bm.GetBullet());
        Assert.Same(Bm.bulletList[1], Bm.GetBullet());
        Assert.Same(Bm.infiList[1], Bm.GetInfi());
        Assert.Same(Bm.fireList[1], Bm.GetFire());
        Assert.Same(Bm.fireList[0], Bm.GetFire());
    }

    [Fact]
    public void A_normal_bomb_reports_its_first_contact_only_then_hides()
    {
        // Two targets share one spot, so both are touched together and only one may be told. Which
        // one is left open, so it is found by its messages.
        var lane = Lane(0.3f, 0.3f, 0.5f);
        Hero.NormalShoot(Power);
        var bomb = Bm.bulletList[1];
        Fly();

        Assert.False(bomb.Node.ActiveSelf);
        var hit = lane.Where(t => t.Got.Count > 0).ToList();
        var first = Assert.Single(hit);
        // The order matters to the receiver: the id has to arrive before the hit that uses it. The
        // id is 0 because a direct shot does not raise the throw id.
        Assert.Equal([("PlayEffect", (object?)GArrow.HitEffect), ("SetEntity", 0), ("Hit", (float)Pm._normalDamage)], first.Got);
        Assert.Empty(lane[2].Got);
    }

    [Fact]
    public void A_piercing_bomb_passes_through_its_count_and_stops_at_the_next_target()
    {
        var lane = Lane(0.2f, 0.3f, 0.4f, 0.5f);
        Throw(AttackType.INFINITE);
        var bomb = Bm.infiList[1];
        Assert.Equal(Pm._infiAmount, bomb.maxAttack);
        // Set after the throw, since throwing fills it from the manager. With 2 the bomb passes
        // two targets, hits the third as well and stops there with a count of 3.
        bomb.maxAttack = 2;
        Fly();

        Assert.Equal([1, 1, 1, 0], lane.Select(t => t.Hits.Count()));
        Assert.False(bomb.Node.ActiveSelf);
        Assert.Equal(3, bomb.count);
    }

    [Fact]
    public void A_piercing_bomb_stops_at_the_edge_of_the_field_which_still_gets_the_messages()
    {
        var start = Hero._bodyRender!.Transform.Position;
        // The edge is 4 high so that the arc cannot slip over it, and stands at 0.2 s, ahead of
        // the target at 0.4 s.
        var edge = _f.Target(start + Hero.ArcPoint(Power, 0.2f), new Vector2(0.3f, 4f), BattleLayers.OutTag, "Edge");
        var behind = Lane(0.4f)[0];
        Throw(AttackType.INFINITE);
        Fly();

        Assert.Equal(["PlayEffect", "SetEntity", "Hit"], edge.Got.Select(m => m.Name));
        Assert.Empty(behind.Got);
        Assert.False(Bm.infiList[1].Node.ActiveSelf);
    }

    [Fact]
    public void A_fire_bomb_sends_the_throw_id_but_no_hit_and_hides()
    {
        var lane = Lane(0.3f, 0.5f);
        Hero._entity = 7;
        Throw(AttackType.FIRE);
        Fly();

        // The full list is compared, so a Hit or an effect message sent by the bomb itself would
        // fail here.
        Assert.Equal([("SetEntity", (object?)7)], lane[0].Got);
        Assert.Empty(lane[1].Got);
        Assert.False(Bm.fireList[1].Node.ActiveSelf);
        Assert.False(Bm.IsFireActive());
    }

    [Fact]
    public void Is_fire_active_while_a_fire_bomb_flies()
    {
        Throw(AttackType.FIRE);
        Assert.True(Bm.IsFireActive());
        // Clear hides the bomb in mid-flight, which has to end the active state just as a contact
        // does.
        Bm.Clear();
        Assert.False(Bm.IsFireActive());
    }

    [Fact]
    public void A_flying_bomb_is_registered_for_the_pause_and_leaves_when_it_hides()
    {
        Hero.NormalShoot(Power);
        // Entries are matched by body reference, because the list holds wrappers around the
        // bodies.
        Assert.Contains(_f.Time._rigidList.list, s => ReferenceEquals(s._rigid, Bm.bulletList[1].body));
        Bm.Clear();
        Assert.DoesNotContain(_f.Time._rigidList.list, s => ReferenceEquals(s._rigid, Bm.bulletList[1].body));
    }

    [Fact]
    public void A_paused_bomb_holds_still_and_goes_on_along_its_arc_afterwards()
    {
        Hero.NormalShoot(Power);
        var bomb = Bm.bulletList[1];
        _f.Step(10);
        _f.Time.PauseTime();
        var held = bomb.Transform.Position;
        _f.Step(25);
        Assert.Equal(held, bomb.Transform.Position);

        _f.Time.UnPauseTime();
        _f.Step(10);
        var start = Hero._bodyRender!.Transform.Position;
        // 10 steps before the pause and 10 after it make 0.4 s of flight; the 25 held steps must
        // not count.
        Assert.True(Vector2.Distance(start + Hero.ArcPoint(Power, 0.4f), bomb.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_paused_auto_bomb_holds_still_and_goes_on_along_its_path()
    {
        Hero.ANormalShoot(new Vector2(9f, -2f));
        var bomb = Bm.bulletList[1];
        _f.Step(10);
        _f.Time.PauseTime();
        // One step runs after the pause before the readings are taken, so they describe the held
        // state.
        _f.Step();
        var held = bomb.Transform.Position;
        var e = bomb.elapsed_time;
        _f.Step(25);
        Assert.Equal((held, e), (bomb.Transform.Position, bomb.elapsed_time));

        _f.Time.UnPauseTime();
        _f.Step(5);
        Assert.True(bomb.elapsed_time > e);
        Assert.True(bomb.Transform.Position.X > held.X);
    }

    [Theory]
    [InlineData("win")]
    [InlineData("lose, revive")]
    [InlineData("restart")]
    public void A_bomb_caught_in_the_air_by_the_end_of_a_stage_flies_normally_when_thrown_again(string how)
    {
        _f.Dispose();
        // With a single member the second throw has to take the very bomb that the stage end
        // caught in the air.
        _f = new PlayerBattleFixture(bombPool: 1);
        Hero.NormalShoot(Power);
        var bomb = Bm.bulletList[0];
        _f.Step(10);

        switch (how)
        {
            case "win":
                _f.Time.GameWinPasue();
                _f.Step(5);
                _f.Time.Clear();
                break;
            case "lose, revive":
                _f.Time.GameLosePasue();
                _f.Step(5);
                _f.Time.UnPauseTime();
                break;
            default:
                _f.Time.PauseTime();
                _f.Time.Clear();
                break;
        }

        // The game clock lets go of no body it leaves switched off.
        Assert.True(bomb.body!.Simulated);
        Bm.Clear();
        Hero.NormalShoot(Power);
        var start = bomb.Transform.Position;
        _f.Step(10);

        Assert.True(Vector2.Distance(start + Hero.ArcPoint(Power, 0.2f), bomb.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_bomb_left_switched_off_and_still_moving_is_reset_by_the_next_throw()
    {
        var bomb = Bm.bulletList[1];
        // Builds the worst state by hand: shown, moving and with its body switched off. The throw
        // must clear all three, or the flight would leave the arc.
        bomb.Node.SetActive(true);
        bomb.body!.LinearVelocity = new Vector2(-30f, 40f);
        bomb.body.Simulated = false;
        Hero.NormalShoot(Power);
        var start = bomb.Transform.Position;
        _f.Step(10);

        Assert.True(Vector2.Distance(start + Hero.ArcPoint(Power, 0.2f), bomb.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_piercing_bomb_taken_over_in_the_air_starts_its_count_again()
    {
        _f.Dispose();
        _f = new PlayerBattleFixture(infiPool: 1);
        var lane = Lane(0.2f);
        // With an amount of 0 the first target stops the bomb.
        Pm._infiAmount = 0;
        Throw(AttackType.INFINITE);
        _f.Step(3);
        var bomb = Bm.infiList[0];
        // A count kept from the earlier flight would end at 6 after one contact; the fresh throw
        // has to end at 1.
        bomb.count = 5;
        Throw(AttackType.INFINITE);
        Fly();

        Assert.Single(lane[0].Hits);
        Assert.Equal(1, bomb.count);
    }

    [Fact]
    public void Bombs_do_not_touch_each_other()
    {
        var lane = Lane(0.5f);
        Hero.ChangeWeapon((int)AttackType.MULTI);
        Pm._multiAmount = 1;
        Hero.MultiShoot(Power);
        Hero.NormalShoot(Power);
        _f.Step(3);
        // One multi bomb and one normal bomb leave from the same point, so any contact between
        // them would have hidden one within these three steps.
        Assert.Equal(2, Bm.bulletList.Count(b => b.Node.ActiveSelf));
        Assert.Empty(lane[0].Got);
    }
}
