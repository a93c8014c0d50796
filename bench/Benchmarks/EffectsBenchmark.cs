/*
 * Measures a battle frame filled with looping particle effects and fire walls that keep burning.
 * Setup starts the headless game, builds the effect pools in a battle scene, takes effects and
 * walls out of them, and puts a collider inside each wall to be burnt. It then runs 300 frames and
 * throws if some collider was never burnt, so a silent failure can't pass as a fast result. The
 * benchmark and the warm-up share one step that moves the clock before running the engine.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Battle;
using Game.Battle.Effects;
using Game.Foundation.Time;
using Game.Scenes;
using Platform;
using Platform.Particles;
using Platform.Physics;

namespace Benchmarks;

/// <summary>
/// One steady-state battle frame with 200 active effects: 180 pooled particle effects of every key
/// playing in a loop (with all their child systems) and 20 fire walls burning a monster each. The
/// goal is 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class EffectsBenchmark
{
    private const int Particles = 180;
    private const int Walls = 20;

    private ManualClock _clock = null!;
    private EngineHost _engine = null!;
    private Burnt[] _monsters = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_clock, _engine) = HeadlessGame.Start();
        EffectParts parts = null!;
        Node battle = null!;
        _engine.Scenes.Load(TimeManager.BattleSceneName, s =>
        {
            battle = s.CreateNode("Battle");
            parts = EffectsLayer.Build(battle, new EffectPoolSizes(100, 20, 10, Walls));
        });
        Step();

        var played = 0;
        // Each round takes one effect per key and skips a key once the round number reaches its
        // pool count. Only reaching 180 ends the loop, so the pools together must hold at least
        // that many.
        for (var round = 0; played < Particles; round++)
        {
            foreach (var key in EffectManager.AllKeys)
            {
                if (played == Particles || round >= parts.Effects.Count(key))
                {
                    continue;
                }

                var system = parts.Effects.GetEffect(key)!;
                // Spreads effects over 24 columns and 4 rows: number 30 lands at x = -6 + 6 * 0.5
                // = -3 and y = 2 - 2 * 2 = -2.
                system.Transform.Position = new Vector2(-6f + (played % 24 * 0.5f), 2f - (played % 4 * 2f));
                Loop(system.Node);
                ParticleHelper.CustomPlay(system, null);
                played++;
            }
        }

        _monsters = new Burnt[Walls];
        for (var i = 0; i < Walls; i++)
        {
            // Integer division picks the row: monster 13 stands at x = -2, y = 0. Its wall gets
            // the same point, so the two overlap from the start.
            var at = new Vector2(-5f + (i % 10), 2f - (i / 10 * 2f));
            var monster = battle.CreateChild("Monster" + i);
            monster.Transform.Position = at;
            var c = monster.AddComponent<CircleCollider2D>();
            c.IsTrigger = true;
            c.Radius = 0.3f;
            c.SetLayer(BattleLayers.Ghost);
            _monsters[i] = monster.AddComponent<Burnt>();

            var wall = parts.Mages.GetFireWall()!;
            wall.Transform.Position = at;
            wall._damage = 10;
            // A lifetime this long keeps the wall burning through warm-up and measurement.
            wall.lifeTime = 1e9f;
            wall.Node.SetActive(true);
            wall.Fire(false);
        }

        for (var i = 0; i < 300; i++)
        {
            Step();
        }

        foreach (var m in _monsters)
        {
            if (m.Burns == 0)
            {
                throw new InvalidOperationException("A monster in a fire wall took no burn.");
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        HeadlessGame.Stop(_engine);
    }

    [Benchmark]
    public void Frame() => Step();

    private void Step()
    {
        _clock.Advance(1.0 / 60.0);
        _engine.RunFrame();
    }

    /// <summary>
    /// Recurses through the children because an effect may be made of several particle systems; one
    /// left unlooped would stop and lighten the measured load.
    /// </summary>
    private static void Loop(Node node)
    {
        if (node.GetComponent<ParticleSystem>() is { } p)
        {
            p.Looping = true;
        }

        foreach (var child in node.Children)
        {
            Loop(child);
        }
    }

    private sealed class Burnt : Component
    {
        public int Burns;

        private void HitWithoutBonus(float damage) => Burns += damage > 0f ? 1 : 0;
    }
}
