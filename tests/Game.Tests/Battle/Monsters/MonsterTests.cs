/*
 * Follows single monsters through a battle: growth, ranged stops, hits and slowing, house strikes,
 * knock-backs, deaths and reuse from the pool, and then the hit point bars, the walk to the house
 * and the fire wall. Each test class loads a battle in its constructor and disposes it afterwards,
 * so counters and pools start fresh for every test. A test places a monster by kind, level, lane
 * and x, acts on it by direct calls or by messages to its node, and lets game time run. Results
 * are read from the monster, the player's recorded changes and the kill counters in Flow.
 */
using Game.Battle;
using Game.Battle.Monsters;
using Game.Foundation.Time;
using Game.Scenes;
using Platform;
using Support;

namespace Game.Tests.Battle.Monsters;

public sealed class MonsterTests : IDisposable
{
    private readonly BattleFixture _b = new();

    public MonsterTests() => _b.LoadBattle();

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Three levels add 60 hit points and 3 attack, while the speed stays at 1. A placed monster
    /// starts with its remaining hit points at the maximum.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100f, 1f, 10f)]
    [InlineData(0, 3, 160f, 1f, 13f)]
    public void Hit_points_and_attack_grow_with_the_level(int kind, int level, float hp, float speed, float attack)
    {
        var m = _b.Place(kind, level, 0, 3f);
        Assert.Equal((hp, hp, speed, attack), (m._maxHp, m._remainHp, m._mData._speed, m._mData._attack));
    }

    [Fact]
    public void A_ranged_monster_stops_at_its_range_and_further_left_for_each_ranged_monster_placed_behind_it()
    {
        var ignored = false;
        for (var spawn = 0; spawn < 3; spawn++)
        {
            _b.Ghosts.Generator(2, 0, 4, ref ignored);
        }

        var first = _b.Ghosts.lineActive![0][0];
        var single = _b.Place(2, 0, 1, -3f);
        // Each ranged monster placed later in the same lane adds 0.5, so two behind give 1. The
        // one placed by hand in lane 1 came last and has no offset, which is why it stops one unit
        // further right.
        Assert.Equal(1f, first._offset);
        _b.StepSeconds(14, 0.05);

        Assert.InRange(first.Transform.Position.X, -4.8f, -4.7f);
        Assert.InRange(single.Transform.Position.X, -3.8f, -3.7f);
        // Shoot and Range both pass, as the monster may be caught in the middle of a shot; other
        // states are compared as they are and fail.
        Assert.Equal("Range", first.anim!.CurrentState is "Shoot" ? "Range" : first.anim.CurrentState);
    }

