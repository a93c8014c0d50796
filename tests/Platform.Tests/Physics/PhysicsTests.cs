/*
 * Checks the 2D physics world through the engine: motion under force and gravity, trigger events,
 * layer rules, circle queries, sleeping, and what happens when nodes are moved, hidden or
 * destroyed. A test loads a scene with nodes built by Body or Shape, advances the engine in fixed
 * steps, then compares positions, queries or recorded events with values worked out by hand.
 * Recorder components write to one shared list, which therefore holds the order of events across
 * nodes. Changes made between steps are mostly judged after the next step, but a few checks come
 * before it on purpose, to show an effect that must be immediate.
 */
using System.Numerics;
using Platform.Physics;
using Support;

namespace Platform.Tests.Physics;

public class PhysicsTests
{
    /// <summary>
    /// Passed as the frame length so that one frame runs one physics step; the StepCount check in
    /// the arc test confirms it.
    /// </summary>
    private const double Step = EngineHost.FixedStepSeconds;

    /// <summary>
    /// Writes own name, sign, other's name: "Wall+Bomb" means Wall was told that Bomb entered,
    /// "Wall-Bomb" that it left. Events can be replaced so that several recorders share a list.
    /// </summary>
    private sealed class Recorder : Component, ITriggerHandler
    {
        public List<string> Events { get; set; } = [];

        public void OnTriggerEnter(Collider2D other) => Events.Add($"{Node.Name}+{other.Node.Name}");

        public void OnTriggerExit(Collider2D other) => Events.Add($"{Node.Name}-{other.Node.Name}");
    }

    /// <summary>
    /// Makes a node with a body and a circle, placed before the components are added. The circle is
    /// a trigger unless told otherwise, so a test that wants a solid body must pass trigger: false.
    /// </summary>
    private static Rigidbody2D Body(Scene s, string name, Vector2 at, float radius = 0.25f, bool trigger = true)
    {
        var node = s.CreateNode(name);
        node.Transform.LocalPosition = at;
        var rb = node.AddComponent<Rigidbody2D>();
        var c = node.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return rb;
    }

    /// <summary>
    /// Makes a trigger collider on a node without a Rigidbody2D. Moving such a node's transform is
    /// then the way to move the collider.
    /// </summary>
    private static T Shape<T>(Scene s, string name, Vector2 at, int layer = 0)
        where T : Collider2D, new()
    {
        var node = s.CreateNode(name);
        node.Transform.LocalPosition = at;
        var c = node.AddComponent<T>();
        c.IsTrigger = true;
        c.Layer = layer;
        return c;
    }

    [Theory]
    [InlineData(0.8f, 25)]
    [InlineData(2.3f, 60)]
    public void A_body_pushed_by_one_force_follows_the_closed_form_arc_at_every_step(float power, int steps)
    {
        using var f = new EngineFixture();
        // The throw's numbers: force (1, 1.4) x power x 500; gravity 9.8 x 3, so g t^2 / 2 = 14.7 t^2;
        // the mass that makes force x step / mass = (1, 1.4) x power x 6.65.
        f.Engine.Physics.Gravity = new Vector2(0f, -9.8f);
        var mass = 500f * EngineHost.FixedStepSeconds / 6.65f;
        Rigidbody2D rb = null!;
        f.Load("Game", s =>
        {
            rb = Body(s, "Bomb", new Vector2(-6f, 1f));
            rb.Mass = mass;
            rb.GravityScale = 3f;
        });
        f.Step(1, Step);
        // Read after the first step, in which gravity may already have moved the body away from
        // (-6, 1).
        var start = rb.Transform.Position;
        var stepsBefore = f.Engine.Physics.StepCount;

        // A bomb fresh from its pool: still when the force comes.
        rb.LinearVelocity = Vector2.Zero;
        rb.AddForce(new Vector2(1f, 1.4f) * power * 500f);
        var dir = Vector2.Normalize(new Vector2(1f, 1.4f));
        var speed = (new Vector2(1f, 1.4f) * power * 6.65f).Length();
        for (var n = 1; n <= steps; n++)
        {
            f.Step(1, Step);
            var t = n * EngineHost.FixedStepSeconds;
            // speed * dir gives back the launch velocity, (5.32, 7.448) for power 0.8. Updating
            // velocity first and then moving by it would fall short of this arc by 14.7 * t *
            // step, a gap that grows with t, so checking every step shows that gravity is
            // integrated as g t^2 / 2.
            var dot = new Vector2(t * speed * dir.X, (t * speed * dir.Y) - (14.700001f * t * t));
            var at = rb.Transform.Position - start;
            Assert.True(Vector2.Distance(dot, at) < 2e-3f, $"step {n}: node at {at}, arc at {dot}");
        }

        // One physics step per frame, without which t = n * step above would be wrong.
        Assert.Equal(steps, f.Engine.Physics.StepCount - stepsBefore);
        var tEnd = steps * EngineHost.FixedStepSeconds;
        // Gravity takes 29.4 per second off the upward speed, while the sideways speed below keeps
        // its launch value, 5.32 for power 0.8.
        Assert.Equal(new Vector2(1f, 1.4f).Y * power * 6.65f - (29.4f * tEnd), rb.LinearVelocity.Y, 2e-3f);
        Assert.Equal(power * 6.65f, rb.LinearVelocity.X, 1e-4f);
    }

