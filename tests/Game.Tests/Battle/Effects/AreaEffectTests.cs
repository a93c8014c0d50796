/*
 * Tests the battle effects that act on an area: the fire wall, the bomb blast and the knock-back
 * box. Each test builds its own EffectsFixture, places monsters, switches an effect on and
 * advances the game with Step. The monsters record the hits and pulls they receive, and the
 * assertions read those records. Frames last 0.02 game seconds, so a lifetime of 1 second is 50
 * frames, and most step counts are chosen just before or after such a limit.
 */
using System.Numerics;
using Game.Battle;
using Game.Battle.Effects;
using Platform.Physics;

namespace Game.Tests.Battle.Effects;

public sealed class AreaEffectTests
{
    /// <summary>
    /// Takes the next wall from the pool and sets its place, damage, lifetime and range before it
    /// is activated and fired. With a pool of one, a second call returns the wall that is already
    /// burning.
    /// </summary>
    private static FireWall LightWall(EffectsFixture f, Vector2 at, double damage, float lifeTime = 5f)
    {
        var wall = f.Mages.GetFireWall()!;
        wall.Transform.LocalPosition = at;
        wall._damage = damage;
        wall.lifeTime = lifeTime;
        wall._range = 1f;
        wall.Node.SetActive(true);
        wall.Fire(false);
        return wall;
    }

    [Fact]
    public void Fire_wall_burns_what_stands_in_it_every_seventh_frame_pulls_itself_to_the_first_and_stops_at_exit()
    {
        using var f = new EffectsFixture();
        var monster = f.Monster(new Vector2(0.5f, 0.4f));
        var wall = LightWall(f, Vector2.Zero, 50);

        f.Step(1);
        Assert.Same(wall.Transform, Assert.Single(monster.FireExplos));

        // 50 x 0.1 a tick; the timer must pass 0.1 s at 0.02 s a frame, and the ticking frame adds nothing.
        f.Step(70);
        // Seven frames a tick gives 70 / 7 = 10 hits, each of 50 x 0.1 = 5.
        Assert.Equal(10, monster.HitsWithoutBonus.Count);
        Assert.All(monster.HitsWithoutBonus, d => Assert.Equal(5f, d));

        monster.MoveTo(new Vector2(6f, 0f));
        // The count is taken after two frames, once the wall has had time to notice the exit; the
        // next 30 frames would hold four more ticks if it were still burning.
        f.Step(2);
        var burnt = monster.HitsWithoutBonus.Count;
        f.Step(30);
        Assert.Equal(burnt, monster.HitsWithoutBonus.Count);
        Assert.Empty(wall.unitList);

        // Walking back in starts again with the timer at 0; the wall was placed already, so no second pull.
        monster.MoveTo(new Vector2(0.2f, 0f));
        // One frame to be noticed again and seven for the timer make exactly one more hit.
        f.Step(8);
        Assert.Equal(burnt + 1, monster.HitsWithoutBonus.Count);
        Assert.Single(monster.FireExplos);
    }

    [Fact]
    public void Fire_wall_is_frozen_by_a_pause_and_goes_out_after_its_lifetime_in_game_seconds()
    {
        using var f = new EffectsFixture();
        var monster = f.Monster(Vector2.Zero);
        var wall = LightWall(f, Vector2.Zero, 10, lifeTime: 1f);
        f.Step(20);
        var burnt = monster.HitsWithoutBonus.Count;

        f.Time.PauseTime();
        // 200 frames would be 4 seconds, far beyond the lifetime of 1 second, so a wall still
        // active shows that paused frames do not age it.
        f.Step(200);
        Assert.Equal(burnt, monster.HitsWithoutBonus.Count);
        Assert.True(wall.Node.ActiveSelf);

        f.Time.UnPauseTime();
        // With the 20 frames before the pause this makes 52, just past the 50 of its lifetime.
        f.Step(32);
        Assert.False(wall.Node.ActiveSelf);
        Assert.Empty(wall.unitList);
        Assert.False(wall.LineSet);
        // A wall that has gone out must also leave the time manager's particle list.
        Assert.DoesNotContain(wall.particles[0], f.Time._particeList.list);
    }

    [Fact]
    public void A_wall_taken_over_keeps_burning_for_its_new_lifetime_not_the_old_one()
    {
        using var f = new EffectsFixture(new Game.Scenes.EffectPoolSizes(3, 2, 2, FireWalls: 1));
        var wall = LightWall(f, Vector2.Zero, 10, lifeTime: 1f);
        f.Step(30);

        Assert.Same(wall, LightWall(f, new Vector2(2f, 0f), 10, lifeTime: 1f));
        // 60 frames have passed since the first lighting but only 30 since the second, so the wall
        // must still burn. The 25 frames after that bring the second lighting to 55 and end it.
        f.Step(30);
        Assert.True(wall.Node.ActiveSelf);
        f.Step(25);
        Assert.False(wall.Node.ActiveSelf);
        Assert.DoesNotContain(wall.particles[0], f.Time._particeList.list);
    }

