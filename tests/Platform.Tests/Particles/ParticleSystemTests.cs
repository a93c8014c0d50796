/*
 * Checks emission, lifetime, pausing, hiding and drawing of particle systems by stepping a
 * headless engine, mostly in frames of 0.1 s, and counting live particles. Make loads a scene with
 * one system that emits nothing by itself and whose particles outlive the test, and each test then
 * changes what it is about. With such long lifetimes the count equals the number emitted so far,
 * which is what makes the expected numbers simple sums.
 */
using System.Numerics;
using Platform.Headless;
using Platform.Particles;
using Support;

namespace Platform.Tests.Particles;

public class ParticleSystemTests
{
    private const double Frame = 0.1;

    private static ParticleSystem Make(EngineFixture f, Action<ParticleSystem> setUp, string name = "Fx")
    {
        ParticleSystem p = null!;
        f.Load("Game", s =>
        {
            p = s.CreateNode(name).AddComponent<ParticleSystem>();
            p.StartLifetime = 100f;
            p.EmissionRate = 0f;
            // The test's own settings come last so that they can replace the defaults above.
            setUp(p);
        });
        // One frame goes by before the caller gets the system, so the test's Play acts on a
        // component that has already been through a frame.
        f.Step(1, Frame);
        return p;
    }

    [Theory]
    // rate, looping, seconds, expected: the rate emits during the pass only.
    [InlineData(10f, false, 0.5, 5)]
    [InlineData(10f, false, 1.0, 10)]
    [InlineData(10f, false, 3.0, 10)]
    [InlineData(10f, true, 2.5, 25)]
    public void The_rate_emits_over_each_pass(float rate, bool looping, double seconds, int expected)
    {
        using var f = new EngineFixture();
        var p = Make(f, p =>
        {
            p.Duration = 1f;
            p.Looping = looping;
            p.EmissionRate = rate;
        });

        p.Play();
        f.StepSeconds(seconds, Frame);

        // Without looping, emission ends with the 1 s pass: 10 per second gives 10, even after 3
        // s. With looping, 2.5 s give 25.
        Assert.Equal(expected, p.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_once_in_every_pass_and_the_pool_caps_the_count()
    {
        using var f = new EngineFixture();
        var p = Make(f, p =>
        {
            p.Duration = 1f;
            p.Bursts.Add(new Burst(0f, 2));
            p.Bursts.Add(new Burst(0.5f, 3));
        });

        p.Play();
        // A burst at time 0 fires inside Play itself, before a frame has been stepped.
        Assert.Equal(2, p.ParticleCount);
        f.StepSeconds(0.55, Frame);
        Assert.Equal(5, p.ParticleCount);
        f.StepSeconds(2.0, Frame);
        // About 2.55 s have passed, so three passes have begun and each has gone beyond its 0.5 s
        // burst: 3 x (2 + 3) = 15.
        Assert.Equal(15, p.ParticleCount);

        // Clearing takes the 15 particles away, so the smaller cap is tested from an empty pool.
        // The bursts ask for 2 + 3 = 5, and one is dropped.
        p.Stop(true, clear: true);
        p.MaxParticles = 4;
        p.Play();
        f.StepSeconds(0.55, Frame);
        Assert.Equal(4, p.ParticleCount);
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_a_finished_pass_stops_playing()
    {
        using var f = new EngineFixture();
        var p = Make(f, p =>
        {
            p.Duration = 0.2f;
            p.Looping = false;
            p.StartLifetime = 0.5f;
            p.Bursts.Add(new Burst(0f, 3));
        });

        p.Play();
        f.StepSeconds(0.4, Frame);
        // The 0.2 s pass is over, but its particles live for 0.5 s, and the system counts as
        // playing until they are gone.
        Assert.True(p.IsPlaying);
        Assert.Equal(3, p.ParticleCount);
        f.StepSeconds(0.2, Frame);

        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void Pause_freezes_the_system_and_its_children_and_play_resumes_where_they_were()
    {
        using var f = new EngineFixture();
        ParticleSystem parent = null!;
        ParticleSystem child = null!;
        f.Load("Game", s =>
        {
            var node = s.CreateNode("Fx");
            parent = node.AddComponent<ParticleSystem>();
            // The test gives its commands to the parent alone. The child sits on a node below it
            // and has to follow.
            child = node.CreateChild("Sparks").AddComponent<ParticleSystem>();
            foreach (var p in new[] { parent, child })
            {
                p.StartLifetime = 100f;
                p.EmissionRate = 10f;
            }
        });
        f.Step(1, Frame);

        parent.Play();
        f.StepSeconds(0.5, Frame);
        Assert.Equal((5, 5), (parent.ParticleCount, child.ParticleCount));
        // Kept so that the child's place in its pass can be compared after the pause.
        var passTime = child.PassTime;

        parent.Pause();
        f.StepSeconds(1.0, Frame);
        Assert.False(parent.IsPlaying || child.IsPlaying);
        Assert.Equal((5, 5), (parent.ParticleCount, child.ParticleCount));
        Assert.Equal(passTime, child.PassTime);

        parent.Play();
        f.StepSeconds(0.3, Frame);
        // 0.3 s at 10 per second adds 3 to the 5 from before. The paused second is not made up
        // for.
        Assert.Equal((8, 8), (parent.ParticleCount, child.ParticleCount));

        parent.Stop();
        f.StepSeconds(0.5, Frame);
        Assert.False(child.IsPlaying);
        // Stop without clear ends the emission but leaves the particles that are already there.
        Assert.Equal(8, child.ParticleCount);
    }

    [Fact]
    public void A_clock_passed_in_drives_the_system_and_a_zero_step_holds_it()
    {
        using var f = new EngineFixture();
        var step = 0f;
        var p = Make(f, p =>
        {
            p.EmissionRate = 10f;
            p.StartSpeed = 1f;
            p.Bursts.Add(new Burst(0f, 1));
            // The lambda reads the local variable at each call, so changing step later changes the
            // speed of the running system.
            p.Clock = () => step;
        });
        p.Play();

        f.StepSeconds(1.0, Frame);
        // The one particle is the burst that Play fired. With a step of 0 the rate adds nothing,
        // although the engine has moved on by a second.
        Assert.Equal(1, p.ParticleCount);
        Assert.Equal(0f, p.PassTime);

        step = 0.05f;
        f.Step(10, Frame);
        // Ten frames of 0.05 s make 0.5 s on the given clock, so 5 particles join the first one.
        // The engine's own time would have given 10.
        Assert.Equal(6, p.ParticleCount);
        Assert.Equal(0.5f, p.PassTime, 1e-5f);
    }

    [Fact]
    public void Hiding_stops_and_clears_and_a_hidden_system_does_not_play()
    {
        using var f = new EngineFixture();
        var p = Make(f, p => p.Bursts.Add(new Burst(0f, 3)));
        p.Play();
        Assert.Equal(3, p.ParticleCount);

        p.Node.SetActive(false);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsPlaying);
        // Play on a hidden system is ignored.
        p.Play();
        Assert.False(p.IsPlaying);

        p.Node.SetActive(true);
        p.Play();
        // Exactly 3 shows that nothing was left from before the hiding and that the ignored Play
        // was not made up for.
        Assert.Equal(3, p.ParticleCount);
    }

    [Fact]
    public void Particles_start_in_the_circle_and_are_drawn_in_the_world_pass()
    {
        using var f = new EngineFixture();
        var p = Make(f, p =>
        {
            p.Shape = EmitShape.Circle;
            p.ShapeRadius = 2f;
            // Without speed the particles stay where they were born, so the drawn positions are
            // the start positions.
            p.StartSpeed = 0f;
            p.StartSize = 0.5f;
            p.Bursts.Add(new Burst(0f, 50));
            p.Sprite = Sprite.FromTexture(new HeadlessTexture(10, 10, "spark"));
        });
        p.Transform.LocalPosition = new Vector2(1f, 1f);
        p.Play();
        // Recording starts after Play and covers one frame, so each of the 50 particles is listed
        // once.
        f.Backend.HeadlessRenderer.Record = true;

        f.Step(1, Frame);

        var drawn = f.Backend.HeadlessRenderer.Recorded.FindAll(r => r.StartsWith("sprite spark ", StringComparison.Ordinal));
        Assert.Equal(50, drawn.Count);
        // A size of 0.5 units at 100 pixels per unit is 50 pixels.
        Assert.All(drawn, d => Assert.EndsWith(" 50x50", d));
        foreach (var d in drawn)
        {
            // A recorded line reads "sprite spark x,y 50x50", so the third word holds the canvas
            // position.
            var xy = d.Split(' ')[2].Split(',');
            var world = f.Engine.Camera.CanvasToWorld(new Vector2(float.Parse(xy[0]), float.Parse(xy[1])));
            // The extra 0.01 over the radius of 2 is one pixel in world units and leaves room for
            // rounding in the recorded position.
            Assert.InRange(Vector2.Distance(world, new Vector2(1f, 1f)), 0f, 2.01f);
        }
    }
}
