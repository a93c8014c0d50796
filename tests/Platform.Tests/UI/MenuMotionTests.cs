/*
 * Each test builds a small setup, changes it and reads the state back after moving time on. UI
 * tests create their nodes inside the Build callback and keep them in captured locals for the
 * steps that follow. Time moves in different ways: through the UI fixture's frames with a step
 * length given by the test, through TweenFixture's 0.1 s frames, through the animator's own Step,
 * or by advancing a manual clock. Several checks come straight after a call, with no frame
 * between, because the effect has to be immediate.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Backend;
using Platform.Particles;
using Platform.Tweening;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>The pieces the menus animate with: sibling order, the card turn, silent completion, UI particles, UI frame animation.</summary>
public class MenuMotionTests
{
    [Fact]
    public void Sibling_order_moves_with_set_parent_at_an_index_and_decides_which_box_takes_the_tap()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        Node a = null!, b = null!, other = null!;
        ui.Build(root =>
        {
            // Both buttons cover the same square, so sibling order alone decides who gets the tap.
            // The later sibling wins: B at first, A once it is moved last, and B again when A goes
            // first.
            a = root.Button("A", 0f, 0f, 200f, 200f, log).Node;
            b = root.Button("B", 0f, 0f, 200f, 200f, log).Node;
            other = root.Box("Other", 300f, 0f, 10f, 10f);
            other.CreateChild("X");
            other.CreateChild("Y");
        });

        ui.Tap(50f, 50f);
        a.SetAsLastSibling();
        ui.Tap(50f, 50f);
        a.SetAsFirstSibling();
        ui.Tap(50f, 50f);
        Assert.Equal(["B", "A", "B"], log);

        b.SetParent(other, 1);
        Assert.Equal(["X", "B", "Y"], other.Children.Select(c => c.Name));
        Assert.Equal(1, b.SiblingIndex);
        b.SetParent(other, 99); // clamped to the end, same parent: only the place changes
        Assert.Equal(["X", "Y", "B"], other.Children.Select(c => c.Name));
        b.SetParent(other, 0);
        Assert.Equal(["B", "X", "Y"], other.Children.Select(c => c.Name));
        // An index of -1 puts the node at the end of its new parent's children.
        b.SetParent(a.Parent, -1);
        Assert.Equal("B", a.Parent!.Children[^1].Name);
    }

    [Fact]
    public void A_turn_about_the_vertical_axis_squashes_the_rectangle_and_its_children_and_tweens_whole_turns()
    {
        using var ui = new UiFixture();
        RectTransform card = null!, child = null!;
        ui.Build(root =>
        {
            card = root.Box("Card", 100f, 100f, 200f, 100f).GetComponent<RectTransform>()!;
            card.Pivot = new Vector2(0.5f);
            child = card.Node.Box("Pic", 0f, 0f, 100f, 100f).GetComponent<RectTransform>()!;
        });
        // Read after the pivot is set, so that a shift caused by the new pivot isn't taken for an
        // effect of the turn.
        var before = card.CanvasRect;

        // The width shrinks by the cosine of the turn, and cos 60° = 0.5: the card goes from 200
        // to 100 and its child from 100 to 50, while the height stays.
        card.TurnY = 60f;
        var turned = card.CanvasRect;
        Assert.Equal(before.Width / 2f, turned.Width, 3);
        Assert.Equal(before.Height, turned.Height, 3);
        Assert.Equal(before.X + (before.Width / 2f), turned.X + (turned.Width / 2f), 3); // about the pivot
        Assert.Equal(50f, child.CanvasRect.Width, 3);

        card.TurnY = 0f;
        ui.Engine.Tweens.TurnY(card, 720f, 0.5f).SetEase(Ease.Linear);
        // Five frames of 0.025 s are 0.125 s, a quarter of the 0.5 s, so a quarter of 720: 180.
        ui.F.Step(5, 0.025);
        Assert.Equal(180f, card.TurnY, 2); // no shortest-way wrap
        ui.F.StepSeconds(1);
        Assert.Equal(720f, card.TurnY);
        Assert.Equal(before.Width, card.CanvasRect.Width, 3);
    }

    [Fact]
    public void Completing_silently_lands_on_the_end_value_without_the_completion_callback()
    {
        using var f = new Tweening.TweenFixture();
        var log = new Tweening.CallbackLog();
        log.Attach(f.ToValue(10f, 1f));
        f.Step(2);
        // The earlier tween to 10 is still running on the same Value. No frame is stepped between
        // the silent completion and the check, so it gets no chance to write over the 20.
        var handle = f.Tweens.To(f.Node, () => f.Value, v => f.Value = v, 20f, 1f);
        var done = 0;
        handle.OnComplete(() => done++);
        f.Step();

        handle.CompleteSilently();

        Assert.Equal(20f, f.Value);
        Assert.False(handle.IsActive);
        Assert.Equal(0, done);
        handle.Complete(); // stale: nothing
        Assert.Equal(0, done);

        var seq = f.Tweens.Sequence(f.Node);
        var part = 0;
        // Each callback adds a different amount (1, 10 or 100), so a wrong total would show which
        // of them ran. Completing the sequence silently has to silence its parts too, yet still
        // bring the value to 30.
        seq.Append(f.ToValue(30f, 1f).OnComplete(() => part++)).AppendCallback(() => part += 10);
        seq.Handle.OnComplete(() => part += 100);
        f.Step();
        seq.Handle.CompleteSilently();
        Assert.Equal((30f, 0), (f.Value, part));
    }

    [Fact]
    public void UI_particles_burst_at_the_pivot_and_those_entering_a_mask_vanish_at_once()
    {
        using var ui = new UiFixture();
        UIParticles p = null!;
        RectTransform mask = null!;
        ui.Build(root =>
        {
            p = root.Box("Glow", 700f, 300f, 10f, 10f).AddComponent(new UIParticles(32));
            mask = root.Box("Mask", 0f, 0f, 640f, 720f).GetComponent<RectTransform>()!;
        });
        p.Masks.Add(mask);
        p.StartColor = new Color(255, 0, 0, 255);
        // With no steady emission and no looping, the burst of 20 is the only source, so the count
        // can fall only through the mask or the end of a lifetime.
        p.EmissionRate = 0f;
        p.Bursts.Add(new Burst(0f, 20));
        p.StartSpeed = 100f;
        p.StartLifetime = 2f;
        p.Looping = false;
        p.Play();
        // No frame has been stepped yet: Play itself has to emit the burst set for time 0.
        Assert.Equal(20, p.ParticleCount);

        // 65 px from the mask: nothing reaches it in half a second.
        ui.F.StepSeconds(0.5, 0.05);
        Assert.Equal(20, p.ParticleCount);
        // By 1.5 s the ones flying well to the left have crossed into it.
        ui.F.StepSeconds(1.0, 0.05);
        var left = p.ParticleCount;
        // The directions vary, so the range is wide: it only rules out that hardly any, or nearly
        // all, have vanished.
        Assert.InRange(left, 5, 18);
        // This makes 4.5 s in all, past the 2 s lifetime: the rest are gone and the system has
        // stopped by itself.
        ui.F.StepSeconds(3, 0.05);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsPlaying);

        // With the mask hidden a new burst lives out its lifetime.
        mask.Node.SetActive(false);
        p.Play();
        // The same 1.5 s that cost particles before costs none now, and it is still short of the 2
        // s lifetime.
        ui.F.StepSeconds(1.5, 0.05);
        Assert.Equal(20, p.ParticleCount);
    }

    [Fact]
    public void An_animator_drives_the_frames_of_a_UI_image_through_its_triggers()
    {
        using var ui = new UiFixture();
        UIImage image = null!;
        Animator anim = null!;
        ui.Build(root =>
        {
            var n = root.Box("Box", 0f, 0f, 10f, 10f);
            image = n.AddComponent<UIImage>();
            anim = n.AddComponent<Animator>();
        });
        var sprites = Enumerable.Range(0, 3).Select(_ => new Sprite(new Tex(), new RectF(0, 0, 4, 4), new Vector2(0.5f))).ToList();
        var c = new AnimatorController();
        c.AddState(new AnimatorState("Idle", new AnimationFrame(0, 1f)));
        c.AddState(new AnimatorState("Move", new AnimationFrame(1, 0.1f), new AnimationFrame(2, 0.1f)));
        c.AddTransition(null, "GoMove", "Move").AddTransition(null, "GoIdle", "Idle");
        anim.Sprites = sprites;
        anim.Controller = c;

        // A step of zero seconds is enough to show the first frame of the first state added.
        anim.Step(0f);
        Assert.Same(sprites[0], image.Sprite);
        anim.SetTrigger("GoMove");
        // The trigger is taken in this same step and the time counts in Move: 0.15 s passes its
        // first 0.1 s frame and ends in the second, which shows sprite 2.
        anim.Step(0.15f);
        Assert.Same(sprites[2], image.Sprite);
        anim.SetTrigger("GoIdle");
        anim.Step(0f);
        Assert.Same(sprites[0], image.Sprite);
    }

    [Fact]
    public void The_manual_clock_gives_a_settable_local_date_that_moves_with_it()
    {
        var clock = new ManualClock { LocalStart = new DateTime(2026, 3, 4, 23, 59, 0, DateTimeKind.Local) };
        Assert.Equal(DayOfWeek.Wednesday, clock.LocalNow.DayOfWeek);
        // 120 s after 23:59 is 00:01, so the weekday has to change.
        clock.Advance(120);
        Assert.Equal(DayOfWeek.Thursday, clock.LocalNow.DayOfWeek);
        using var f = new Support.EngineFixture();
        // Set after the engine is built: the engine has to read the clock at each call, not keep a
        // date from its start.
        f.Clock.LocalStart = new DateTime(2026, 3, 8, 10, 0, 0, DateTimeKind.Local);
        Assert.Equal(DayOfWeek.Sunday, f.Engine.LocalNow.DayOfWeek);
    }

    /// <summary>
    /// A texture with nothing but a size, equal to the 4 by 4 rectangle the sprites take from it.
    /// </summary>
    private sealed class Tex : ITexture
    {
        public int Width => 4;

        public int Height => 4;
    }
}
