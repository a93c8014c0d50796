using System.Numerics;
using Game.Battle.Monsters;
using Game.Foundation.Time;
using Game.Scenes;
using Platform;
using Support;

namespace Game.Tests.Battle.Monsters;

public sealed class GhostManagerTests : IDisposable
{
    private BattleFixture _b = new();

    public GhostManagerTests() => _b.LoadBattle();

    public void Dispose() => _b.Dispose();

    private void Stage(params string[] stages)
    {
        _b.Dispose();
        _b = new BattleFixture(new Dictionary<string, string> { ["LevelData"] = BattleFixture.StageTable(stages) });
        _b.LoadBattle();
        _b.StartStage(0);
    }

    [Fact]
    public void A_wave_spawns_after_its_first_delay_then_every_period_and_stops_when_spent()
    {
        Stage("0:0:2:3:4:3");
        Assert.Equal(12, _b.Flow.makeMonster);
        (double At, int Made)[] checks = [(1.9, 0), (2.1, 4), (4.9, 4), (5.2, 8), (8.3, 12), (12, 12)];
        var t = 0.0;
        foreach (var (at, made) in checks)
        {
            _b.StepSeconds(at - t, 0.05);
            t = at;
            Assert.Equal(made, _b.Flow.nowMake);
        }

        Assert.Equal(12, _b.Live().Count);
    }

    [Fact]
    public void No_generator_advances_while_the_game_is_paused()
    {
        Stage("0:0:1:1:4:1");
        TimeManager.GetInstance!.IsPause = true;
        _b.StepSeconds(3);
        Assert.Equal(0, _b.Flow.nowMake);
        TimeManager.GetInstance!.IsPause = false;
        _b.StepSeconds(1.2);
        Assert.Equal(4, _b.Flow.nowMake);
    }

    [Fact]
    public void An_amount_above_a_row_puts_the_rest_in_distinct_lanes_one_unit_further_right_shown_half_a_second_later()
    {
        Stage("0:0:0:5:6:1");
        _b.Step();
        var live = _b.Live();
        Assert.Equal(6, live.Count);
        var row = live.Where(m => m.Transform.Position.X > 8f).ToList();
        Assert.Equal(2, row.Count);
        Assert.Equal(2, row.Select(m => m._gLine).Distinct().Count());
        foreach (var m in live)
        {
            Assert.Equal(BattleScene.LaneY[m._gLine], m.Transform.Position.Y, 3);
        }

        var front = live.Except(row).ToList();
        Assert.Equal([0, 1, 2, 3], front.Select(m => m._gLine).Order());
    }

    [Fact]
    public void A_boss_wave_waits_until_every_ordinary_monster_made_so_far_is_gone()
    {
        Stage("0:0:0:1:4:1 4:0:1:1:1:1");
        var boss = BattleScene.MakeMonster(_b.Battle!.CreateNode("Bosses"), "Boss1", MonsterAnimations.Controller, -1);
        _b.Ghosts.bossMonster[0] = boss;
        _b.Step(2);
        Assert.True(_b.Flow.bossStage);
        Assert.Equal((4, 1), (_b.Flow.makeMonster, _b.Flow.makeBoss));

        _b.StepSeconds(3);
        Assert.False(boss.Node.ActiveSelf);

        foreach (var m in _b.Live())
        {
            m.HitWithoutBonus(1000f);
        }

        _b.Step(2);
        Assert.True(boss.Node.ActiveSelf);
        Assert.Equal(2, boss._gLine);

        boss.HitWithoutBonus(10000f);
        Assert.Equal(1, _b.Flow.killBoss);
    }

    [Fact]
    public void A_boss_kind_without_its_object_is_counted_as_killed_so_the_stage_can_end()
    {
        Stage("4:0:0:1:1:1");
        _b.Ghosts.bossMonster[0] = null;
        _b.Step(2);
        Assert.Equal((1, 1), (_b.Flow.makeBoss, _b.Flow.killBoss));
    }

    [Fact]
    public void A_boss_with_its_object_is_a_real_fight_not_a_kill_at_its_spawn()
    {
        Stage("4:0:0:1:1:1");
        _b.Step(2);
        Assert.Equal((1, 0), (_b.Flow.makeBoss, _b.Flow.killBoss));
        Assert.True(_b.Ghosts.bossMonster[0]!.Node.ActiveSelf);
    }

    [Fact]
    public void Lane_lists_count_a_monster_once_in_and_once_out()
    {
        var m = _b.Place(0, 0, 1, 3f);
        _b.Ghosts.Add(m, 1);
        Assert.Equal(1, _b.Flow.nowMake);
        _b.Ghosts.Remove(m, 1);
        _b.Ghosts.Remove(m, 1);
        _b.Ghosts.Remove(m, 2);
        Assert.Equal(1, _b.Flow.killMonster);
    }