    [Fact]
    public void A_ranged_monster_listens_once_and_stops_listening_when_hidden()
    {
        var m = _b.Place(2, 0, 0, 3f);
        m.Init(2, 0, 0);
        Assert.Equal(1, _b.Ghosts.RangeListenerCount);
        var ignored = false;
        _b.Ghosts.Generator(2, 0, 4, ref ignored);
        Assert.Equal(0.5f, m._offset);

        m.Node.SetActive(false);
        // Five were listening: this one and the four just generated. Hiding takes one away, and
        // the next spawn must then leave its offset at 0.5.
        Assert.Equal(4, _b.Ghosts.RangeListenerCount);
        _b.Ghosts.Generator(2, 0, 4, ref ignored);
        Assert.Equal(0.5f, m._offset);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 20f)]
    public void A_critical_hit_multiplies_the_damage_and_the_life_steal(float chance, float dealt)
    {
        _b.Player.CriPercent = chance;
        var m = _b.Place(0, 0, 0, 3f);
        // The number 7 identifies this monster in TotalAttacks, which gets an entry here only when
        // the hit is critical.
        m.SetEntity(7);
        Messages.Send(m.Node, GMonster.HIT_METHOD, 10f);
        Assert.Equal(100f - dealt, m._remainHp);
        Assert.Equal([dealt], _b.Player.Restored);
        Assert.Equal(chance > 0f ? [7] : [], _b.Player.TotalAttacks);
    }

    [Fact]
    public void A_hit_slows_for_three_game_seconds_and_a_second_hit_does_not_extend_it()
    {
        var m = _b.Place(0, 0, 0, 3f);
        m.Hit(1f);
        Assert.Equal(0.5f, m.hitSpeed);
        _b.StepSeconds(2);
        m.Hit(1f);
        // At 3.2 s after the first hit the slowing is over; had the second hit restarted it, it
        // would last until 5 s.
        _b.StepSeconds(1.2);
        Assert.Equal(1f, m.hitSpeed);
        Assert.False(m.IsCool);
    }

    [Fact]
    public void Damage_without_bonus_never_slows_heals_or_is_critical()
    {
        _b.Player.CriPercent = 1f;
        var m = _b.Place(0, 0, 0, 3f);
        Messages.Send(m.Node, GMonster.HIT_WITHOUT_METHOD, 10f);
        Assert.Equal((90f, 1f), (m._remainHp, m.hitSpeed));
        Assert.Empty(_b.Player.Restored);
        Assert.Empty(_b.Player.TotalAttacks);
    }

    [Fact]
    public void A_melee_monster_strikes_the_house_once_a_second_after_contact_and_is_then_gone()
    {
        var m = _b.Place(0, 0, 0, -4f);
        Messages.Send(m.Node, BattleMessages.ATTACK);
        Messages.Send(m.Node, BattleMessages.ATTACK);
        _b.StepSeconds(0.9);
        Assert.Empty(_b.Player.HpChanges);
        Assert.Equal(-4f, m.Transform.Position.X, 3);
        _b.StepSeconds(0.2);
        Assert.Equal([-10f], _b.Player.HpChanges);
        Assert.Equal(1, _b.Flow.killMonster);
        _b.StepSeconds(0.6);
        Assert.False(m.Node.ActiveSelf);
    }

    [Fact]
    public void A_monster_reused_right_after_its_house_strike_is_not_hidden_or_turned_by_the_old_strike()
    {
        var m = _b.Place(0, 0, 0, -4f);
        Messages.Send(m.Node, BattleMessages.ATTACK);
        _b.StepSeconds(1.1);
        Assert.Equal(1, _b.Flow.killMonster);

        // The pool hands the member out again while the strike's turn back is still running.
        m.Transform.Position = new System.Numerics.Vector2(5f, BattleScene.LaneY[2]);
        m.Init(0, 0, 2);
        // Long enough for the old strike to finish, so a leftover hide or turn would show up here.
        _b.StepSeconds(1);
        Assert.True(m.Node.ActiveSelf);
        Assert.Contains(m, _b.Live());
        Assert.Equal(0f, m.Transform.LocalRotation, 3);
        Assert.Equal(0, m.LifeTweenCount);
    }

    [Fact]
    public void A_knock_back_jumps_the_monster_back_and_it_walks_on_when_it_lands()
    {
        var m = _b.Place(0, 0, 1, 0f);
        m.KnockBack(4f);
        _b.StepSeconds(0.5);
        Assert.True(m.Transform.Position.Y > 0.2f);
        _b.StepSeconds(0.55);
        Assert.False(m.IsTweenSet);
        // It lands at 4 after one second and walks left at speed 1 for the rest, so it may be a
        // little short of 4. One second later it is near 3.
        Assert.InRange(m.Transform.Position.X, 3.9f, 4.01f);
        Assert.Equal(0f, m.Transform.Position.Y, 3);
        _b.StepSeconds(1);
        Assert.InRange(m.Transform.Position.X, 2.8f, 3.2f);
    }

    [Fact]
    public void A_knock_back_after_the_first_tilt_does_not_stop_the_strike()
    {
        var m = _b.Place(0, 0, 0, -4f);
        m.Attack();
        // At 0.6 s the strike has tilted the monster but not yet hit; the knock-back must leave
        // the rest of the strike running.
        _b.StepSeconds(0.6);
        m.KnockBack(1f);
        _b.StepSeconds(1.2);
        Assert.Equal([-10f], _b.Player.HpChanges);
        Assert.Equal(1, _b.Flow.killMonster);
    }

    /// <summary>
    /// Kind 3 has a range share of 1, so 3 becomes 2; kind 0 has none and keeps its x.
    /// </summary>
    [Theory]
    [InlineData(0, 3f, 3f)]
    [InlineData(3, 3f, 2f)]
    public void Priority_is_x_minus_the_range_share(int kind, float x, float priority)
    {
        var m = _b.Place(kind, 0, 2, x);
        Assert.Equal(priority, m.GetPriority(), 3);
        Assert.Equal(1, m.GetAroundLength());
    }

    /// <summary>
    /// At 5 the aim leads the monster by 1.5 to the left, the way it walks; at -2 the aim is the
    /// monster's own x.
    /// </summary>
    [Theory]
    [InlineData(5f, 3.5f)]
    [InlineData(-2f, -2f)]
    public void A_fast_monster_is_aimed_ahead_of_itself_once_near(float x, float aimX)
    {
        var m = _b.Place(1, 0, 0, x);
        Assert.Equal(aimX, m.GetTargetPos().X, 3);
    }

    [Fact]
    public void Two_lethal_hits_in_one_step_kill_once_count_once_and_heal_once()
    {
        var boss = _b.Place(4, 0, 2, 3f);
        var walker = _b.Place(1, 0, 0, 3f);
        boss.Hit(1000f);
        boss.Hit(1000f);
        walker.Hit(1000f);
        Messages.Send(walker.Node, GMonster.HIT_METHOD, 1000f);
        walker.HitWithoutBonus(1000f);
        walker.Die();

        // The boss counts in both counters, so two deaths give killMonster 2 and killBoss 1. Only
        // the first lethal hit on each restores anything.
        Assert.Equal(1, _b.Flow.killBoss);
        Assert.Equal(2, _b.Flow.killMonster);
        Assert.Equal([1000f, 1000f], _b.Player.Restored);
    }

    [Fact]
    public void A_delayed_show_brings_back_only_a_monster_still_in_play_in_the_same_life()
    {
        var killed = _b.Place(0, 0, 0, 3f);
        killed.TimeWait(0.5f);
        killed.HitWithoutBonus(1000f);

        var reused = _b.Place(0, 0, 1, 3f);
        reused.TimeWait(0.5f);
        // Hiding the node and removing the monster from its lane by hand takes it out of play
        // without a death, so the pending show cannot rely on a death to cancel it.
        reused.Node.SetActive(false);
        _b.Ghosts.Remove(reused, 1);

        _b.StepSeconds(1);
        Assert.False(killed.Node.ActiveSelf);
        Assert.False(reused.Node.ActiveSelf);
    }

    [Fact]
    public void A_monsters_timers_end_with_its_death_its_next_life_and_the_scene()
    {
        var time = TimeManager.GetInstance!;
        var m = _b.Place(0, 0, 0, 3f);
        // The hit starts the timer that ends the slowing and TimeWait one for the delayed show;
        // both must go, or they would act on the member's next life.
        m.Hit(1f);
        m.TimeWait(5f);
        m.Die();
        Assert.Empty(time.callbackList);

        var next = _b.Place(0, 0, 1, 3f);
        next.Hit(1f);
        next.Init(0, 0, 1);
        Assert.Empty(time.callbackList);
        Assert.Equal(1f, next.hitSpeed);

        next.Hit(1f);
        _b.Engine.Scenes.Unload(BattleScene.Name);
        _b.Step();
        Assert.Empty(time.callbackList);
    }

    [Fact]
    public void The_frame_animation_walks_on_the_game_step_and_keeps_going_while_a_tutorial_step_holds_it()
    {
        var m = _b.Place(0, 0, 0, 3f);
        var frames = m.array.sprite;
        Assert.Same(frames[0], m._mRend!.Sprite);
        _b.StepSeconds(0.3);
        Assert.Same(frames[1], m._mRend.Sprite);

        // From here the walk is held while frames still advance: at 0.55 s in all, the animation
        // has come round to frame 0 again.
        TimeManager.GetInstance!.TutorialHoldsTime = () => true;
        var x = m.Transform.Position.X;
        _b.StepSeconds(0.25);
        Assert.Same(frames[0], m._mRend.Sprite);
        Assert.Equal(x, m.Transform.Position.X);
    }

    [Fact]
    public void A_minion_counts_only_at_its_death_and_dies_with_the_summoner()
    {
        var minion = _b.Ghosts.Summon()!;
        minion.Transform.Position = new System.Numerics.Vector2(-4f, 2f);
        minion.Respone(7, 0, 0);
        Assert.True(minion.IsSummonMonster);
        minion.Attack();
        // The minion strikes for 1 but is not counted then, unlike an ordinary monster; the count
        // comes from DisposeSummon, and calling that twice adds nothing.
        _b.StepSeconds(1.6);
        Assert.Equal([-1f], _b.Player.HpChanges);
        Assert.Equal(0, _b.Flow.killMonster);

        _b.Ghosts.DisposeSummon();
        _b.Ghosts.DisposeSummon();
        Assert.Equal(1, _b.Flow.killMonster);
        Assert.Empty(_b.Live());
    }

    [Fact]
    public void A_monster_waiting_to_revive_takes_no_damage_and_can_still_be_swept_away()
    {
        var m = _b.Place(0, 0, 0, 3f);
        m.WaitRevive();
        m.Hit(1000f);
        Assert.Empty(_b.Player.Restored);
        _b.Ghosts.AllKillMonster();
        Assert.False(m.Node.ActiveSelf);
        Assert.Equal(1, _b.Flow.killMonster);
        // A pending revival must not bring the swept monster back in these four seconds.
        _b.StepSeconds(4);
        Assert.True(m.IsDie);
    }

    [Fact]
    public void The_battle_scene_lays_out_four_lanes_with_houses_spawn_points_and_the_field_edge()
    {
        var scene = _b.Battle!;
        Assert.Equal(BattleScene.LaneY, _b.Ghosts.GenPoint.Select(p => p.Y));
        Assert.All(_b.Ghosts.GenPoint, p => Assert.Equal(BattleScene.SpawnX, p.X));
        Assert.Equal(4, scene.Find("Houses")!.ChildCount);
        Assert.Equal(BattleLayers.OutTag, scene.Find("OutBottom")!.Tag);
        Assert.NotNull(scene.Find("Player"));
        Assert.All(_b.Ghosts.monList, m => Assert.NotNull(m.array));
    }
}