    [Fact]
    public void A_pause_through_the_pausable_body_resumes_the_same_arc_later()
    {
        using var f = new EngineFixture();
        f.Engine.Physics.Gravity = new Vector2(0f, -9.8f);
        Rigidbody2D rb = null!;
        f.Load("Game", s => rb = Body(s, "Bomb", Vector2.Zero));
        rb.GravityScale = 3f;
        rb.LinearVelocity = new Vector2(4f, 8f);
        f.Step(10, Step);

        // What the game's clock does on pause and on resume.
        Platform.Simulation.IPausableBody body = rb;
        // Saved before the zeroing below, because the caller and not the body brings the
        // velocities back on resume.
        var (v, w) = (body.LinearVelocity, body.AngularVelocity);
        body.Simulated = false;
        body.LinearVelocity = Vector2.Zero;
        body.AngularVelocity = 0f;
        f.Step(25, Step);
        body.Simulated = true;
        body.LinearVelocity = v;
        body.AngularVelocity = w;
        f.Step(20, Step);

        // 10 steps before the pause and 20 after it; the 25 steps in between must add neither
        // distance nor fall.
        var t = 30 * EngineHost.FixedStepSeconds;
        Assert.Equal(4f * t, rb.Transform.Position.X, 1e-3f);
        Assert.Equal((8f * t) - (14.7f * t * t), rb.Transform.Position.Y, 1e-3f);
    }

    [Fact]
    public void An_impulse_changes_velocity_at_once_and_a_force_only_for_one_step()
    {
        using var f = new EngineFixture();
        f.Engine.Physics.Gravity = Vector2.Zero;
        Rigidbody2D rb = null!;
        f.Load("Game", s => rb = Body(s, "B", Vector2.Zero));
        rb.Mass = 2f;
        rb.AddForce(new Vector2(4f, 0f), ForceMode2D.Impulse);
        // Impulse over mass, 4 / 2 = 2, and already there before any step has run.
        Assert.Equal(new Vector2(2f, 0f), rb.LinearVelocity);

        rb.AddForce(new Vector2(100f, 0f));
        f.Step(3, Step);
        // Three steps ran, but the force counts for one: 100 * step / 2 is added once to the 2
        // from the impulse. A force that stayed on would add it three times.
        Assert.Equal(2f + (100f * EngineHost.FixedStepSeconds / 2f), rb.LinearVelocity.X, 1e-4f);
    }

    [Fact]
    public void Triggers_enter_once_and_exit_once_on_both_nodes_across_scenes()
    {
        using var f = new EngineFixture();
        f.Engine.Physics.Gravity = Vector2.Zero;
        var events = new List<string>();
        f.Load("Main", s =>
        {
            var wall = Shape<BoxCollider2D>(s, "Wall", new Vector2(0f, 0f));
            // Half the width, 0.25, plus the bomb's radius of 0.25 puts the contact between x -0.5
            // and 0.5. The bomb starts at -2 and so begins and ends outside it.
            wall.Size = new Vector2(0.5f, 4f);
            wall.Node.Tag = "Out";
            wall.Node.AddComponent(new Recorder { Events = events });
        });
        Rigidbody2D rb = null!;
        f.Load("Game", s =>
        {
            // Solid, so only the wall's trigger makes the contact.
            rb = Body(s, "Bomb", new Vector2(-2f, 0f), trigger: false);
            rb.Node.AddComponent(new Recorder { Events = events });
        });
        rb.LinearVelocity = new Vector2(5f, 0f);

        f.Step(60, Step);

        // Compared in order, not as a set: the wall's node hears first both times, and no event
        // repeats during the steps in which the two overlap.
        Assert.Equal(["Wall+Bomb", "Bomb+Wall", "Wall-Bomb", "Bomb-Wall"], events);
        // The bomb is solid but the wall is a trigger, so the bomb must pass through instead of
        // being stopped.
        Assert.True(rb.Transform.Position.X > 3f);
    }

