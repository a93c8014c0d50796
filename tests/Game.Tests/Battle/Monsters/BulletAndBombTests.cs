/*
 * Fires monster bullets and sets off bomb monsters in a loaded battle, then checks what reached
 * the player and the monsters. xUnit builds the class anew for each test, so the constructor gives
 * every test its own battle and a target to shoot at. Nothing lands at launch: a test fires, lets
 * game time run with StepSeconds, and then reads the recorded HP changes, kill counters or
 * remaining hit points.
 */
using System.Numerics;
using Game.Battle.Effects;
using Game.Battle.Monsters;
using Game.Foundation.Time;
using Platform;
using Support;

namespace Game.Tests.Battle.Monsters;

public sealed class BulletAndBombTests : IDisposable
{
    // A stage with three bomb monsters (never spawned) sizes their pool to three.
    private readonly BattleFixture _b = new(new Dictionary<string, string> { ["LevelData"] = BattleFixture.StageTable("0:0:1:1:4:1 8:0:100:1:3:1") });
    private readonly Transform _target;

    public BulletAndBombTests()
    {
        _b.LoadBattle();
        var node = _b.Battle!.CreateNode("AttackPoint");
        node.Transform.Position = new Vector2(-4.5f, 2f);
        _target = node.Transform;
    }

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Single throws unless exactly one bullet is active, so a test may call this only while one
    /// shot is in the air.
    /// </summary>
    private MonsterBullet FlyingBullet() => _b.Ghosts.monsterBullet.Single(m => m.Node.ActiveSelf);

    [Fact]
    public void An_arc_lands_after_two_game_seconds_and_takes_the_attack_from_the_player()
    {
        var shooter = _b.Place(2, 0, 0, 2f);
        _b.Ghosts.Shoot(shooter.Transform, _target, -12f, false, 0, "attacked_far", EffectManager.RANGEMONSTER_EFFECT_KEY);
        var bullet = FlyingBullet();
        var peak = float.MinValue;
        // Stops before the two-second landing, so the peak is sampled over nearly the whole arc
        // and the player is still unhurt when the loop ends.
        for (var t = 0.0; t < 1.9; t += EngineFixture.DefaultStep)
        {
            _b.Step();
            peak = MathF.Max(peak, bullet.Transform.Position.Y);
        }

        Assert.Empty(_b.Player.HpChanges);
        // Jump height: the bullet's own height plus 2, above the line to the target.
        Assert.InRange(peak, 5.9f, 6.05f);
        _b.StepSeconds(0.2);
        Assert.Equal([-12f], _b.Player.HpChanges);
        Assert.False(bullet.Node.ActiveSelf);
    }

    [Fact]
    public void A_straight_missile_arrives_in_one_game_second_and_a_pause_holds_it()
    {
        var boss = _b.Place(0, 0, 2, 2f);
        _b.Ghosts.Straight(boss.Transform, _target, -6f, true, 1, 1f, "friend_arrow", EffectManager.RANGEMONSTER_EFFECT_KEY);
        _b.StepSeconds(0.5);
        TimeManager.GetInstance!.PauseTime();
        _b.StepSeconds(3);
        Assert.Empty(_b.Player.HpChanges);
        TimeManager.GetInstance.UnPauseTime();
        // Half a second was flown before the pause, so 0.6 s more makes 1.1 s of game time; the
        // three paused seconds must not count.
        _b.StepSeconds(0.6);
        Assert.Equal([-6f], _b.Player.HpChanges);
    }

    [Theory]
    [InlineData(1f, false, true)]
    [InlineData(0f, false, false)]
    [InlineData(1f, true, false)]
    public void Reflection_sends_ordinary_bullets_back_for_the_normal_bomb_but_never_a_boss_bullet(float chance, bool boss, bool reflected)
    {
        _b.Player.Reflection = chance;
        var shooter = _b.Place(2, 0, 0, 2f);
        _b.Ghosts.Shoot(shooter.Transform, _target, -12f, boss, 0, "attacked_far", EffectManager.RANGEMONSTER_EFFECT_KEY);
        // Two seconds out and two back, with 0.2 s to spare. A reflected shot costs the shooter 7
        // of its 30 hit points, leaving 23; otherwise the player loses 12 and the shooter stays at
        // 30.
        _b.StepSeconds(4.2);
        Assert.Equal(reflected ? [] : [-12f], _b.Player.HpChanges);
        Assert.Equal(reflected ? 30f - 7f : 30f, shooter._remainHp);
    }

