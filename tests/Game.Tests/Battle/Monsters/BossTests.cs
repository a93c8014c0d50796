/*
 * Plays the three bosses through their fights in a loaded battle, stepping the game and checking
 * position, action state, health and the fixture's counters. A fight starts with Init, either
 * through the Boss helper or directly, and StepUntil then runs the game to the moment a test is
 * about. Strikes are noticed as changes in Ghosts.MissedShots and kills in Flow.killBoss, so a
 * count that stays put proves that a cancelled attack or a second lethal hit had no effect.
 */
using System.Numerics;
using Game.Battle.Monsters;
using Game.Scenes;
using Platform;
using Support;

namespace Game.Tests.Battle.Monsters;

/// <summary>The three bosses as the battle scene builds them. Without allies their shots have no target and are counted as missed.</summary>
public sealed class BossTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new test object for each test and each theory case, so no boss, counter or
    /// pool carries over between them.
    /// </summary>
    private readonly BattleFixture _b = new();

    public BossTests() => _b.LoadBattle();

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Kinds 4, 5 and 6 sit at indexes 0, 1 and 2, so kind 5 reads bossMonster[1]. T must be the
    /// class of that kind (GBoss, GBoss2, GBoss3), or the cast throws.
    /// </summary>
    private T Boss<T>(int kind)
        where T : GMonster
    {
        var boss = (T)_b.Ghosts.bossMonster[kind - 4]!;
        boss.Init(kind, 0, 2);
        return boss;
    }

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no game time. It
    /// is evaluated once more for the assertion, so it must have no side effects. The limit is in
    /// game seconds, not real time.
    /// </summary>
    private void StepUntil(Func<bool> done, double maxSeconds = 30)
    {
        for (var t = 0.0; t < maxSeconds && !done(); t += EngineFixture.DefaultStep)
        {
            _b.Step();
        }

        Assert.True(done(), "the awaited moment never came");
    }

    [Fact]
    public void Boss_1_stops_at_its_centre_line_and_wanders_around_it_without_counting_its_timer_on_the_way()
    {
        var boss = Boss<GBoss>(4);
        Assert.Equal(new Vector2(BossBuilder.StartX, -2f), boss.Transform.Position);
        StepUntil(() => boss.IsArrived);
        Assert.InRange(boss.Transform.Position.X, 2.25f, 2.3f);
        // The walk in takes far longer than 0.1 s, so a timer still this low on arrival shows that
        // it stood still on the way.
        Assert.True(boss._attack_Inteval < 0.1f);

        var (low, high) = (float.MaxValue, float.MinValue);
        for (var i = 0; i < 60 * 3; i++)
        {
            _b.Step();
            low = MathF.Min(low, boss.Transform.Position.X);
            high = MathF.Max(high, boss.Transform.Position.X);
        }

        // The band reaches 2.05 to either side of 2.3, where the boss stopped: 2.3 - 2.05 = 0.25
        // and 2.3 + 2.05 = 4.35.
        Assert.InRange(low, 0.25f, 4.35f);
        Assert.InRange(high, 0.25f, 4.35f);
    }

    [Fact]
    public void Boss_1_fires_three_missiles_with_its_weak_point_open_then_hides_it_and_wanders_again()
    {
        var boss = Boss<GBoss>(4);
        StepUntil(() => boss.mType == BossActionType.ATTACK);
        var weak = boss._weakPoint!.Node;
        Assert.True(weak.ActiveSelf);
        // While the weak point is open, allies aim at it and not at the body.
        Assert.Equal(boss._weakPoint.Transform.Position, boss.GetTargetPos());

        var shots = new List<float>();
        var seen = 0;
        while (boss.mType == BossActionType.ATTACK)
        {
            _b.Step();
            // Notes the animation time once per frame in which the count changed, so three entries
            // mean shots in three separate frames.
            if (_b.Ghosts.MissedShots != seen)
            {
                seen = _b.Ghosts.MissedShots;
                shots.Add(boss._skeleton!.SkeletonTime);
            }
        }

        Assert.Equal(3, shots.Count);
        // The shots are due at 1/6, 5/6 and 3/2 s of the animation, 2/3 s apart. Each range starts
        // at the due time and leaves a little room above it, as a shot is only seen after the step
        // that fired it.
        Assert.InRange(shots[0], 1f / 6f, 0.2f);
        Assert.InRange(shots[1], 5f / 6f, 0.87f);
        Assert.InRange(shots[2], 1.5f, 1.54f);
        Assert.InRange(boss._skeleton!.SkeletonTime, 3f, 3.04f);
        Assert.False(weak.ActiveSelf);
        // IsAttack can outlast the ATTACK action while the boss hides, so the test waits for it
        // before expecting MOVE.
        StepUntil(() => !boss.IsAttack);
        _b.Step(2);
        Assert.Equal(BossActionType.MOVE, boss.mType);
    }

    [Fact]
    public void Hiding_stops_and_releases_the_glow_its_attack_started_so_an_unpause_cannot_replay_it()
    {
        var boss = Boss<GBoss>(4);
        StepUntil(() => boss.mType == BossActionType.ATTACK);
        // Single also checks that exactly one glow exists; a second one would throw here.
        var glow = Game.Battle.Effects.EffectManager.GetInstance!._effectDic[Game.Battle.Effects.EffectManager.BOSS_WEAK_POINT].list.Single();
        var time = Game.Foundation.Time.TimeManager.GetInstance!;
        Assert.Contains(glow, time._particeList.list);

        boss.WeakHit(1f);
        Assert.DoesNotContain(glow, time._particeList.list);
        Assert.False(glow.IsPlaying);
    }

    [Fact]
    public void A_weak_point_hit_cuts_the_attack_short_and_hurts_while_the_body_takes_nothing()
    {
        var boss = Boss<GBoss>(4);
        StepUntil(() => _b.Ghosts.MissedShots == 1);
        Messages.Send(boss._weakPoint!.Node, BattleMessages.HIT, 100f);
        Assert.Equal(400f, boss._remainHp);
        Assert.False(boss._weakPoint.Node.ActiveSelf);
        Assert.Equal(BossActionType.HIDE, boss.mType);
        // Three seconds is long enough for the shots due at 5/6 and 3/2 s, so a count still at 1
        // proves that the hit cancelled them.
        _b.StepSeconds(3);
        Assert.Equal(1, _b.Ghosts.MissedShots);

        // Only one of these two calls lands. Health drops from 400 to 390, a tenth of the 100
        // dealt, and Restored gains one entry of the full 100. The message goes to a weak point
        // that is hidden, hence required: false.
        Messages.Send(boss._weakPoint.Node, BattleMessages.HIT_WITHOUT_BONUS, 100f, required: false);
        boss.WeakHitWithoutBonus(100f);
        Assert.Equal(390f, boss._remainHp);
        Assert.Equal([100f, 100f], _b.Player.Restored);

        // Either hit would kill a boss with 390 health left if the body took damage.
        Messages.Send(boss.Node, BattleMessages.HIT, 1000f);
        Messages.Send(boss.Node, BattleMessages.HIT_WITHOUT_BONUS, 1000f);
        Assert.Equal(390f, boss._remainHp);
    }

    [Fact]
    public void Two_lethal_hits_in_one_step_kill_a_boss_once_and_a_second_life_starts_afresh()
    {
        var boss = Boss<GBoss>(4);
        StepUntil(() => boss.mType == BossActionType.ATTACK);
        // The first hit is already lethal. The other two reach a dead boss and must add neither a
        // kill nor an entry in Restored.
        boss.WeakHit(1000f);
        boss.WeakHit(1000f);
        boss.WeakHitWithoutBonus(100000f);
        Assert.Equal(1, _b.Flow.killBoss);
        Assert.Equal([1000f], _b.Player.Restored);
        Assert.False(boss.Node.ActiveSelf);

        // Replayed: from the start, walking in again, and it attacks again.
        boss.Init(4, 0, 2);
        Assert.Equal((BossBuilder.StartX, false, false), (boss.Transform.Position.X, boss.IsArrived, boss.IsAttack));
        Assert.False(boss._weakPoint!.Node.ActiveSelf);
        StepUntil(() => boss.mType == BossActionType.ATTACK);
        Assert.True(boss._weakPoint.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_boss_killed_mid_fight_comes_back_afresh_on_a_replay(int kind)
    {
        var boss = _b.Ghosts.bossMonster[kind - 4]!;
        boss.Init(kind, 0, 2);
        StepUntil(() => boss.IsAttack, 40);
        // Kills the boss by message whatever its health or open weak point, so one path serves all
        // three kinds.
        Messages.Send(boss.Node, BattleMessages.DIE, null, required: true);
        Assert.Equal(1, _b.Flow.killBoss);

        // Init alone: a later floor of a challenge run resets nothing before it.
        boss.Init(kind, 0, 2);
        Assert.Equal((BossBuilder.StartX, false, 0f, false), (boss.Transform.Position.X, boss.IsAttack, boss._attack_Inteval, boss.IsDie));
        if (boss is GBoss2 snake)
        {
            Assert.False(snake.IsAwake);
            // A head left shown, waiting or with its collider on would carry the old attack into
            // the new fight.
            Assert.All(snake._snakeHead, h => Assert.False(h.Node.ActiveSelf || h.IsWaiting || h.GetEnableCollider()));
        }

        // And it fights again: walks in and attacks.
        StepUntil(() => boss.IsAttack, 40);
    }

    [Fact]
    public void Boss_2_wakes_its_heads_in_range_and_a_hit_head_hurts_the_body_and_never_strikes()
    {
        var boss = Boss<GBoss2>(5);
        Assert.All(boss._snakeHead, h => Assert.False(h.Node.ActiveSelf));
        StepUntil(() => boss.IsAwake);
        Assert.InRange(boss.Transform.Position.X, 2.25f, 2.3f);
        Assert.All(boss._snakeHead, h => Assert.True(h.Node.ActiveSelf));
        // With the heads awake but none raised there is nothing to hit, and the target is the zero
        // vector.
        Assert.Equal(Vector2.Zero, boss.GetTargetPos());
        Assert.Equal([0, 1, 2, 3], boss._snakeHead.Select(h => h._myLine));

        // Attack speed 4, counted twice a frame while the shield is ready: the first head rises after about 2 s.
        var standing = 0.0;
        while (!boss.IsAttack)
        {
            _b.Step();
            standing += EngineFixture.DefaultStep;
        }

        Assert.InRange(standing, 1.9, 2.2);
        var head = boss._snakeHead[boss.select_Snake];
        StepUntil(() => head.IsWaiting);
        Assert.Equal(head.Transform.Position, boss.GetTargetPos());

        Messages.Send(head.Node, BattleMessages.HIT, 50f);
        // The 50 dealt to the head comes off the body's health, leaving 250. The wait that follows
        // gives the struck head time to strike, and no shot may come.
        Assert.Equal(250f, boss._remainHp);
        _b.StepSeconds(3);
        Assert.Equal(0, _b.Ghosts.MissedShots);

        Messages.Send(boss.Node, BattleMessages.HIT, 1000f);
        Messages.Send(boss.Node, BattleMessages.HIT, 1000f);
        Assert.Equal(250f, boss._remainHp);
    }

    [Fact]
    public void A_raised_head_strikes_its_own_lane_and_a_dead_snake_fires_nothing()
    {
        var boss = Boss<GBoss2>(5);
        StepUntil(() => _b.Ghosts.MissedShots == 1, 40);

        // The first strike is over; this waits for another head to be up, so that the snake dies
        // with a strike pending.
        StepUntil(() => boss._snakeHead.Any(h => h.IsWaiting), 40);
        // Goes straight to the snake's health, because HIT messages sent to its body take nothing.
        boss.DamageWithoutBonus(1000f);
        boss.DamageWithoutBonus(1000f);
        Assert.Equal(1, _b.Flow.killBoss);
        _b.StepSeconds(5);
        Assert.Equal(1, _b.Ghosts.MissedShots);
        Assert.All(boss._snakeHead, h => Assert.False(h.IsWaiting));
    }

    [Fact]
    public void Boss_3_calls_up_minions_at_a_lane_point_and_takes_them_with_it_when_a_bomb_kills_it()
    {
        var boss = Boss<GBoss3>(6);
        StepUntil(() => boss.IsComplete);
        Assert.InRange(boss.Transform.Position.X, 3.25f, 3.3f);
        StepUntil(() => _b.Live().Any(m => m.IsSummonMonster), 10);
        // Single requires exactly one minion at this moment. Its _gLine is the index of the summon
        // point whose height it must share.
        var minion = _b.Live().Single(m => m.IsSummonMonster);
        Assert.Equal(boss._SummonPoint[minion._gLine].Position.Y, minion.Transform.Position.Y);
        Assert.Equal(10f, minion._maxHp);

        // This boss is hurt through its body. The second hit finds it dead, so the kill and the
        // restore are each counted once, and the minion's death adds no restore of its own.
        boss.Hit(1000f);
        boss.Hit(1000f);
        Assert.True(minion.IsDie);
        Assert.Equal(1, _b.Flow.killBoss);
        Assert.Single(_b.Player.Restored);
    }

    [Fact]
    public void Summoning_skips_the_minion_when_no_pool_member_is_free()
    {
        // Init puts each pool member into use, and no step follows that could free one before
        // Summon is called.
        foreach (var m in _b.Ghosts.monList)
        {
            m.Transform.Position = new Vector2(20f, 0f);
            m.Init(0, 0, 0);
        }

        var made = _b.Flow.nowMake;
        Assert.Null(_b.Ghosts.Summon());
        // A summon that finds no free monster must leave the count of made monsters as it was.
        Assert.Equal(made, _b.Flow.nowMake);
        Assert.All(_b.Ghosts.monList, m => Assert.False(m.IsSummonMonster));
    }

    /// <summary>
    /// The priority is x minus the distance over 1.45. With 9 / 1.45 = 6.207, x = 5 gives about
    /// -1.207 and x = 3 about -3.207, so the value falls as the boss comes nearer.
    /// </summary>
    [Theory]
    [InlineData(5f, 9f, 5f - (9f / 1.45f))]
    [InlineData(3f, 9f, 3f - (9f / 1.45f))]
    public void The_summoner_is_aimed_at_with_its_own_range_factor(float x, float distance, float expected)
    {
        var boss = Boss<GBoss3>(6);
        boss.Transform.Position = new Vector2(x, -2f);
        // Ties the theory's 9 to the boss's own data, so a changed distance fails here and not as
        // a puzzling priority.
        Assert.Equal(distance, boss._mData._distance);
        Assert.Equal(expected, boss.GetPriority(), 4);
    }
}
