/*
 * Runs position, scale and rotation tweens on an engine, frame by frame, and reads the transform
 * afterwards. Each test builds its own TweenFixture, starts tweens through f.Tweens on the
 * fixture's node or a child of it, and advances time with f.Step. One frame is 0.1 s, so a tween
 * of 1 s needs Step(10). Tests that check a halfway value set a linear ease, so that the value can
 * be worked out by hand; tests that care about the path between the ends sample it from callbacks
 * while the frames run.
 */
using System.Numerics;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class TransformTweenTests
{
    [Fact]
    public void Jump_rises_power_above_the_straight_line_and_lands_exactly_on_the_target()
    {
        using var f = new TweenFixture();
        var tr = f.Node.Transform;
        tr.Position = new Vector2(0f, 2f);
        f.Tweens.Jump(tr, new Vector2(-6f, 0f), 4f, 1, 2f).SetEase(Ease.Linear);

        f.Step(10);
        Assert.Equal(new Vector2(-3f, 5f), tr.Position); // halfway: the line's y (1) plus the power
        f.Step(10);

        // Compared without a tolerance: the last frame has to put the target itself into the
        // position, not a value that has gathered rounding errors on the way.
        Assert.Equal(new Vector2(-6f, 0f), tr.Position);
    }

    /// <summary>
    /// Halfway the straight line from (0, 2) to (-6, 0) is at y = 1, and the power is added to
    /// that: 1 + 0 = 1 and 1 - 2 = -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2f, -1f)]
    public void A_jump_of_zero_or_negative_power_goes_along_or_dips_below_the_line_and_still_lands(float power, float halfwayY)
    {
        // A monster bullet from the bottom lane jumps with its height plus 2, which is below zero there.
        using var f = new TweenFixture();
        var tr = f.Node.Transform;
        tr.Position = new Vector2(0f, 2f);
        f.Tweens.Jump(tr, new Vector2(-6f, 0f), power, 1, 2f).SetEase(Ease.Linear);

        f.Step(10);
        Assert.Equal(-3f, tr.Position.X, 4);
        Assert.Equal(halfwayY, tr.Position.Y, 4);
        f.Step(10);
        Assert.Equal(new Vector2(-6f, 0f), tr.Position);
    }

    [Fact]
    public void Several_jumps_touch_the_line_between_them()
    {
        using var f = new TweenFixture();
        var tr = f.Node.Transform;
        // Two jumps share the 1 s, so each takes 5 frames. After the first one the arc is back on
        // the line, at half the way: (2, 0).
        f.Tweens.Jump(tr, new Vector2(4f, 0f), 1f, 2, 1f).SetEase(Ease.Linear);

        f.Step(5);
        Assert.Equal(2f, tr.Position.X, 4);
        Assert.Equal(0f, tr.Position.Y, 4);
        f.Step(5);
        Assert.Equal(new Vector2(4f, 0f), tr.Position);
    }

    [Fact]
    public void Shake_stays_within_its_strength_and_ends_where_it_started()
    {
        using var f = new TweenFixture();
        var tr = f.Node.Transform;
        var start = new Vector2(3f, -1f);
        tr.LocalPosition = start;
        var farthest = 0f;
        var moved = 0;
        // The callback is needed because the start and end positions are equal; only samples taken
        // during the run show whether anything moved.
        f.Tweens.ShakePosition(tr, 1f, 0.5f, vibrato: 10).OnUpdate(() =>
        {
            var d = Vector2.Distance(tr.LocalPosition, start);
            farthest = MathF.Max(farthest, d);
            moved += d > 0.01f ? 1 : 0;
        });

        f.Step(10);

        Assert.Equal(start, tr.LocalPosition);
        // The lower bound fails a shake that hardly moves; the upper one is the strength, 0.5,
        // with a little room for float rounding.
        Assert.InRange(farthest, 0.05f, 0.5001f);
        Assert.True(moved >= 5, $"moved on {moved} frames");
    }

    [Fact]
    public void Shakes_on_the_same_seed_take_the_same_path()
    {
        // Each call builds and disposes its own fixture, so the second run can't carry on from the
        // first one's state. Five frames cover the whole 0.5 s, and the samples are compared
        // exactly.
        float[] Path()
        {
            using var f = new TweenFixture();
            var tr = f.Node.Transform;
            var xs = new List<float>();
            f.Tweens.ShakePosition(tr, 0.5f, 1f).OnUpdate(() => xs.Add(tr.LocalPosition.X));
            f.Step(5);
            return [.. xs];
        }

        Assert.Equal(Path(), Path());
    }

    [Fact]
    public void Punches_swing_out_in_their_direction_and_come_back_to_the_start()
    {
        using var f = new TweenFixture();
        var tr = f.Node.Transform;
        var largest = 0f;
        f.Tweens.PunchScale(tr, new Vector2(0.5f, 0.5f), 1f, vibrato: 2).OnUpdate(() => largest = MathF.Max(largest, tr.LocalScale.X));
        f.Tweens.PunchPosition(tr, new Vector2(0f, 1f), 1f, elasticity: 0f);
        var lowest = 0f;
        // Used as a probe: the setter throws the tweened value away and reads the punched position
        // instead. As lowest starts at 0, it stays 0 only if no sample is negative.
        f.Tweens.To(f.Node, () => 0f, _ => lowest = MathF.Min(lowest, tr.LocalPosition.Y), 1f, 1f);

        f.Step(10);

        Assert.Equal(Vector2.One, tr.LocalScale);
        Assert.Equal(Vector2.Zero, tr.LocalPosition);
        // The scale starts at 1 and the punch adds at most 0.5, which gives the ceiling of 1.5;
        // the floor of 1.2 asks for a clear swing.
        Assert.InRange(largest, 1.2f, 1.5f);
        Assert.Equal(0f, lowest); // no elasticity: it never swings past the start
    }

    /// <summary>
    /// From 350 to 10 is -340 degrees, which the shortest way turns into +20: halfway 360, end 370,
    /// not wrapped back to 10. Exact keeps the -340, so halfway is 350 - 170 = 180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, RotateMode.Shortest, 360f, 370f)]
    [InlineData(350f, 10f, RotateMode.Exact, 180f, 10f)]
    [InlineData(0f, -30f, RotateMode.Shortest, -15f, -30f)]
    public void Rotate_goes_the_short_way_unless_told_to_go_exactly(float from, float to, RotateMode mode, float middle, float end)
    {
        using var f = new TweenFixture();
        var tr = f.Node.Transform;
        tr.Rotation = from;
        f.Tweens.Rotate(tr, to, 1f, mode).SetEase(Ease.Linear);

        f.Step(5);
        Assert.Equal(middle, tr.Rotation, 3);
        f.Step(5);
        Assert.Equal(end, tr.Rotation, 3);
    }

    [Fact]
    public void A_relative_rotation_adds_whole_turns_in_world_axes()
    {
        using var f = new TweenFixture();
        var parent = f.Node;
        var child = parent.CreateChild("Bullet");
        parent.Transform.LocalRotation = 30f;
        child.Transform.LocalRotation = 15f;
        // SetRelative makes 720 an amount to add to the child's world rotation, 30 + 15 = 45,
        // giving 765. The local rotation is that less the parent's 30, so 735.
        f.Tweens.Rotate(child.Transform, 720f, 2f).SetRelative();

        f.Step(20);

        Assert.Equal(765f, child.Transform.Rotation, 3);
        Assert.Equal(735f, child.Transform.LocalRotation, 3);
    }

    [Fact]
    public void Moves_and_scales_reach_world_local_and_single_axis_targets()
    {
        using var f = new TweenFixture();
        var parent = f.Node;
        parent.Transform.LocalPosition = new Vector2(10f, 0f);
        var child = parent.CreateChild("Text").Transform;
        child.LocalPosition = new Vector2(1f, 1f);

        // Move aims at a world position: with the parent at x = 10, the child's local position has
        // to become (-10, 5).
        f.Tweens.Move(child, new Vector2(0f, 5f), 1f);
        f.Tweens.Scale(child, 0.3f, 0.5f);
        f.Step(10);
        Assert.Equal(new Vector2(0f, 5f), child.Position);
        Assert.Equal(new Vector2(0.3f), child.LocalScale);

        // The child's target is local here, so it ends at the parent's new place plus (2, 2): (20,
        // 3) + (2, 2) = (22, 5). Each single-axis tween has to leave the other axis alone, or one
        // would undo the other.
        f.Tweens.LocalMove(child, new Vector2(2f, 2f), 0.5f);
        f.Tweens.LocalMoveX(parent.Transform, 20f, 0.5f);
        f.Tweens.MoveY(parent.Transform, 3f, 0.5f);
        f.Step(5);
        Assert.Equal(new Vector2(22f, 5f), child.Position); // both axes of the parent moved at once
        Assert.Equal(new Vector2(20f, 3f), parent.Transform.Position);
    }
}