    [Fact]
    public void A_reflected_bullet_whose_shooter_died_or_lives_again_just_vanishes()
    {
        _b.Player.Reflection = 1f;
        var shooter = _b.Place(2, 0, 0, 2f);
        _b.Ghosts.Shoot(shooter.Transform, _target, -12f, false, 0, "", "");
        _b.StepSeconds(2.1);
        shooter.HitWithoutBonus(1000f);
        // At 2.1 s the bullet is on its way back. Init gives the same object a new life, which
        // must keep its full 30 hit points when the bullet would arrive at about 4 s.
        shooter.Init(2, 0, 0);
        _b.StepSeconds(2.2);
        Assert.Equal(30f, shooter._remainHp);
        Assert.Empty(_b.Player.HpChanges);
    }

    [Fact]
    public void A_floor_start_hides_bullets_in_flight_and_they_never_land()
    {
        var shooter = _b.Place(2, 0, 0, 2f);
        _b.Ghosts.Shoot(shooter.Transform, _target, -12f, false, 0, "", "");
        _b.StepSeconds(1);
        _b.Ghosts.LevelSet(Game.Battle.Flow.LevelManager.GetInstance!.levelDataArray[0]);
        _b.StepSeconds(3);
        Assert.Empty(_b.Player.HpChanges);
    }

    [Fact]
    public void A_shot_without_a_target_is_not_fired()
    {
        var shooter = _b.Place(2, 0, 0, 2f);
        _b.Ghosts.Shoot(shooter.Transform, null, -12f, false, 0, "", "");
        Assert.DoesNotContain(_b.Ghosts.monsterBullet, m => m.Node.ActiveSelf);
        Assert.Equal(1, _b.Ghosts.MissedShots);
    }

    /// <summary>
    /// Takes the next pool member through the generator and moves it to the wanted spot. The
    /// generator has already advanced bombIndex, so the member just used sits one before it,
    /// wrapped by the pool length: a bombIndex of 3 in a pool of three gives member 2.
    /// </summary>
    private BombMonster Bomb(int lane, float x)
    {
        var ignored = false;
        _b.Ghosts.BombUnitGenerator(8, 0, ref ignored);
        var m = (BombMonster)_b.Ghosts.bombArray[(_b.Ghosts.bombIndex - 1) % _b.Ghosts.bombArray.Length];
        m.Transform.Position = new Vector2(x, Game.Scenes.BattleScene.LaneY[lane]);
        return m;
    }

    [Fact]
    public void A_bomb_monster_at_a_house_counts_at_once_and_hurts_the_player_one_second_later()
    {
        var bomb = Bomb(0, -4f);
        Messages.Send(bomb.Node, BattleMessages.ATTACK);
        Messages.Send(bomb.Node, BattleMessages.ATTACK);
        Assert.Equal(1, _b.Flow.killMonster);
        Assert.False(bomb.Node.ActiveSelf);
        _b.StepSeconds(0.9);
        Assert.Empty(_b.Player.HpChanges);
        _b.StepSeconds(0.2);
        Assert.Equal([-25f], _b.Player.HpChanges);
        Assert.Equal(0, _b.Flow.killBoss);
    }

    [Fact]
    public void A_killed_bomb_monster_hurts_each_neighbour_once_and_sets_off_the_next_bomb()
    {
        _b.Ghosts.SlowMonster(0f);
        var bomb = Bomb(1, 2f);
        var near = _b.Place(0, 0, 1, 2.4f);
        var other = _b.Place(0, 0, 1, 2.8f);
        var far = _b.Place(0, 0, 1, 6f);

        // The chain runs left, out of reach of the two neighbours: the second only through the
        // first blast, the third only through the second.
        var second = Bomb(1, 0.5f);
        var third = Bomb(1, -0.9f);

        bomb.HitWithoutBonus(100f);
        bomb.HitWithoutBonus(100f);
        _b.StepSeconds(3);

        // Each blast takes 25, so 75 means exactly one blast. The second bomb is 1.5 from the
        // first and is reached, while the nearest neighbour is 1.9 from the second and is not; a
        // wider reach would leave 50.
        Assert.Equal((75f, 75f, 100f), (near._remainHp, other._remainHp, far._remainHp));
        Assert.True(second.IsDie);
        Assert.True(third.IsDie);
        Assert.Empty(_b.Player.HpChanges);
    }

    [Fact]
    public void The_allies_critical_bonus_does_not_reach_a_bomb_monster()
    {
        _b.Player.BonusCri = 1f;
        var bomb = Bomb(2, 2f);
        bomb.Hit(5f);
        Assert.Equal(9f, bomb._remainHp);
        Assert.Empty(_b.Player.TotalAttacks);
        Assert.Equal([5f], _b.Player.Restored);
    }

    [Fact]
    public void A_stage_start_cancels_a_house_blast_still_waiting()
    {
        var bomb = Bomb(0, -4f);
        bomb.Attack();
        _b.StepSeconds(0.5);
        // Half a second of the one-second delay is used up; the second that follows would carry
        // the blast past its time.
        _b.Ghosts.ResetEnemies();
        _b.StepSeconds(1);
        Assert.Empty(_b.Player.HpChanges);
    }
}
