/*
 * These tests run the pooled battle effects against a real game loop: EffectsFixture builds the
 * effects layer in a battle scene, and each test draws effects from EffectManager and steps whole
 * frames of 0.02 s. GetEffect both picks the next pool member and registers it with TimeManager,
 * so the tests read the pause list as well as the effect. Playing is a separate step through
 * ParticleHelper.CustomPlay or Play, and the end callback is where a user takes the effect off
 * that list. The last tests cover how pool sizes come from stage data and how a pause reaches
 * nested particle systems.
 */
using Game.Battle.Effects;
using Game.Scenes;
using Platform;
using Platform.Particles;

namespace Game.Tests.Battle.Effects;

public sealed class EffectManagerTests
{
    [Fact]
    public void Every_key_is_served_and_a_pool_hands_out_members_1_2_0_in_turn()
    {
        using var f = new EffectsFixture(new EffectPoolSizes(3, 2, 2, 2));
        foreach (var key in EffectManager.AllKeys)
        {
            Assert.True(f.Effects.Count(key) >= 1, key);
        }

        var members = f.Effects._effectDic[EffectManager.MON_HIT_EFFECT_KEY].list;
        Assert.Equal(3, members.Count);
        var got = Enumerable.Range(0, 5).Select(_ => f.Effects.GetEffect(EffectManager.MON_HIT_EFFECT_KEY)).ToList();
        // Five draws from three members wrap round once. The turn moves on before a member is
        // picked, so the first draw gives index 1 and index 0 comes third.
        Assert.Equal([members[1], members[2], members[0], members[1], members[2]], got);

        // Each hand-out registers for the pause, but a member handed out again is on the list once.
        foreach (var m in members)
        {
            Assert.Equal(1, f.Time._particeList.list.Count(p => ReferenceEquals(p, m)));
        }
    }

    [Fact]
    public void The_weak_point_glow_is_a_pool_of_one_so_asking_again_gives_the_same_effect()
    {
        using var f = new EffectsFixture();
        var first = f.Effects.GetEffect(EffectManager.BOSS_WEAK_POINT);
        Assert.Same(first, f.Effects.GetEffect(EffectManager.BOSS_WEAK_POINT));
    }

    [Fact]
    public void An_unknown_key_logs_an_error_and_gives_nothing()
    {
        using var f = new EffectsFixture();
        var log = new MemoryLogSink();
        using (Log.AddSink(log))
        {
            Assert.Null(f.Effects.GetEffect("NoSuchEffect"));
        }

        Assert.True(log.Contains(LogLevel.Error, "NoSuchEffect"));
    }

    [Fact]
    public void A_played_effect_reports_its_end_after_its_duration_in_game_time_and_a_pause_delays_it()
    {
        using var f = new EffectsFixture();
        var system = f.Effects.GetEffect(EffectManager.MON_HIT_EFFECT_KEY)!;
        var ended = 0;
        // The callback does the release itself: it takes the effect off the pause list that
        // GetEffect put it on.
        ParticleHelper.CustomPlay(system, () =>
        {
            ended++;
            f.Time.RemoveParticle(system);
        });
        Assert.True(system.IsPlaying);

        f.Time.PauseTime();
        var at = system.PassTime;
        // 100 frames are 2 s of unpaused time, yet neither the pass time nor the end may move.
        f.Step(100);
        Assert.Equal(0, ended);
        Assert.Equal(at, system.PassTime);

        f.Time.UnPauseTime();
        // Rounds the duration up to whole frames and adds two spare ones, so rounding can't leave
        // the end just out of reach.
        f.Step((int)Math.Ceiling(system.Duration / EffectsFixture.Dt) + 2);
        Assert.Equal(1, ended);

        // The release took it off the pause list although some of its particles may still fly.
        Assert.DoesNotContain(system, f.Time._particeList.list);
    }

