/*
 * Checks sequences, which place several tweens, pauses and callbacks on one time line. Each test
 * builds its parts with To, which animates one field of Values linearly, and steps the fixture in
 * frames of 0.1 s, so the expected values can be worked out by hand. CallbackLog counts starts,
 * completions and kills where these matter. Once added, a part is driven by its sequence and no
 * longer by its own handle.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class SequenceTests
{
    private sealed class Values
    {
        public float A;
        public float B;
        public float C;
    }

    /// <summary>
    /// Selects the field by number: 0 is A, 1 is B, anything else is C. The start value is read
    /// through the getter, so it depends on when the part begins.
    /// </summary>
    private static TweenHandle To(TweenFixture f, Values v, int which, float to, float duration) => which switch
    {
        0 => f.Tweens.To(f.Node, () => v.A, x => v.A = x, to, duration).SetEase(Ease.Linear),
        1 => f.Tweens.To(f.Node, () => v.B, x => v.B = x, to, duration).SetEase(Ease.Linear),
        _ => f.Tweens.To(f.Node, () => v.C, x => v.C = x, to, duration).SetEase(Ease.Linear),
    };

    [Fact]
    public void Append_join_insert_interval_and_callback_place_parts_on_one_time_line()
    {
        using var f = new TweenFixture();
        var v = new Values();
        var events = new List<string>();
        var seq = f.Tweens.Sequence(f.Node)
            .Append(To(f, v, 0, 10f, 1f))                                          // 0 .. 1
            .Append(To(f, v, 1, 10f, 1f).OnStart(() => events.Add("b")))            // 1 .. 2
            .Join(To(f, v, 2, 10f, 0.5f).OnComplete(() => events.Add("c done")))   // 1 .. 1.5
            .AppendInterval(0.5f)                                                  // 2 .. 2.5
            .AppendCallback(() => events.Add("callback"))                          // 2.5
            .Insert(0.25f, To(f, v, 2, -10f, 0.5f).SetDelay(0.25f));               // 0.5 .. 1 (C first)
        seq.Handle.OnComplete(() => events.Add("done"));
        // The parts are nested, so only the sequence itself counts as a running tween.
        Assert.Equal(1, f.Tweens.Count);

        f.Step(5);
        Assert.Equal((5f, 0f, 0f), (v.A, v.B, v.C), new Near());
        f.Step(5);
        Assert.Equal((10f, 0f, -10f), (v.A, v.B, v.C), new Near());
        f.Step(3);
        // At 1.3 s the joined part has run 0.3 of its 0.5 s: from -10 towards 10 that is -10 + 0.6
        // * 20 = 2.
        Assert.Equal((10f, 3f, 2f), (v.A, v.B, v.C), new Near()); // C starts again from where the inserted part left it
        f.Step(7);
        Assert.Equal((10f, 10f, 10f), (v.A, v.B, v.C), new Near());
        Assert.Equal(["b", "c done"], events);
        // All values have arrived at 2.0 s, but the interval and the callback at 2.5 s keep the
        // sequence alive.
        Assert.True(seq.IsActive);

        f.Step(5);
        Assert.Equal(["b", "c done", "callback", "done"], events);
        Assert.False(seq.IsActive);
        Assert.Equal(0, f.Tweens.Count);
    }

    [Fact]
    public void Restart_loops_replay_the_parts_from_their_first_start_values_and_rerun_line_callbacks()
    {
        using var f = new TweenFixture();
        var v = new Values { A = 1f };
        var calls = 0;
        var steps = 0;
        var seq = f.Tweens.Sequence(f.Node)
            .AppendCallback(() => calls++)
            .Append(To(f, v, 0, 2f, 0.5f))
            .Append(To(f, v, 0, 5f, 0.5f));
        seq.Handle.SetLoops(2).OnStepComplete(() => steps++);

        f.Step(13);
        // The part runs from 1 to 2 again, so 0.3 of 0.5 s gives 1.6. Reading the start value anew
        // would begin at 5, where the first loop ended.
        Assert.Equal(1.6f, v.A, 4); // 0.3 s into the second loop: the first part again, from 1
        Assert.Equal((2, 1), (calls, steps));

        f.Step(7);
        Assert.Equal(5f, v.A);
        Assert.Equal((2, 2), (calls, steps));
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Yoyo_loops_play_the_line_back_to_the_first_start_value()
    {
        using var f = new TweenFixture();
        var v = new Values { A = 1f };
        var seq = f.Tweens.Sequence(f.Node)
            .Append(To(f, v, 0, 2f, 0.5f))
            .Append(To(f, v, 0, 5f, 0.5f));
        seq.Handle.SetLoops(2, LoopType.Yoyo);

        f.Step(12);
        // On the way back from 5 to 2, 0.2 of 0.5 s covers 0.4 * 3 = 1.2, which leaves 3.8.
        Assert.Equal(3.8f, v.A, 4); // 0.2 s back into the second part
        f.Step(8);
        Assert.Equal(1f, v.A);
    }

    [Fact]
    public void Complete_puts_every_part_at_its_end_without_their_callbacks_and_completes_the_sequence_once()
    {
        using var f = new TweenFixture();
        var v = new Values();
        var inner = new CallbackLog();
        var outer = new CallbackLog();
        var seq = f.Tweens.Sequence(f.Node)
            .Append(To(f, v, 0, 10f, 1f))
            .Append(inner.Attach(To(f, v, 1, 10f, 1f)))
            .AppendCallback(() => inner.Completes += 100);
        outer.Attach(seq);
        f.Step(3);

        seq.Handle.Complete();
        // Far more than the 2 s of the line, to show that nothing runs or completes a second time.
        f.Step(30);

        Assert.Equal((10f, 10f), (v.A, v.B));
        Assert.Equal((0, 0), (inner.Starts, inner.Completes));
        Assert.Equal((1, 1), (outer.Completes, outer.Kills));
        Assert.Equal(1, inner.Kills);
    }

    [Fact]
    public void Parts_are_controlled_by_their_sequence_and_late_or_used_parts_are_refused()
    {
        using var f = new TweenFixture();
        var v = new Values();
        var part = To(f, v, 0, 10f, 1f);
        var seq = f.Tweens.Sequence(f.Node).Append(part);
        Assert.True(part.IsNested);

        // Kill and Pause on a nested part have no effect: it is still active below and A has
        // reached 5 after 0.5 s.
        part.Kill();
        part.Pause();
        f.Step(5);
        Assert.True(part.IsActive);
        Assert.Equal(5f, v.A, 4);

        // Too late: the sequence has started; the refused tween runs on its own instead.
        var late = To(f, v, 1, 10f, 0.5f);
        seq.Append(late);
        Assert.False(late.IsNested);
        Assert.True(seq.IsActive);

        seq.Handle.Kill();
        Assert.False(part.IsActive);
        f.Step(5);
        Assert.Equal(5f, v.A, 4);
        // The refused tween is not tied to the sequence, so it finishes its 0.5 s although the
        // sequence was killed.
        Assert.Equal(10f, v.B);
    }

    [Fact]
    public void A_sequence_dies_with_its_owner()
    {
        using var f = new TweenFixture();
        var v = new Values();
        var log = new CallbackLog();
        log.Attach(f.Tweens.Sequence(f.Node).Append(To(f, v, 0, 10f, 1f)));
        f.Step(2);

        f.Node.Destroy();
        f.Step(10);

        // A keeps the value from the last frame before the destroy; the sequence is killed without
        // being completed.
        Assert.Equal(2f, v.A, 4);
        Assert.Equal((0, 1), (log.Completes, log.Kills));
    }

    /// <summary>
    /// Compares each value with a tolerance of 0.001, because adding up float frame steps does not
    /// land exactly on the expected numbers.
    /// </summary>
    private sealed class Near : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) x, (float, float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) < 1e-3f && MathF.Abs(x.Item2 - y.Item2) < 1e-3f && MathF.Abs(x.Item3 - y.Item3) < 1e-3f;

        /// <summary>
        /// Values that count as equal may differ slightly, so only a constant hash is sure to agree
        /// with Equals.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }
}