    [Fact]
    public void Lanes_sort_rightmost_first_and_only_monsters_left_of_9_are_on_screen()
    {
        _b.Ghosts.GeneratorArray = [];
        var near = _b.Place(0, 0, 2, -1f);
        var far = _b.Place(0, 0, 2, 9.5f);
        var mid = _b.Place(0, 0, 2, 4f);
        _b.Step();
        Assert.Equal([far, mid, near], _b.Ghosts.lineActive![2]);
        Assert.Equal([0, 2, 4], new[] { far, mid, near }.Select(m => m._mRend!.SortingOrder));
        Assert.Equal([mid, near], _b.Ghosts.GetListActiveMonster());
        Assert.True(far.Transform.Position.X >= GhostManager.SCREEN_EDGE);
    }

    [Fact]
    public void Sweeps_reach_every_monster_even_when_each_one_dies_on_the_way()
    {
        for (var lane = 0; lane < 4; lane++)
        {
            _b.Place(1, 0, lane, 2f);
            _b.Place(1, 0, lane, 4f);
        }

        _b.Ghosts.KnockBack(1f, 1000.0);
        Assert.Empty(_b.Live());
        Assert.Equal(8, _b.Flow.killMonster);

        for (var lane = 0; lane < 4; lane++)
        {
            _b.Place(0, 0, lane, 2f);
        }

        _b.Ghosts.AllKillMonster();
        Assert.Empty(_b.Live());
        Assert.Equal(12, _b.Flow.killMonster);
    }

    [Fact]
    public void A_pool_too_small_counts_the_member_it_takes_over_so_the_stage_stays_winnable()
    {
        var sink = new MemoryLogSink();
        using var _ = Log.AddSink(sink);
        _b.StartStage(0);
        _b.Ghosts.monList.RemoveRange(2, _b.Ghosts.monList.Count - 2);
        _b.StepSeconds(1.5);

        // Four placed, two taken over while alive: counted as gone.
        Assert.Equal((4, 2), (_b.Flow.makeMonster, _b.Flow.killMonster));
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("pool too small", StringComparison.Ordinal));
        foreach (var m in _b.Live())
        {
            m.HitWithoutBonus(1000f);
        }

        Assert.Equal(_b.Flow.makeMonster, _b.Flow.killMonster);
    }

    [Fact]
    public void Pools_are_sized_from_the_largest_stage_or_floor_of_the_tables()
    {
        _b.Dispose();
        _b = new BattleFixture(new Dictionary<string, string>
        {
            ["LevelData"] = BattleFixture.StageTable("0:0:1:1:4:2 1:0:1:1:3:3 8:0:1:1:1:3", "0:0:1:1:4:1"),
            ["ChallengeData"] = BattleFixture.StageTable("0:0:1:1:4:5 4:0:1:1:1:1"),
        });
        _b.LoadBattle();
        Assert.Equal(20 + GhostManager.MINION_RESERVE, _b.Ghosts.monList.Count);
        Assert.Equal(3, _b.Ghosts.bombArray.Length);
    }

    [Fact]
    public void A_bomb_monster_starts_at_the_spawn_point_of_its_lane()
    {
        Stage("8:0:0:1:1:2");
        var bomb = _b.Ghosts.bombArray[0];
        bomb.Transform.Position = new Vector2(-3f, 5f);
        _b.Step(2);
        var lane = bomb._gLine;
        Assert.True(bomb.Node.ActiveSelf);
        Assert.InRange(bomb.Transform.Position.X, BattleScene.SpawnX - 0.1f, BattleScene.SpawnX);
        Assert.Equal(BattleScene.LaneY[lane], bomb.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_stage_start_hides_and_resets_every_enemy_and_cancels_its_timers()
    {
        _b.StartStage(0);
        _b.StepSeconds(1.2);
        var live = _b.Live();
        Assert.Equal(4, live.Count);
        live[0].Hit(1f);
        live[1].TimeWait(2f);
        live[2].Attack();
        var time = TimeManager.GetInstance!;
        Assert.NotEmpty(time.callbackList);

        _b.StartStage(0);
        Assert.Empty(_b.Live());
        Assert.Empty(time.callbackList);
        Assert.All(_b.Ghosts.monList, m => Assert.False(m.Node.ActiveSelf));
        Assert.All(_b.Ghosts.monList, m => Assert.False(m.IsTweenSet));

        _b.StepSeconds(3);
        Assert.Equal(4, _b.Live().Count);
        Assert.All(_b.Live(), m => Assert.Equal(0f, m.Transform.Rotation, 3));
    }

#if DEVELOPER

    [Fact]
    public void The_developer_start_loads_the_battle_and_runs_a_stage()
    {
        _b.Dispose();
        _b = new BattleFixture();
        Assert.False(DevBattle.Start(_b.Engine, 99));
        Assert.True(DevBattle.Start(_b.Engine, 0));
        _b.StepSeconds(1.2);
        Assert.Equal(4, _b.Live().Count);
    }
#endif
}
