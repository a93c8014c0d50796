/*
 * Launches ally shots directly at hand-placed monsters and checks who is hit, how often, and when
 * the shot goes away. Place and Lane set up monsters and launch points on the same lanes, and Shot
 * takes a bullet from BulletManager, so a test can call a launch method without waiting for an
 * ally to charge. The last test goes the whole way through a skill button instead. All of it needs
 * a battle entered through AllyHarness first, because the managers and lanes belong to it.
 */
using System.Numerics;
using Game.Battle.Monsters;
using Game.Battle.Player;
using Game.Foundation.Time;
using Game.Foundation.Tutorial;
using Game.Loadout.Friends;
using Game.Scenes;
using Platform.Physics;

namespace Game.Tests.Loadout;

public class FriendProjectileTests
{
    // A slow, sturdy walker (90 hit points at level 0).
    private const int Sturdy = 10;

    /// <summary>
    /// Returns the monster just spawned, taking the list entry before the manager's running index
    /// and wrapping at the list's length: index 3 gives entry 2. The index must be at least 1 after
    /// the spawn, since in C# (0 - 1) % n is -1.
    /// </summary>
    private static GMonster Place(int lane, float x)
    {
        var ghosts = GhostManager.GetInstance!;
        ghosts.TutoGener(Sturdy, 0, lane, x);
        return ghosts.monList[(ghosts.index - 1) % ghosts.monList.Count];
    }

    /// <summary>
    /// Switches the bullet on before handing it out; the caller still has to launch it.
    /// </summary>
    private static FriendBullet Shot()
    {
        var bullet = BulletManager.GetInstance!.GetFriendBullet()!;
        bullet.Node.SetActive(true);
        return bullet;
    }

    /// <summary>
    /// The launch point of an ordinary shot, lifted by the same amount as a monster's body so that
    /// the two meet.
    /// </summary>
    private static Vector2 Lane(int lane) => new(FriendClass.NORMAL_SHOT_X, BattleScene.LaneY[lane] + BattleScene.BodyLift);

    [Fact]
    public void A_line_shot_passes_every_monster_of_its_lane_once_and_goes_at_the_field_end()
    {
        using var h = new AllyHarness(AllyHarness.Store(bestStage: 0));
        h.Enter();
        var row = new[] { Place(1, -1f), Place(1, 1.5f), Place(1, 4f) };
        // Stands at the same x as the middle monster, so only the lane can spare it.
        var other = Place(2, 1.5f);
        h.Game.Step();

        var line = Shot();
        line.LineGo(10f, FLine.PIERCE, Lane(1));
        h.Game.StepSeconds(1.5);

        // At 90 hit points each must be left with 80; a shot that struck twice would leave 70.
        Assert.All(row, m => Assert.Equal(m._maxHp - 10f, m._remainHp));
        Assert.Equal(other._maxHp, other._remainHp);
        Assert.False(line.Node.ActiveSelf);
    }

    [Fact]
    public void A_single_shot_stops_at_its_first_monster_and_blasts_all_lanes_once_right_of_it()
    {
        using var h = new AllyHarness(AllyHarness.Store(bestStage: 0));
        h.Enter();
        // The four places separate the cases: first takes shot and blast (90 to 30), below is near
        // enough for the blast alone (90 to 60), and behind and far are out of reach.
        var first = Place(2, 1f);
        var behind = Place(2, 5f);
        var below = Place(3, 1.5f);
        var far = Place(0, 5f);
        h.Game.Step();

        var single = Shot();
        single.VerticalAttack(30f, 1, Lane(2));
        h.Game.StepSeconds(1.2);

        // The shot and the blast on the first; the blast alone one lane down; nothing beyond its circles.
        Assert.Equal(first._maxHp - 60f, first._remainHp);
        Assert.Equal(below._maxHp - 30f, below._remainHp);
        Assert.Equal(behind._maxHp, behind._remainHp);
        Assert.Equal(far._maxHp, far._remainHp);
        Assert.False(single.Node.ActiveSelf);
    }

    [Fact]
    public void Each_launch_starts_clean_and_only_monsters_use_up_a_shot()
    {
        using var h = new AllyHarness(AllyHarness.Store(bestStage: 0));
        h.Enter();

        // A normal shot taken over in flight by the single skill carries only the single's blast.
        var shot = Shot();
        shot.Go(2f, 1, Lane(0));
        shot.VerticalAttack(30f, 1, Lane(0));
        // If the second launch did not clear the first, two handlers would be attached and one hit
        // would count twice.
        Assert.Equal(1, shot.HandlerCount);

        // A shot that leaves the field keeps no handler.
        h.Game.StepSeconds(1.5);
        Assert.False(shot.Node.ActiveSelf);
        Assert.False(shot.HasHandler);

        // Something that is no monster in the way: not hit, and the shot flies on to the monster.
        var block = h.Game.Engine.Scenes.Loaded.Last().CreateNode("Block");
        block.Transform.Position = new Vector2(-1f, BattleScene.LaneY[1] + BattleScene.BodyLift);
        var box = block.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.5f, 2f);
        // A trigger box makes the block something the shot can overlap, as it would a monster, so
        // the shot itself has to tell them apart.
        box.IsTrigger = true;
        var monster = Place(1, 2f);
        h.Game.Step();
        var normal = Shot();
        normal.Go(2f, 1, Lane(1));
        h.Game.StepSeconds(1);
        Assert.Equal(monster._maxHp - 2f, monster._remainHp);
        Assert.DoesNotContain(block.Transform, normal.collisionList);
    }

    [Fact]
    public void In_a_tutorial_step_with_time_independence_shots_fly_on_real_time()
    {
        using var h = new AllyHarness(AllyHarness.Store(bestStage: 0));
        h.Enter();
        var tuto = TutorialManager.GetInstance!;
        var time = TimeManager.GetInstance!;
        // The pause flag is set before PauseTime is called, and time stays stopped for the rest of
        // the test.
        time.IsPause = true;
        time.PauseTime();

        var held = Shot();
        held.Go(2f, 1, Lane(0));
        h.Game.StepSeconds(0.3);
        Assert.Equal(FriendClass.NORMAL_SHOT_X, held.Transform.Position.X, 3);

        tuto.SetTimeIndepent(true);
        h.Game.StepSeconds(0.3);
        // The same shot flies on without a new launch, at roughly 10 to 17 units a second. The
        // upper bound also shows that the 0.3 s spent waiting is not made up.
        Assert.InRange(held.Transform.Position.X, FriendClass.NORMAL_SHOT_X + 3f, FriendClass.NORMAL_SHOT_X + 5f);
    }

    [Fact]
    public void The_push_wave_sweeps_its_lane_and_pushes_each_monster_once()
    {
        using var h = new AllyHarness(AllyHarness.Store(bestStage: 0, normalSlots: [(int)FriendType.BACK]));
        h.Enter();
        var monster = Place(0, 0f);
        h.Game.StepSeconds(AllyHarness.Cool + 0.2);
        // Read only now because the monster may have walked during the cool-down.
        var before = monster.Transform.Position.X;
        h.Game.Click(AllyHarness.SkillButton(0));
        h.Game.StepSeconds(1.5);

        // Pushed back by the amount (10), once.
        Assert.True(monster.Transform.Position.X > before + 5f, $"{before} -> {monster.Transform.Position.X}");
        // The upper bound catches a second push, which would move the monster about 20. Both
        // bounds leave room for its own walking.
        Assert.True(monster.Transform.Position.X < before + 15f, $"{before} -> {monster.Transform.Position.X}");
    }
}