    /// <summary>
    /// Hides its own node from inside the callback, that is, while contacts of the same step may
    /// still be waiting to be reported.
    /// </summary>
    private sealed class HideOnHit : Component, ITriggerHandler
    {
        public void OnTriggerEnter(Collider2D other) => Node.SetActive(false);

        public void OnTriggerExit(Collider2D other)
        {
        }
    }

    [Fact]
    public void A_trigger_hidden_by_its_first_contact_reports_no_other_contact_of_that_step()
    {
        using var f = new EngineFixture();
        f.Engine.Physics.Gravity = Vector2.Zero;
        var events = new List<string>();
        f.Load("Game", s =>
        {
            Shape<CircleCollider2D>(s, "M1", new Vector2(-0.3f, 0f)).Node.AddComponent(new Recorder { Events = events });
            Shape<CircleCollider2D>(s, "M2", new Vector2(0.3f, 0f)).Node.AddComponent(new Recorder { Events = events });
            // Sits between the two monsters, 0.3 from each, so both contacts begin in the same
            // step.
            var bomb = Body(s, "Bomb", Vector2.Zero);
            bomb.Node.AddComponent<HideOnHit>();
        });

        f.Step(4, Step);

        // The first monster saw the bomb come and go; the second never saw it.
        Assert.Single(events, e => e.EndsWith("+Bomb", StringComparison.Ordinal));
        Assert.Single(events, e => e.EndsWith("-Bomb", StringComparison.Ordinal));
        // The first two letters are the monster's name. Enter and exit must come from the same
        // monster, but which of the two it is stays open.
        Assert.Equal(events[0][..2], events[1][..2]);
    }

    [Fact]
    public void A_forbidden_layer_pair_never_reaches_a_trigger_as_colliders_move_and_change_layer()
    {
        using var f = new EngineFixture();
        var layers = f.Engine.Physics.Layers;
        var ghost = layers.Define("Ghost");
        var bomb = layers.Define("Bomb");
        layers.SetMeet("Ghost", "Ghost", false);
        var events = new List<string>();
        Collider2D x = null!;
        f.Load("Game", s =>
        {
            // A crowd on one spot, all overlapping each other.
            for (var i = 0; i < 3; i++)
            {
                Shape<CircleCollider2D>(s, "G" + i, new Vector2(i * 0.1f, 0f), ghost).Node.AddComponent(new Recorder { Events = events });
            }

            // Far from the crowd at first, so the ghosts are tested alone before a permitted
            // partner joins them.
            x = Shape<CircleCollider2D>(s, "X", new Vector2(40f, 0f), bomb);
            x.Node.AddComponent(new Recorder { Events = events });
        });

        f.Step(2, Step);
        Assert.Empty(events);

        // Three ghosts now meet X, and both sides of a pair are told, which makes six events. They
        // are sorted before comparing because the order between pairs is not part of this rule.
        x.Transform.LocalPosition = Vector2.Zero;
        f.Step(2, Step);
        Assert.Equal(["G0+X", "G1+X", "G2+X", "X+G0", "X+G1", "X+G2"], events.Order());

        events.Clear();
        // Nothing moves here. The overlap remains, but the pair is now Ghost with Ghost, so the
        // contacts must end as if X had left.
        x.Layer = ghost;
        f.Step(2, Step);
        Assert.Equal(["G0-X", "G1-X", "G2-X", "X-G0", "X-G1", "X-G2"], events.Order());

        events.Clear();
        // Position and layer change before the same step, so X must not meet the crowd at its old
        // spot under its new layer. The list is not cleared before the last check, so a stray
        // event from these two steps would show up there.
        x.Transform.LocalPosition = new Vector2(-40f, 0f);
        x.Layer = bomb;
        f.Step(2, Step);
        x.Transform.LocalPosition = new Vector2(0.2f, 0f);
        f.Step(2, Step);
        Assert.Equal(["G0+X", "G1+X", "G2+X", "X+G0", "X+G1", "X+G2"], events.Order());
    }

