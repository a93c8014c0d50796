/*
 * Checks how a skeleton animation keeps time and poses its child nodes: passes, completion events,
 * interpolation, time scale and restarts. Make builds a node tree matching the part paths in the
 * clips and hands the component a clock function, so tests choose the length of each frame.
 * Stepping the engine then moves the animation on, and tests count completions and read the
 * transforms.
 */
using System.Numerics;
using Platform.Animation;
using Support;

namespace Platform.Tests.Animation;

public class SkeletonAnimationTests
{
    private static SkeletonData Data()
    {
        var data = new SkeletonData();
        var idle = data.Add(new SkeletonClip("idle", 1f));
        idle.Part("Body").Position(0f, Vector2.Zero).Position(1f, new Vector2(0f, 2f));
        var attack = data.Add(new SkeletonClip("attack", 0.5f));
        // The scale has a single key at 0.25 s, so there is nothing to blend towards and the value
        // holds to the end of the clip.
        attack.Part("Body/Arm").Rotation(0f, 0f).Rotation(0.5f, 90f).Scale(0.25f, new Vector2(2f, 2f));
        return data;
    }

    private static SkeletonAnimation Make(EngineFixture f, Func<float> clock)
    {
        SkeletonAnimation skel = null!;
        f.Load("Game", s =>
        {
            var boss = s.CreateNode("Boss");
            boss.CreateChild("Body").CreateChild("Arm");
            skel = boss.AddComponent<SkeletonAnimation>();
            skel.Data = Data();
            skel.DeltaSource = clock;
        });
        return skel;
    }

    [Fact]
    public void Completion_comes_at_the_end_of_every_pass_and_the_pose_is_interpolated()
    {
        using var f = new EngineFixture();
        var step = 0.1f;
        // The lambda captures the variable, so assigning step later changes the length of the
        // following frames.
        var skel = Make(f, () => step);
        var completions = 0;
        skel.Complete += _ => completions++;
        skel.SetAnimation("idle", loop: true);
        var body = skel.Node.Find("Body")!.Transform;

        f.Step(5);
        Assert.Equal(0.5f, skel.PassTime, 1e-5f);
        Assert.Equal(new Vector2(0f, 1f), body.LocalPosition);
        Assert.Equal(0, completions);

        // 25 frames make 2.5 s, passing the ends at 1 s and 2 s. The 3 s frame below goes on to
        // 5.5 s and passes 3, 4 and 5.
        f.Step(20);
        Assert.Equal(2, completions);

        // One long step crossing three ends raises three completions.
        step = 3f;
        f.Step();
        Assert.Equal(5, completions);
        Assert.Equal(25 * 0.1f + 3f, skel.SkeletonTime, 1e-4f);

        // Not looping: one completion, then the last pose holds.
        step = 0.1f;
        skel.SetAnimation("attack", loop: false);
        f.Step(10);
        Assert.Equal(6, completions);
        var arm = skel.Node.Find("Body/Arm")!.Transform;
        Assert.Equal(90f, arm.LocalRotation, 1e-4f);
        Assert.Equal(new Vector2(2f, 2f), arm.LocalScale);
    }

    [Fact]
    public void Time_scale_zero_holds_the_pose_while_the_skeleton_clock_counts_and_can_be_reset()
    {
        using var f = new EngineFixture();
        var skel = Make(f, () => 0.1f);
        var completions = 0;
        skel.Complete += _ => completions++;
        skel.Loop = true;
        skel.AnimationName = "idle";
        f.Step(3);

        // PassTime stays at 0.3 s, while SkeletonTime ignores the scale and counts 30 × 0.1 = 3 s
        // from its reset.
        skel.TimeScale = 0f;
        skel.SkeletonTime = 0f;
        f.Step(30);
        Assert.Equal(0.3f, skel.PassTime, 1e-5f);
        Assert.Equal(0, completions);
        Assert.Equal(3f, skel.SkeletonTime, 1e-4f);

        // Four frames at double speed add 0.8 s to the held 0.3 s: 1.1 s, so one completion and
        // 0.1 s into the next pass.
        skel.TimeScale = 2f;
        f.Step(4);
        Assert.Equal(1, completions);
        Assert.Equal(0.1f, skel.PassTime, 1e-4f);
    }

    [Fact]
    public void Setting_the_name_set_last_does_nothing_and_the_loop_flag_counts_at_the_start()
    {
        using var f = new EngineFixture();
        var skel = Make(f, () => 0.1f);
        var completions = 0;
        skel.Complete += _ => completions++;
        skel.Loop = false;
        skel.AnimationName = "attack";
        skel.Loop = true;
        f.Step(3);

        // Assigning the same name must not restart the clip, so the time stays at 0.3 s.
        skel.AnimationName = "attack";
        Assert.Equal(0.3f, skel.PassTime, 1e-5f);

        // Started without looping: it ends once although the flag is now set.
        f.Step(20);
        Assert.Equal(1, completions);
        Assert.Equal(0.5f, skel.PassTime);

        // A handler that starts the next animation, as the bosses do: it runs from its start.
        skel.Complete += s => s.SetAnimation("idle", loop: true);
        // Unlike assigning the name, SetAnimation restarts a clip that is already the current one.
        // It ends on the fifth frame, where the handler switches to "idle"; the time of 0 shows
        // that the finished pass does not overwrite the new start.
        skel.SetAnimation("attack", loop: false);
        f.Step(5);
        Assert.Equal("idle", skel.Current);
        Assert.Equal(0f, skel.PassTime);
    }
}