    [Fact]
    public void Monster_blast_hits_every_monster_its_growing_circle_reaches_once_and_a_pause_holds_it()
    {
        using var f = new EffectsFixture();
        // With a radius of 0.1 the monsters' near sides lie 0.2, 1.0 and 2.9 from the centre, so
        // the growing circle meets them one after another, or not at all.
        var near = f.Monster(new Vector2(0.3f, 0f), radius: 0.1f);
        var edge = f.Monster(new Vector2(1.1f, 0f), radius: 0.1f);
        var far = f.Monster(new Vector2(3f, 0f), radius: 0.1f);

        var blast = f.Mages.GetBombEffect()!;
        blast.Transform.LocalPosition = Vector2.Zero;
        blast.lifeTime = 1f;
        blast.Init(BombEffect.EBombType.GHOST, 30f);
        blast.Node.SetActive(true);

        // At 25 frames, half its lifetime, the circle has reached the near monster but not the
        // edge one.
        f.Step(25);
        Assert.Equal([30f], near.HitsWithoutBonus);
        Assert.Empty(edge.HitsWithoutBonus);

        f.Time.PauseTime();
        f.Step(100);
        Assert.Empty(edge.HitsWithoutBonus);
        Assert.True(blast.Node.ActiveSelf);

        f.Time.UnPauseTime();
        // 25 + 30 = 55 unpaused frames take the blast past its end. The near monster stayed inside
        // the circle all that time and must still have a single hit.
        f.Step(30);
        Assert.Equal([30f], near.HitsWithoutBonus);
        Assert.Equal([30f], edge.HitsWithoutBonus);
        Assert.Empty(far.HitsWithoutBonus);
        Assert.False(blast.Node.ActiveSelf);
        // The damage arrives through the path without bonus, so the ordinary hit list stays empty.
        Assert.Empty(near.Hits);
    }

    [Fact]
    public void A_blast_at_a_house_hurts_no_monster()
    {
        using var f = new EffectsFixture();
        var near = f.Monster(new Vector2(0.3f, 0f));
        var blast = f.Mages.GetBombEffect()!;
        blast.Init(BombEffect.EBombType.PLAYER, 30f);
        blast.Node.SetActive(true);
        f.Step(60);

        Assert.Empty(near.HitsWithoutBonus);
        // The blast's collider is on the Ghost layer for this type, although the monster stands
        // within reach of it.
        Assert.Equal(BattleLayers.Ghost, f.Game.Engine.Physics.Layers.NameOf(blast.Node.GetComponent<Collider2D>()!.Layer));
    }

    [Fact]
    public void Pools_of_walls_and_blasts_hand_out_member_1_first_and_wrap()
    {
        using var f = new EffectsFixture(new Game.Scenes.EffectPoolSizes(3, 2, 2, 3));
        var walls = f.Mages.firewallList;
        // Three walls come out as 1, 2, 0, 1: the index moves on before a wall is handed out, and
        // wraps at the end of the list.
        Assert.Equal([walls[1], walls[2], walls[0], walls[1]], Enumerable.Range(0, 4).Select(_ => f.Mages.GetFireWall()));
        var blasts = f.Mages.bombEffectList;
        Assert.Equal([blasts[1], blasts[0], blasts[1]], Enumerable.Range(0, 3).Select(_ => f.Mages.GetBombEffect()));
    }

    [Fact]
    public void Knock_back_box_reports_each_monster_to_its_parent_once_per_activation()
    {
        using var f = new EffectsFixture();
        var wave = f.Effects.GetEffect(EffectManager.FRIEND_KNOCKBACK_KEY)!.Node;
        // The recorder sits on the parent because the box passes its hits upwards instead of
        // handling them itself.
        var parent = wave.AddComponent<Recorder>();
        var box = wave.FindChild("Box")!;
        var monster = f.Monster(new Vector2(5f, 0f));

        box.Transform.LocalPosition = new Vector2(5f, 0f);
        box.SetActive(true);
        f.Step(1);
        // The monster leaves the box and comes back while it stays active, which must not add a
        // second report.
        monster.MoveTo(new Vector2(9f, 0f));
        f.Step(1);
        monster.MoveTo(new Vector2(5f, 0f));
        f.Step(1);
        Assert.Equal([monster.Transform], parent.HitMons);

        // Switching the box off and on clears its memory of who was hit, so the same monster,
        // still standing there, is reported again.
        box.SetActive(false);
        f.Step(1);
        box.SetActive(true);
        f.Step(1);
        Assert.Equal(2, parent.HitMons.Count);
    }
}