    [Theory]
    [InlineData("Ghost", "Ghost", false)]
    [InlineData("Ghost", "Bomb", true)]
    [InlineData("Bomb", "Bomb", true)]
    [InlineData("Default", "Ghost", true)]
    public void The_layer_matrix_decides_which_overlapping_triggers_meet(string a, string b, bool meet)
    {
        using var f = new EngineFixture();
        var layers = f.Engine.Physics.Layers;
        layers.Define("Ghost");
        layers.Define("Bomb");
        // The one pair switched off. The other rows show that pairs meet unless told not to,
        // including "Default", which is looked up without being defined here.
        layers.SetMeet("Ghost", "Ghost", false);
        var events = new List<string>();
        f.Load("Game", s =>
        {
            Shape<CircleCollider2D>(s, "A", Vector2.Zero, layers.IndexOf(a)).Node.AddComponent(new Recorder { Events = events });
            Shape<CircleCollider2D>(s, "B", new Vector2(0.5f, 0f), layers.IndexOf(b)).Node.AddComponent(new Recorder { Events = events });
        });

        f.Step(3, Step);

        Assert.Equal(meet ? ["A+B", "B+A"] : [], events);
    }

    [Theory]
    // A circle of radius 0.5 at (3, 0): its edge is exactly 2.5 from the origin.
    [InlineData(0f, 0f, 2.5f, true)]
    [InlineData(0f, 0f, 2.49f, false)]
    // A 2 x 2 box at (0, 5): its bottom edge is at y 4.
    [InlineData(0f, 3f, 1f, true)]
    [InlineData(0f, 3f, 0.99f, false)]
    // Towards the box's corner (1, 4) from (2, 3): sqrt(2) away.
    [InlineData(2f, 3f, 1.4143f, true)]
    [InlineData(2f, 3f, 1.414f, false)]
    public void OverlapCircle_finds_a_collider_exactly_at_its_distance(float x, float y, float radius, bool found)
    {
        using var f = new EngineFixture();
        f.Load("Game", s =>
        {
            // Seen from the origin the near edge is at 3 - 0.5 = 2.5. A radius of 2.5 just touches
            // and must count as found, while 2.49 leaves a gap of 0.01. The box, at least 4 away,
            // stays out of both queries.
            Shape<CircleCollider2D>(s, "Circle", new Vector2(3f, 0f)).Radius = 0.5f;
            Shape<BoxCollider2D>(s, "Box", new Vector2(0f, 5f)).Size = new Vector2(2f, 2f);
        });
        f.Step(1, Step);
        var results = new List<Collider2D>();

        var count = f.Engine.Physics.OverlapCircle(new Vector2(x, y), radius, PhysicsLayers.Everything, results);

        Assert.Equal(found ? 1 : 0, count);
        Assert.Equal(count, results.Count);
    }

    [Fact]
    public void OverlapCircle_follows_rotation_scale_and_the_layer_mask()
    {
        using var f = new EngineFixture();
        var ghost = f.Engine.Physics.Layers.Define("Ghost");
        BoxCollider2D box = null!;
        f.Load("Game", s =>
        {
            box = Shape<BoxCollider2D>(s, "Box", Vector2.Zero, ghost);
            box.Size = new Vector2(2f, 2f);
        });
        var results = new List<Collider2D>();
        var physics = f.Engine.Physics;
        var mask = physics.Layers.Mask("Ghost");

        // Turned by 45 degrees its corner reaches sqrt(2) along the x axis.
        box.Transform.LocalRotation = 45f;
        f.Step(1, Step);
        // 1.9 - 0.49 = 1.41 lies inside the corner at about 1.4142, while 1.9 - 0.48 = 1.42 on the
        // next line lies outside it.
        Assert.Equal(1, physics.OverlapCircle(new Vector2(1.9f, 0f), 0.49f, mask, results));
        Assert.Equal(0, physics.OverlapCircle(new Vector2(1.9f, 0f), 0.48f, mask, results));
        // The circle that hit two lines above, now with the box's layer masked out, so the mask
        // alone causes the miss.
        Assert.Equal(0, physics.OverlapCircle(new Vector2(1.9f, 0f), 0.49f, ~mask, results));

        box.Transform.LocalRotation = 0f;
        box.Transform.LocalScale = new Vector2(3f, 1f);
        f.Step(1, Step);
        // Scale 3 moves the right edge from 1 to 3, and 3.4 - 0.41 = 2.99 just reaches it. The
        // list is read only when the count is 1, so a miss fails the assertion instead of the
        // indexing.
        Assert.Same(box, physics.OverlapCircle(new Vector2(3.4f, 0f), 0.41f, mask, results) == 1 ? results[0] : null);
    }

