/*
 * Exercises the life of a tween from creation to its end: delay, loops, completion, kill, owner,
 * clock, replacement and reuse of handles. The usual pattern is a linear tween on the fixture's
 * Value with a CallbackLog attached, then a number of 0.1 s frames, then a check of the value and
 * the callback counts. Values along the way follow from frames times 0.1 s, while end values are
 * compared exactly. Nothing moves until f.Step runs the engine, but Complete and Kill act on the
 * handle at once. Small private components take part where the order inside a frame or the game
 * clock matters.
 */
using System.Numerics;
using Platform.Backend;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class TweenTests
{
    [Fact]
    public void A_tween_moves_with_its_ease_and_lands_exactly_on_its_end_value()
    {
        using var f = new TweenFixture();
        var log = new CallbackLog();
        f.Value = 2f;
        // Five of ten frames cover half of the 10 units, so the value is 2 + 5 = 7.
        log.Attach(f.ToValue(12f, 1f));

        f.Step(5);
        Assert.Equal(7f, f.Value, 4);
        Assert.Equal(1, log.Starts);

        f.Step(5);
        Assert.Equal(12f, f.Value);
        // The last frame counts as an update as well as the end of a loop, and a natural end runs
        // OnKill after all, so cleanup placed there also runs for tweens that finish. The count of
        // 0 shows that the runner has let the tween go.
        Assert.Equal((1, 10, 1, 1, 1), (log.Starts, log.Updates, log.Steps, log.Completes, log.Kills));
        Assert.Equal(0, f.Tweens.Count);
    }

    /// <summary>
    /// Writes its frame and late calls and its tween's updates into one list, so the list shows
    /// their order within a frame.
    /// </summary>
    private sealed class Starter : Component
    {
        public readonly List<string> Log = [];
        public float Value;

        protected internal override void OnFrame()
        {
            // The log is empty only in the first frame, which keeps the tween from being made
            // again in the second.
            if (Log.Count == 0)
            {
                // Invariant formatting keeps the decimal point the same under any system culture,
                // as the test compares the strings.
                Engine.Tweens.To(Node, () => Value, v => Value = v, 10f, 1f).OnUpdate(() => Log.Add(FormattableString.Invariant($"tween {Value:0.0}")));
            }

            Log.Add("frame");
        }

        protected internal override void OnLateFrame() => Log.Add(FormattableString.Invariant($"late {Value:0.0}"));
    }

    [Fact]
    public void A_tween_made_in_a_frame_call_steps_in_that_frame_after_the_late_calls_with_the_default_ease()
    {
        using var f = new TweenFixture();
        var starter = f.Node.AddComponent<Starter>();

        // At 0.2 s OutQuad gives 1 - 0.8 * 0.8 = 0.36, hence 3.6 in the second frame. The late
        // call there still sees 1.9, because tweens step after it.
        f.Step(2);

        // The default ease is OutQuad: 0.1 s of 1 s gives 0.19 of the way.
        Assert.Equal(["frame", "late 0.0", "tween 1.9", "frame", "late 1.9", "tween 3.6"], starter.Log);
    }

    [Fact]
    public void Delay_holds_the_start_and_the_start_value_is_taken_when_the_delay_ends()
    {
        using var f = new TweenFixture();
        var log = new CallbackLog();
        f.Value = 0f;
        // The delay comes on top of the duration: five frames of waiting and ten of movement make
        // fifteen.
        log.Attach(f.ToValue(10f, 1f).SetDelay(0.5f));

        f.Step(4);
        f.Value = 5f; // changed during the delay: the tween starts from here
        Assert.Equal(0, log.Starts);

        // The fifth frame uses up the 0.5 s exactly, so the tween starts with no time run and the
        // value stays at 5. Halfway from there to 10 is the 7.5 checked below.
        f.Step(1);
        Assert.Equal(1, log.Starts);
        Assert.Equal(5f, f.Value, 4);

        f.Step(5);
        Assert.Equal(7.5f, f.Value, 4);
        f.Step(5);
        Assert.Equal(10f, f.Value);
        Assert.Equal(1, log.Completes);
    }

    [Fact]
    public void Restart_loops_run_from_the_start_each_time_and_count_each_loop()
    {
        using var f = new TweenFixture();
        var log = new CallbackLog();
        log.Attach(f.ToValue(10f, 1f).SetLoops(3));

        f.Step(15);
        Assert.Equal(5f, f.Value, 4); // halfway through the second loop
        Assert.Equal(1, log.Steps);

        // The third loop's end counts as a step and as the completion, and the value stays on 10
        // instead of going back to 0.
        f.Step(15);
        Assert.Equal(10f, f.Value);
        Assert.Equal((3, 1), (log.Steps, log.Completes));
    }

    [Theory]
    [InlineData(2, 0f)] // there and back: ends on the start
    [InlineData(3, 10f)] // there, back, there
    public void Yoyo_loops_alternate_direction_and_end_on_the_side_their_count_gives(int loops, float end)
    {
        using var f = new TweenFixture();
        var log = new CallbackLog();
        log.Attach(f.ToValue(10f, 1f).SetLoops(loops, LoopType.Yoyo));

        f.Step(13);
        Assert.Equal(7f, f.Value, 4); // 0.3 s into the way back

        // The whole run is loops times ten frames and 13 are spent, so this steps 7 frames for two
        // loops or 17 for three, to stop right on the end.
        f.Step((loops * 10) - 13);
        Assert.Equal(end, f.Value);
        Assert.Equal((loops, 1), (log.Steps, log.Completes));
    }

    [Fact]
    public void Endless_loops_go_on_until_killed_and_a_kill_never_completes()
    {
        using var f = new TweenFixture();
        var log = new CallbackLog();
        var h = log.Attach(f.ToValue(10f, 0.5f).SetLoops(-1, LoopType.Yoyo));

        // 10.3 s holds twenty loops of 0.5 s. The twenty-first runs forward again after an even
        // number of turns, and 0.3 s of its 0.5 s gives 6. The value is checked to three digits
        // because many frame times add up.
        f.Step(103);
        Assert.True(h.IsActive);
        Assert.Equal(20, log.Steps);
        Assert.Equal(6f, f.Value, 3);

        h.Kill();
        Assert.False(h.IsActive);
        f.Step(3);
        Assert.Equal(6f, f.Value, 3);
        Assert.Equal((0, 1), (log.Completes, log.Kills));
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_runs_OnComplete_once_even_when_the_time_runs_out_later()
    {
        using var f = new TweenFixture();
        var log = new CallbackLog();
        var h = log.Attach(f.ToValue(10f, 1f));
        f.Step(3);

        h.Complete();
        Assert.Equal(10f, f.Value);
        Assert.False(h.IsActive);
        // The tween has already ended, so this call, the kill below and the ten further frames
        // must change no count.
        h.Complete();
        h.Kill(complete: true);
        f.Step(10);

        // A completion by hand does not report the end of a loop, which is why Steps stays 0 while
        // the start, the completion and the kill count once.
        Assert.Equal((1, 0, 1, 1), (log.Starts, log.Steps, log.Completes, log.Kills));
    }

    [Fact]
    public void Complete_before_the_start_and_on_endless_loops_ends_where_a_loop_ends()
    {
        using var f = new TweenFixture();
        var log = new CallbackLog();
        // Completing during the delay still runs the start first, so OnStart and OnComplete are
        // both counted although no frame has passed.
        log.Attach(f.ToValue(10f, 1f).SetDelay(5f)).Complete();
        Assert.Equal((10f, 1, 1), (f.Value, log.Starts, log.Completes));

        // Endless yoyo halfway back in its second loop: completing ends that loop, back on the start.
        f.Value = 0f;
        var endless = f.ToValue(10f, 1f).SetLoops(-1, LoopType.Yoyo);
        f.Step(15);
        endless.Complete();
        Assert.Equal(0f, f.Value);
        Assert.False(endless.IsActive);
    }

    [Fact]
    public void Kill_leaves_the_value_where_it_is_and_kill_with_complete_completes()
    {
        using var f = new TweenFixture();
        var killed = new CallbackLog();
        var h = killed.Attach(f.ToValue(10f, 1f));
        f.Step(4);
        h.Kill();
        f.Step(10);
        Assert.Equal(4f, f.Value, 4);
        Assert.Equal((0, 1), (killed.Completes, killed.Kills));

        var completed = new CallbackLog();
        // The tween would run from 4 to 0. Killing it with complete set writes the end value and
        // runs both callbacks, without a frame.
        completed.Attach(f.ToValue(0f, 1f)).Kill(complete: true);
        Assert.Equal(0f, f.Value);
        Assert.Equal((1, 1), (completed.Completes, completed.Kills));
    }

    [Fact]
    public void Destroying_the_owner_aborts_its_tweens_at_the_next_tween_phase()
    {
        using var f = new TweenFixture();
        var log = new CallbackLog();
        // Move takes no owner argument; the node of the transform owns the tween, so destroying
        // that node ends it.
        var h = log.Attach(f.Tweens.Move(f.Node.Transform, new Vector2(10f, 0f), 1f).SetEase(Ease.Linear));
        f.Step(5);

        f.Node.Destroy();
        // The handle turns inactive as soon as the node is destroyed, before another frame. The
        // callbacks are checked only after stepping.
        Assert.False(h.IsActive);
        f.Step(10);

        Assert.Equal(5f, f.Node.Transform.Position.X, 4);
        Assert.Equal((0, 1), (log.Completes, log.Kills));
        Assert.Equal(0, f.Tweens.Count);
        Assert.False(f.Tweens.Move(f.Node.Transform, Vector2.Zero, 1f).IsActive); // refused on a destroyed node
    }

    [Fact]
    public void Unloading_the_scene_aborts_the_tweens_of_its_nodes()
    {
        using var f = new TweenFixture();
        Node battle = null!;
        f.Engine.Load("Game", s => battle = s.CreateNode("Monster"));
        var log = new CallbackLog();
        log.Attach(f.Tweens.MoveX(battle.Transform, 10f, 1f));
        // Its owner is the fixture's node in the scene that stays loaded, so it must outlive the
        // unload.
        var survivor = f.ToValue(10f, 1f);
        f.Step(2);

        f.Engine.Scenes.Unload("Game");
        f.Step(20);

        Assert.Equal((0, 1), (log.Completes, log.Kills));
        Assert.Equal(10f, f.Value);
        // It is inactive because it ran out: the value of 10 rules out an early abort.
        Assert.False(survivor.IsActive);
    }

    [Fact]
    public void A_hidden_owner_keeps_its_tweens_unless_they_ask_to_die_with_it()
    {
        using var f = new TweenFixture();
        var keeps = new CallbackLog();
        var dies = new CallbackLog();
        // Both tweens act on one transform but on different channels, so neither replaces the
        // other and only hiding can tell them apart.
        keeps.Attach(f.Tweens.MoveX(f.Node.Transform, 10f, 1f));
        dies.Attach(f.Tweens.Scale(f.Node.Transform, 2f, 1f).SetKillOnHide());
        f.Step(2);

        f.Node.SetActive(false);
        f.Step(10);

        Assert.Equal(10f, f.Node.Transform.Position.X);
        Assert.Equal((1, 0, 1), (keeps.Completes, dies.Completes, dies.Kills));
    }

    /// <summary>
    /// Feeds the game clock by writing Step into Time.GameDelta in the timer phase. A test can
    /// change Step between frames to slow or stop the game tweens.
    /// </summary>
    private sealed class GameStep : Component, ITimerPhase
    {
        public float Step;

        public void OnTimerPhase() => Time.GameDelta = Step;
    }

    [Fact]
    public void Each_clock_moves_its_own_tweens_under_pause_and_game_stops()
    {
        using var f = new TweenFixture();
        var step = f.Node.AddComponent<GameStep>();
        step.Step = 0.1f;
        var scaled = new[] { 0f };
        var real = new[] { 0f };
        var game = new[] { 0f };
        // Ten units in 10 s make one unit per second, so each value reads as the seconds its clock
        // has run. A tween without SetClock uses the scaled clock.
        f.Tweens.To(f.Node, () => scaled[0], v => scaled[0] = v, 10f, 10f).SetEase(Ease.Linear);
        f.Tweens.To(f.Node, () => real[0], v => real[0] = v, 10f, 10f).SetEase(Ease.Linear).SetClock(TimeKind.Real);
        f.Tweens.To(f.Node, () => game[0], v => game[0] = v, 10f, 10f).SetEase(Ease.Linear).SetClock(TimeKind.Game);
        f.Step(10);
        Assert.Equal((1f, 1f, 1f), (scaled[0], real[0], game[0]), new NearlyEqual());

        // The pause: the global scale freezes scaled and game tweens; menus on real time go on.
        f.Tweens.GlobalTimeScale = 0f;
        f.Step(10);
        Assert.Equal((1f, 2f, 1f), (scaled[0], real[0], game[0]), new NearlyEqual());

        f.Tweens.GlobalTimeScale = 1f;
        // The clocks go on from where they stopped: the frozen second is not caught up, so scaled
        // and game read 2 while real reads 3.
        f.Step(10);
        Assert.Equal((2f, 3f, 2f), (scaled[0], real[0], game[0]), new NearlyEqual());

        // The game's own step at 0 (a tutorial step) stops game tweens only.
        step.Step = 0f;
        f.Step(10);
        Assert.Equal((3f, 4f, 2f), (scaled[0], real[0], game[0]), new NearlyEqual());
    }

    [Fact]
    public void Pause_stops_one_tween_and_Play_lets_it_go_on()
    {
        using var f = new TweenFixture();
        var h = f.ToValue(10f, 1f);
        f.Step(2);
        h.Pause();
        Assert.True(h.IsActive);
        Assert.False(h.IsPlaying);
        f.Step(5);
        Assert.Equal(2f, f.Value, 4);

        h.Play();
        // Two of ten frames were used before the pause, so eight finish the tween only if the five
        // paused frames did not count.
        f.Step(8);
        Assert.Equal(10f, f.Value);
    }

    [Fact]
    public void A_new_transform_tween_on_the_same_channel_aborts_the_old_one_when_it_starts()
    {
        using var f = new TweenFixture();
        var tr = f.Node.Transform;
        var old = new CallbackLog();
        var otherAxis = new CallbackLog();
        old.Attach(f.Tweens.Move(tr, new Vector2(10f, 10f), 1f));
        otherAxis.Attach(f.Tweens.Rotate(tr, 90f, 1f));
        f.Step(2);

        // Delayed: the old one keeps running until the new one starts.
        var next = f.Tweens.MoveX(tr, -5f, 1f).SetDelay(0.25f).SetEase(Ease.Linear);
        // Two frames make 0.2 s, still inside the delay of 0.25 s. The third passes it, and there
        // the new tween starts and the old one is killed halfway through its run.
        f.Step(2);
        Assert.Equal(0, old.Kills);
        f.Step(1);
        Assert.Equal((0, 1), (old.Completes, old.Kills));

        f.Step(10);
        Assert.Equal(-5f, tr.Position.X);
        Assert.False(next.IsActive);
        // The rotation has its own channel, so it runs to its end untouched by the change of
        // position tween.
        Assert.Equal(1, otherAxis.Completes);
        Assert.Equal(90f, tr.Rotation);
    }

    [Fact]
    public void Delegate_tweens_replace_only_when_they_name_a_target_and_replacement_can_be_switched_off()
    {
        using var f = new TweenFixture();
        var first = new CallbackLog();
        var second = new CallbackLog();
        // A plain object is enough as a target, since it only identifies what the two tweens
        // share.
        var image = new object();
        first.Attach(f.ToValue(10f, 1f).SetTarget(image, TweenChannels.Alpha));
        f.Step(1);
        // Alpha and Color overlap on the same target, so starting this tween kills the first one.
        second.Attach(f.ToValue(0f, 1f).SetTarget(image, TweenChannels.Color));
        f.Step(10);
        Assert.Equal((0, 1, 1), (first.Completes, first.Kills, second.Completes));

        // Two running at once, both to the end, when replacement is off.
        var a = new CallbackLog();
        var b = new CallbackLog();
        // Only the earlier tween switches replacement off, and that is enough for it to survive
        // the later one, which keeps the default.
        a.Attach(f.Tweens.MoveY(f.Node.Transform, 1f, 1f).SetReplace(false));
        f.Step(1);
        b.Attach(f.Tweens.MoveY(f.Node.Transform, 2f, 1f));
        f.Step(10);
        Assert.Equal((1, 1), (a.Completes, b.Completes));
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reused_its_object()
    {
        using var f = new TweenFixture();
        var stale = f.ToValue(10f, 0.1f);
        f.Step(2); // ended and back in the pool
        Assert.False(stale.IsActive);

        var log = new CallbackLog();
        // This tween may take over the pooled object the old handle still points to, so a handle
        // must know which use of the object it belongs to, and not only the object.
        var fresh = log.Attach(f.ToValue(0f, 1f));
        stale.Kill();
        stale.Complete();
        stale.Pause();
        stale.OnComplete(() => throw new InvalidOperationException("stale"));
        Assert.NotEqual(stale, fresh);

        f.Step(10);
        Assert.Equal((1, 0f), (log.Completes, f.Value));
        // A default handle refers to no tween: it reads as inactive, and killing it does nothing.
        Assert.False(default(TweenHandle).IsActive);
        default(TweenHandle).Kill();
    }

    [Fact]
    public void Callbacks_may_kill_or_complete_their_own_tween_and_start_new_ones()
    {
        using var f = new TweenFixture();
        var completes = 0;
        // Declared apart from its assignment because the callbacks capture it. They run only
        // during a step, when it already holds the real handle.
        TweenHandle h = default;
        h = f.ToValue(10f, 1f).OnUpdate(() => h.Complete()).OnComplete(() =>
        {
            completes++;
            // Completing again from inside OnComplete must not run the callback a second time, or
            // completes would not stay at 1.
            h.Complete();
            // The new tween does not move in the frame that made it: the value is still 10 after
            // that step. It needs five more frames to reach 20.
            f.ToValue(20f, 0.5f).OnComplete(() => completes++);
        });

        f.Step(1);
        Assert.Equal((10f, 1), (f.Value, completes));
        f.Step(6);
        Assert.Equal((20f, 2), (f.Value, completes));
    }

    [Fact]
    public void A_failing_setter_kills_only_its_own_tween()
    {
        using var f = new TweenFixture();
        // The setter throws during the step. The exception must not leave Step or stop the other
        // tween, which has to reach 10.
        var bad = f.Tweens.To(f.Node, () => 0f, _ => throw new InvalidOperationException("broken"), 1f, 1f);
        var good = f.ToValue(10f, 1f);

        f.Step(10);

        Assert.False(bad.IsActive);
        Assert.Equal(10f, f.Value);
        Assert.False(good.IsActive);
    }

    [Fact]
    public void Colour_tweens_move_each_channel_and_round_to_bytes()
    {
        using var f = new TweenFixture();
        var colour = new Color(0, 100, 255, 255);
        f.Tweens.To(f.Node, () => colour, c => colour = c, new Color(255, 200, 0, 0), 1f).SetEase(Ease.Linear);

        f.Step(5);
        // Halfway between 0 and 255 is 127.5, which rounds to 128; cutting off the fraction would
        // give 127.
        Assert.Equal(new Color(128, 150, 128, 128), colour);
        f.Step(5);
        Assert.Equal(new Color(255, 200, 0, 0), colour);
    }

    [Fact]
    public void Vector_tweens_relative_and_from_options()
    {
        using var f = new TweenFixture();
        var anchored = new Vector2(1f, 1f);
        // Relative makes (2, -1) an offset from the starting (1, 1), so the end is (3, 0).
        f.Tweens.To(f.Node, () => anchored, v => anchored = v, new Vector2(2f, -1f), 1f).SetRelative();
        var from = 0f;
        // SetFrom overrides the getter's 0: halfway from -3 to 1 is -1, where a start at 0 would
        // give 0.5.
        f.Tweens.To(f.Node, () => from, v => from = v, 1f, 1f).SetFrom(-3f).SetEase(Ease.Linear);

        f.Step(5);
        Assert.Equal(-1f, from, 4);
        f.Step(5);

        Assert.Equal(new Vector2(3f, 0f), anchored);
        Assert.Equal(1f, from);
    }

    /// <summary>
    /// Compares the three clock values with a margin of 0.001, since summed frame times are not
    /// exact.
    /// </summary>
    private sealed class NearlyEqual : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) x, (float, float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) < 1e-3f && MathF.Abs(x.Item2 - y.Item2) < 1e-3f && MathF.Abs(x.Item3 - y.Item3) < 1e-3f;

        /// <summary>
        /// Values that are only nearly equal would hash differently, so a constant keeps the rule
        /// that equal items share a hash.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }
}