public sealed class MonsterHudTests : IDisposable
{
    private readonly BattleFixture _b = new();

    public MonsterHudTests() => _b.LoadBattle();

    public void Dispose() => _b.Dispose();

    [Fact]
    public void A_hit_shows_its_number_and_a_bar_that_goes_with_the_monster_when_it_dies()
    {
        var m = _b.Place(0, 0, 0, 3f);
        Platform.Messages.Send(m.Node, BattleMessages.HIT, 30f);
        _b.Step();

        var bar = _b.Ghosts.hpbars.Single(h => h.Node.ActiveSelf);
        Assert.Same(_b.Ghosts.hpbars[1], bar); // the pool hands out member 1 first
        // The hit took 30 of 100 hit points, so the bar stands at 70 percent.
        Assert.Equal(0.7f, bar.Amount, 3);
        Assert.Contains(Game.Battle.Hud.HudTextManager.GetInstance!.hudArray, t => t.Node.ActiveSelf);

        Platform.Messages.Send(m.Node, BattleMessages.HIT, 500f);
        _b.Step();
        Assert.False(bar.Node.ActiveSelf);
    }

    // Regression: 60 bars for more monsters than that, handed out in turn, so a bar went on to follow another monster.
    [Fact]
    public void Every_monster_in_play_can_hold_a_bar_and_an_exhausted_pool_takes_none_from_another()
    {
        Assert.True(_b.Ghosts.hpbars.Count >= _b.Ghosts.monList.Count + _b.Ghosts.bombArray.Length + GhostManager.BOSS_COUNT);

        // Three bars for four hits: the last monster has to go without, and the first three keep
        // theirs. trs holds the transform a bar follows.
        _b.Ghosts.hpbars.RemoveRange(3, _b.Ghosts.hpbars.Count - 3);
        var hit = Enumerable.Range(0, 4).Select(i => _b.Place(0, 0, i, 3f)).ToList();
        foreach (var m in hit)
        {
            Platform.Messages.Send(m.Node, BattleMessages.HIT, 10f);
        }

        _b.Step();
        Assert.Equal(3, _b.Ghosts.hpbars.Select(b => b.trs).Distinct().Count());
        Assert.All(_b.Ghosts.hpbars, b => Assert.Contains(hit, m => ReferenceEquals(m.Transform, b.trs)));
        Assert.DoesNotContain(_b.Ghosts.hpbars, b => ReferenceEquals(b.trs, hit[3].Transform));
    }
}