    [Fact]
    public void A_pooled_collider_resized_while_hidden_is_found_at_its_new_size_as_soon_as_it_is_shown()
    {
        // Pool members get their shapes as the scene loads; one resized before its first showing
        // must not be queried at its old size until the next step.
        using var f = new EngineFixture();
        BoxCollider2D box = null!;
        f.Load("Game", s =>
        {
            box = Shape<BoxCollider2D>(s, "Pooled", Vector2.Zero);
            box.Node.SetActive(false);
        });
        f.Step(1, Step);
        box.Size = new Vector2(4f, 4f);
        box.Node.Transform.LocalPosition = new Vector2(5f, 0f);
        var results = new List<Collider2D>();

        // No step follows before the queries: showing the node must itself bring size and place up
        // to date.
        box.Node.SetActive(true);

        // Centre 5 plus half of 4 puts the right edge at 7, so a circle around 6.8 lies inside the
        // box. The left edge is at 3, so the old place at the origin must be empty.
        Assert.Equal(1, f.Engine.Physics.OverlapCircle(new Vector2(6.8f, 0f), 0.1f, PhysicsLayers.Everything, results));
        Assert.Equal(0, f.Engine.Physics.OverlapCircle(Vector2.Zero, 0.1f, PhysicsLayers.Everything, results));
    }

    [Fact]
    public void Simulated_off_freezes_the_body_and_ends_its_contacts_and_on_resumes_both()
    {
        using var f = new EngineFixture();
        f.Engine.Physics.Gravity = Vector2.Zero;
        var events = new List<string>();
        Rigidbody2D rb = null!;
        f.Load("Game", s =>
        {
            rb = Body(s, "Bomb", Vector2.Zero, radius: 0.5f);
            rb.Node.AddComponent(new Recorder { Events = events });
            Shape<CircleCollider2D>(s, "Fire", new Vector2(0.5f, 0f)).Node.AddComponent(new Recorder { Events = events });
        });
        rb.LinearVelocity = new Vector2(1f, 0f);
        f.Step(5, Step);
        Assert.Equal(["Bomb+Fire", "Fire+Bomb"], events);
        events.Clear();

        rb.Simulated = false;
        var frozen = rb.Transform.Position;
        f.Step(10, Step);
        Assert.Equal(frozen, rb.Transform.Position);
        // Switching off keeps the velocity and merely stops its use, unlike the pause test, where
        // the caller zeroes it.
        Assert.Equal(new Vector2(1f, 0f), rb.LinearVelocity);
        // The circles still overlap, so these exits come from the switch and not from movement.
        Assert.Equal(["Bomb-Fire", "Fire-Bomb"], events);
        events.Clear();

        rb.Simulated = true;
        f.Step(5, Step);
        // The 5 steps after resuming count at speed 1, and the 10 frozen ones add nothing. The
        // contact is then reported as a new enter.
        Assert.Equal(frozen.X + (5 * EngineHost.FixedStepSeconds), rb.Transform.Position.X, 1e-4f);
        Assert.Equal(["Bomb+Fire", "Fire+Bomb"], events);
    }