    [Fact]
    public void Handing_a_playing_effect_out_again_cancels_the_earlier_users_end_and_restarts_it()
    {
        using var f = new EffectsFixture();
        var system = f.Effects.GetEffect(EffectManager.BOSS_WEAK_POINT)!;
        var first = 0;
        ParticleHelper.CustomPlay(system, () => first++);
        var half = (int)(system.Duration / EffectsFixture.Dt / 2);
        f.Step(half);

        var again = f.Effects.GetEffect(EffectManager.BOSS_WEAK_POINT)!;
        Assert.Same(system, again);
        // A hand-out stops the effect, so the new user has to play it.
        Assert.False(again.IsPlaying);
        again.Play(true);
        Assert.Equal(0f, again.PassTime);

        // The first user's end would have stopped the new pass half-way.
        f.Step(half + 5);
        // For a 1 s effect, half is 25 frames: the first pass would have ended at frame 50, and
        // this is frame 55, while the new pass is only at frame 30 of 50.
        Assert.Equal(0, first);
        Assert.True(again.IsPlaying);
        Assert.Single(f.Time._particeList.list, p => ReferenceEquals(p, system));
    }

    [Fact]
    public void Pool_sizes_follow_the_largest_stage()
    {
        var small = new Game.Battle.Flow.LevelData([Wave(0, 1, 6)], 100, 1f);
        // The big stage plans 3 * 20 + 1 * 5 = 65 monsters against 6 in the small one. Its second
        // wave alone holds the 5 bomb monsters expected below.
        var big = new Game.Battle.Flow.LevelData([Wave(0, 3, 20), Wave(EffectPoolSizes.BombMonsterKind, 1, 5)], 100, 1f);
        var sizes = EffectPoolSizes.FromStages([small, big]);
        Assert.Equal(22, sizes.Hits);
        Assert.Equal(16, sizes.MonsterShots);
        Assert.Equal(5, sizes.BombMonsters);
        Assert.Equal(1, sizes.For(EffectManager.BOSS_WEAK_POINT));
        Assert.Equal(sizes.Hits, sizes.For(EffectManager.MON_HIT_EFFECT_KEY));

        // A table with nothing in it still gives every pool a member.
        var empty = EffectPoolSizes.FromStages([]);
        Assert.True(empty.Hits >= 1 && empty.BombMonsters >= 1);
    }

    /// <summary>
    /// Sets just the kind and the two counts whose product is the wave's monster total; delay,
    /// period and level keep their defaults.
    /// </summary>
    private static Game.Battle.Flow.LevelData.Wave Wave(int kind, int amount, int spawns) => new()
    {
        Monster_Index = kind,
        Monster_Make_Amount = amount,
        Monster_Make_Wave = spawns,
    };

    [Fact]
    public void Every_system_of_an_effect_stands_still_while_the_game_is_paused()
    {
        using var f = new EffectsFixture();
        var system = f.Effects.GetEffect(EffectManager.BOMB_CHARACTER_EFFECT_KEY)!;
        ParticleHelper.CustomPlay(system, null);
        f.Step(2);
        f.Time.PauseTime();
        var systems = new List<ParticleSystem>();
        Collect(system.Node, systems);
        // ToList takes the snapshot now. A lazy query would run after the frames below and compare
        // the later state with itself.
        var before = systems.Select(s => (s.PassTime, s.ParticleCount)).ToList();
        f.Step(20);
        Assert.Equal(before, systems.Select(s => (s.PassTime, s.ParticleCount)).ToList());
    }

    /// <summary>
    /// Walks depth first and adds to the caller's list, the node itself included. A node without a
    /// particle system is still searched, since its children may have one.
    /// </summary>
    private static void Collect(Node node, List<ParticleSystem> into)
    {
        if (node.GetComponent<ParticleSystem>() is { } p)
        {
            into.Add(p);
        }

        foreach (var child in node.Children)
        {
            Collect(child, into);
        }
    }
}
