/*
 * Measures a frame in which physics, trigger callbacks and particles all have work to do. Walkers
 * move left and wrap round, while throwers fling their bodies across the walkers' rows and throw
 * again once they fall low enough, so contacts keep starting and ending without new nodes. Setup
 * builds this scene, runs 600 frames, and refuses to go on if the walkers saw no contact. The
 * benchmark method is the same frame step that the warm-up uses.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Headless;
using Platform.Particles;
using Platform.Physics;

namespace Benchmarks;

/// <summary>
/// One steady-state battle-like frame: 200 bodies with trigger colliders (100 monsters walking on
/// their own static colliders, 100 bombs flying arcs and thrown again when they fall) in the stepped
/// world, contacts reported to handlers, and 20 looping particle systems. Goal: 0 bytes a frame.
/// </summary>
[MemoryDiagnoser]
public class PhysicsFrameBenchmark
{
    private ManualClock _clock = null!;
    private EngineHost _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        _clock = new ManualClock();
        _engine = new EngineHost(new HeadlessBackend(), _clock, AssetsLocator.Find());
        Build(_engine);

        // Let pools, contact sets and lists reach their steady size.
        for (var i = 0; i < 600; i++)
        {
            Frame();
        }

        // A frame without contacts would measure the easy case only.
        var walkers = new List<Walker>();
        _engine.Scenes.FindAll(walkers);
        // Sums Entered rather than Hits, because Hits drops again on exit and could be zero at
        // this moment even after many contacts.
        if (walkers.Sum(w => w.Entered) == 0)
        {
            throw new InvalidOperationException("No trigger contact in the warm-up.");
        }
    }

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 60.0);
        _engine.RunFrame();
    }

    private static void Build(EngineHost engine)
    {
        var physics = engine.Physics;
        physics.Gravity = new Vector2(0f, -29.4f);
        var ghost = physics.Layers.Define("Ghost");
        var bomb = physics.Layers.Define("Bomb");
        // With pairs inside each layer switched off, the contacts left are those between a bomb
        // and a ghost.
        physics.Layers.SetMeet(ghost, ghost, false);
        physics.Layers.SetMeet(bomb, bomb, false);
        engine.Scenes.Load("Bench", scene =>
        {
            for (var i = 0; i < 100; i++)
            {
                var node = scene.CreateNode("Ghost" + i);
                // Four rows of 25: ghost 30 starts at x = -6 + 5 * 0.5 = -3.5 and y = -2 + 1 = -1.
                // The rows lie at heights -2 to 1, the same heights the bombs start from.
                node.Transform.LocalPosition = new Vector2(-6f + (i % 25 * 0.5f), -2f + (i / 25));
                node.AddComponent<Walker>();
                var c = node.AddComponent<BoxCollider2D>();
                c.Size = new Vector2(0.6f, 0.8f);
                c.IsTrigger = true;
                c.Layer = ghost;
            }

            for (var i = 0; i < 100; i++)
            {
                var node = scene.CreateNode("Bomb" + i);
                node.Transform.LocalPosition = new Vector2(-6f, -2f + (i % 4));
                var rb = node.AddComponent<Rigidbody2D>();
                rb.Mass = 1.5f;
                var c = node.AddComponent<CircleCollider2D>();
                c.Radius = 0.2f;
                c.IsTrigger = true;
                c.Layer = bomb;
                // Index is set before the component joins the node, so it is ready when OnStarted
                // makes the first throw.
                node.AddComponent(new Thrower { Index = i });
            }

            for (var i = 0; i < 20; i++)
            {
                var node = scene.CreateNode("Fx" + i);
                node.Transform.LocalPosition = new Vector2(-5f + (i * 0.5f), 0f);
                var p = node.AddComponent<ParticleSystem>();
                p.MaxParticles = 60;
                p.Duration = 1f;
                p.StartLifetime = 1f;
                p.EmissionRate = 40f;
                p.Shape = EmitShape.Circle;
                p.Bursts.Add(new Burst(0.5f, 10));
                node.AddComponent<Starter>();
            }
        });
    }

    private sealed class Walker : Component, ITriggerHandler
    {
        public int Hits { get; private set; }

        /// <summary>
        /// Counts entries only and never falls, which lets the warm-up check prove that contacts
        /// happened.
        /// </summary>
        public int Entered { get; private set; }

        protected internal override void OnFrame()
        {
            var p = Transform.LocalPosition;
            p.X -= Time.ScaledDelta * 0.5f;
            // Wrapping from -7 to 7 keeps all the walkers in play however long the benchmark runs.
            if (p.X < -7f)
            {
                p.X = 7f;
            }

            Transform.LocalPosition = p;
        }

        public void OnTriggerEnter(Collider2D other)
        {
            Hits++;
            Entered++;
        }

        public void OnTriggerExit(Collider2D other) => Hits--;
    }

    private sealed class Thrower : Component, ITriggerHandler
    {
        private Rigidbody2D _body = null!;

        public int Index { get; init; }

        public int Touching { get; private set; }

        protected internal override void OnStarted()
        {
            // Looked up once and kept for later throws. The node must already carry a Rigidbody2D,
            // which Build adds before this component.
            _body = Node.GetComponent<Rigidbody2D>()!;
            Throw();
        }

        protected internal override void OnFrame()
        {
            // Reusing the fallen body keeps the number of bombs constant and avoids creating nodes
            // during a measured frame.
            if (Transform.Position.Y < -5f)
            {
                Throw();
            }
        }

        public void OnTriggerEnter(Collider2D other) => Touching++;

        public void OnTriggerExit(Collider2D other) => Touching--;

        /// <summary>
        /// Start height and strength depend only on Index, so a bomb repeats the same throw. Index
        /// 14 starts at y = -2 + 2 = 0 with power 0.8 + 4 * 0.15 = 1.4, giving a force of (700,
        /// 980).
        /// </summary>
        private void Throw()
        {
            Transform.LocalPosition = new Vector2(-6f, -2f + (Index % 4));
            // Clears the speed gained while falling; otherwise it would add to the new throw and
            // the arcs would change from one throw to the next.
            _body.LinearVelocity = Vector2.Zero;
            var power = 0.8f + (Index % 10 * 0.15f);
            _body.AddForce(new Vector2(1f, 1.4f) * power * 500f);
        }
    }

    private sealed class Starter : Component
    {
        protected internal override void OnStarted() => Node.GetComponent<ParticleSystem>()!.Play();
    }
}