public sealed class HouseStrikeTests : IDisposable
{
    private readonly BattleFixture _b = new();

    public HouseStrikeTests() => _b.LoadBattle();

    public void Dispose() => _b.Dispose();

    [Fact]
    public void A_monster_that_reaches_its_house_strikes_once_and_leaves_the_lane()
    {
        // Two units at speed 1 plus the one-second strike take about three seconds, so four are
        // enough. The test sends no ATTACK message: the walk itself has to bring the contact.
        var m = _b.Place(0, 0, 2, BattleScene.HouseX + 2f);
        _b.StepSeconds(4, 0.05);

        Assert.DoesNotContain(m, _b.Live());
        Assert.Equal(1, _b.Flow.killMonster);
    }
}

public sealed class FireBombTests : IDisposable
{
    private readonly BattleFixture _b = new();

    public FireBombTests() => _b.LoadBattle();

    public void Dispose() => _b.Dispose();

    [Fact]
    public void A_fire_bomb_leaves_a_wall_that_burns_the_monster_it_struck()
    {
        var m = _b.Place(0, 5, 1, 2f);
        // Stops the walk so the monster stays below the bomb and next to the wall it leaves.
        _b.Ghosts.monsterTotalSpeed = 0f;
        var bomb = Game.Battle.Player.BulletManager.GetInstance!.GetFire();
        bomb._damage = 5f;
        bomb.Node.SetActive(true);
        bomb.Transform.Position = m.Transform.Position + new System.Numerics.Vector2(0f, 0.42f);
        var hp = m._remainHp;
        _b.StepSeconds(1.0, 0.02);

        var wall = _b.Engine.Scenes.FindFirst<Game.Battle.Effects.FireWall>();
        Assert.NotNull(wall);
        Assert.True(wall!.Node.ActiveInHierarchy);
        Assert.True(m._remainHp < hp);
    }
}