    [Fact]
    public void A_hidden_node_leaves_the_world_and_comes_back_when_shown_and_a_destroyed_one_for_good()
    {
        using var f = new EngineFixture();
        f.Engine.Physics.Gravity = Vector2.Zero;
        var events = new List<string>();
        Rigidbody2D rb = null!;
        f.Load("Game", s =>
        {
            rb = Body(s, "Mon", Vector2.Zero, radius: 0.5f);
            Shape<CircleCollider2D>(s, "House", new Vector2(0.5f, 0f)).Node.AddComponent(new Recorder { Events = events });
        });
        var physics = f.Engine.Physics;
        var results = new List<Collider2D>();
        rb.LinearVelocity = new Vector2(0f, 0.5f);
        f.Step(2, Step);
        // One body and two colliders make 3, less 1.
        Assert.Equal(2, physics.BodyCount + physics.ColliderCount - 1);

        rb.Node.SetActive(false);
        var at = rb.Transform.Position;
        f.Step(3, Step);
        Assert.Equal(0, physics.BodyCount);
        Assert.Equal(at, rb.Transform.Position);
        // This spot lies inside Mon's circle of radius 0.5, so a collider left behind in the world
        // would be found.
        Assert.Equal(0, physics.OverlapCircle(new Vector2(-0.4f, 0f), 0.05f, PhysicsLayers.Everything, results));
        Assert.Equal(["House+Mon", "House-Mon"], events);

        // Shown again somewhere else: the body starts from where the node now is, with its velocity.
        rb.Transform.LocalPosition = new Vector2(0f, 0.1f);
        rb.Node.SetActive(true);
        f.Step(1, Step);
        // One step at speed 0.5 from the new y of 0.1: neither the old place nor the three hidden
        // steps may show.
        Assert.Equal(0.1f + (0.5f * EngineHost.FixedStepSeconds), rb.Transform.Position.Y, 1e-4f);
        Assert.Equal(["House+Mon", "House-Mon", "House+Mon"], events);

        rb.Node.Destroy();
        f.Step(1, Step);
        Assert.Equal(0, physics.BodyCount);
        Assert.Equal(1, physics.ColliderCount);
        // Destroying the node during a contact must tell House about the exit, just as hiding it
        // did.
        Assert.Equal(["House+Mon", "House-Mon", "House+Mon", "House-Mon"], events);
    }

    [Fact]
    public void A_node_moved_by_code_carries_its_body_and_its_collider()
    {
        using var f = new EngineFixture();
        f.Engine.Physics.Gravity = Vector2.Zero;
        Rigidbody2D rb = null!;
        CircleCollider2D lone = null!;
        f.Load("Game", s =>
        {
            rb = Body(s, "Bomb", Vector2.Zero);
            lone = Shape<CircleCollider2D>(s, "Monster", new Vector2(10f, 0f));
        });
        rb.LinearVelocity = new Vector2(1f, 0f);
        f.Step(10, Step);

        // Written after ten steps of motion, so the body has to drop its own position and take the
        // node's.
        rb.Transform.LocalPosition = new Vector2(-3f, 2f);
        lone.Transform.LocalPosition = new Vector2(-3f, -2f);
        f.Step(1, Step);

        // New place plus one step at speed 1, so the move changed the position and kept the
        // velocity.
        Assert.Equal(-3f + EngineHost.FixedStepSeconds, rb.Position.X, 1e-4f);
        Assert.Equal(2f, rb.Position.Y, 1e-4f);
        var results = new List<Collider2D>();
        // Lone has no body, yet its collider follows the node. The bomb is at y 2, far out of this
        // circle's reach.
        Assert.Equal(1, f.Engine.Physics.OverlapCircle(new Vector2(-3f, -2f), 0.1f, PhysicsLayers.Everything, results));
        Assert.Same(lone, results[0]);
    }

    [Fact]
    public void A_still_body_sleeps_after_the_time_to_sleep_and_a_force_wakes_it()
    {
        using var f = new EngineFixture();
        var physics = f.Engine.Physics;
        physics.Gravity = Vector2.Zero;
        physics.TimeToSleep = 0.1f;
        Rigidbody2D rb = null!;
        f.Load("Game", s => rb = Body(s, "B", Vector2.Zero));
        // No gravity acts, so the body is still from the start: four steps stay short of the 0.1
        // seconds and six go past them.
        f.Step(4, Step);
        Assert.False(rb.IsSleeping);
        f.Step(2, Step);
        Assert.True(rb.IsSleeping);

        rb.AddForce(new Vector2(1f, 0f));
        // Awake as soon as the force is added, before a step has run; the check after the step
        // shows that the force was not lost in waking.
        Assert.False(rb.IsSleeping);
        f.Step(1, Step);
        Assert.True(rb.LinearVelocity.X > 0f);
    }
}
