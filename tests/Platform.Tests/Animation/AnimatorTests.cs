/*
 * Checks the frame-based animator: its frame events, its triggers and transitions, and how it
 * reports a badly built controller. Make puts an animator beside a recording component on one
 * node, and tests then advance time by calling Step on the animator with chosen amounts. Results
 * are read from the recorded calls, the sprite indices and the animator's own state.
 */
using Platform.Animation;
using Support;

namespace Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Receives the frame events, which name their method as a string. Renaming a method here, or
    /// changing its parameter, breaks the link to the controller below without a compile error.
    /// </summary>
    private sealed class Monster : Component
    {
        public List<string> Calls { get; } = [];

        public void ChangeSprite(int i) => Calls.Add($"sprite {i}");

        public void Fire() => Calls.Add("fire");

        public void PlaySfx(string key) => Calls.Add($"sfx {key}");
    }

    // A monster's controller: Walk (two frames, looping), Ready on "Range", Attack on "Shoot" that
    // goes back to Ready by itself, Die from any state.
    private static AnimatorController Controller()
    {
        var c = new AnimatorController();
        c.AddState(new AnimatorState("Walk", new AnimationFrame(0, 0.2f), new AnimationFrame(1, 0.2f))
            .On(FrameEvent.Call(0, "ChangeSprite", 0))
            .On(FrameEvent.Call(1, "ChangeSprite", 1)));
        c.AddState(new AnimatorState("Ready", new AnimationFrame(2, 0.5f)));
        // Both frames show sprite 4; the events hang on frame index 1, so they come 0.1 s into the
        // attack.
        c.AddState(new AnimatorState("Attack", new AnimationFrame(4, 0.1f), new AnimationFrame(4, 0.1f)) { Next = "Ready" }
            .On(FrameEvent.Call(1, "Fire"))
            .On(FrameEvent.Call(1, "PlaySfx", "attacked_far")));
        c.AddState(new AnimatorState("Die", new AnimationFrame(5, 0.3f)) { Loop = false });
        c.AddTransition("Walk", "Range", "Ready");
        c.AddTransition("Ready", "Shoot", "Attack");
        // A null source state makes the transition available from any state.
        c.AddTransition(null, "Die", "Die");
        c.AddTransition("Ready", "Walk", "Walk");
        return c;
    }

    private static (Animator Anim, Monster Mon, List<int> Sprites) Make(EngineFixture f)
    {
        Animator anim = null!;
        Monster mon = null!;
        f.Load("Game", s =>
        {
            var node = s.CreateNode("Ghost");
            mon = node.AddComponent<Monster>();
            anim = node.AddComponent<Animator>();
        });
        f.Step();
        var sprites = new List<int>();
        // Attached before the controller is set, so no sprite change is missed. The engine step
        // above ran without a controller.
        anim.SpriteIndexChanged = sprites.Add;
        anim.Controller = Controller();
        return (anim, mon, sprites);
    }

    [Fact]
    public void Frame_events_fire_once_each_time_their_frame_is_entered()
    {
        using var f = new EngineFixture();
        var (anim, mon, sprites) = Make(f);

        // Play enters frame 0 at once, so its event is recorded before any Step.
        anim.Play("Walk");
        Assert.Equal(["sprite 0"], mon.Calls);

        // 0.5 s: frame 1 at 0.2, frame 0 at 0.4; then 0.45 s more in one step: frame 1 at 0.6, frame 0 at 0.8.
        anim.Step(0.1f);
        anim.Step(0.4f);
        anim.Step(0.45f);

        Assert.Equal(["sprite 0", "sprite 1", "sprite 0", "sprite 1", "sprite 0"], mon.Calls);
        Assert.Equal([0, 1, 0, 1, 0], sprites);
        Assert.Equal(0, anim.FrameIndex);
        // The steps add up to 0.95 s. Two passes of 0.4 s end at 0.8 s, leaving 0.15 s in frame 0.
        Assert.Equal(0.15f, anim.FrameTime, 1e-5f);
    }

    [Fact]
    public void Triggers_move_between_states_and_wait_for_a_state_that_takes_them()
    {
        using var f = new EngineFixture();
        var (anim, mon, _) = Make(f);
        // Nothing calls Play here; the first step enters "Walk", the state added first.
        anim.Step(0.01f);
        Assert.Equal("Walk", anim.CurrentState);

        // "Shoot" means nothing while walking: it waits, and is taken once the monster is ready.
        anim.SetTrigger("Shoot");
        anim.Step(0.01f);
        Assert.Equal("Walk", anim.CurrentState);
        anim.SetTrigger("Range");
        // This step takes "Range" alone, though "Shoot" is waiting too. The next step takes
        // "Shoot", so one transition is made per step here.
        anim.Step(0.01f);
        Assert.Equal("Ready", anim.CurrentState);
        anim.Step(0.01f);
        Assert.Equal("Attack", anim.CurrentState);
        mon.Calls.Clear();

        // The attack's second frame fires, then the state goes on to Ready by itself.
        anim.Step(0.25f);
        Assert.Equal("Ready", anim.CurrentState);
        Assert.Equal(["fire", "sfx attacked_far"], mon.Calls);

        anim.SetTrigger("Die");
        // One second is far past the 0.3 s frame, but the state does not loop and has no Next, so
        // it stays on frame 0. The trigger is used up by the transition.
        anim.Step(1f);
        Assert.Equal(("Die", 0), (anim.CurrentState, anim.FrameIndex));
        Assert.False(anim.IsTriggerSet("Die"));
    }

    [Fact]
    public void Hiding_drops_waiting_triggers_and_a_controller_pointing_nowhere_is_reported()
    {
        using var f = new EngineFixture();
        var (anim, _, _) = Make(f);
        anim.Step(0.01f);
        anim.SetTrigger("Shoot");
        anim.Node.SetActive(false);
        anim.Node.SetActive(true);
        Assert.False(anim.IsTriggerSet("Shoot"));

        var broken = new AnimatorController();
        broken.AddState(new AnimatorState("Walk", new AnimationFrame(0, 0.1f)) { Next = "Run" });
        broken.AddTransition("Walk", "Die", "Gone");
        // One problem is the Next state "Run", the other the transition target "Gone". Building
        // such a controller does not throw; a frame of zero length, below, does.
        Assert.Equal(2, broken.Problems().Count);
        Assert.Throws<ArgumentException>(() => new AnimatorState("Empty", new AnimationFrame(0, 0f)));
    }
}
