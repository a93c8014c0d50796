using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Battle;
using Game.Foundation.Time;
using Game.Scenes;
using Platform;
using Platform.Physics;

namespace Benchmarks;

/// <summary>
/// One steady-state battle frame of the player's side: the attack button held (the gauge swinging
/// and the aiming dots placed every frame), two clones on, and bombs in the air from a manual and
/// an auto throw every few frames against a field of 40 targets. The goal is 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class PlayerFrameBenchmark
{
    private const int Targets = 40;

    private ManualClock _clock = null!;
    private EngineHost _engine = null!;
    private PlayerParts _parts = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        (_clock, _engine) = HeadlessGame.Start();
        _engine.Scenes.Load(TimeManager.BattleSceneName, s =>
        {
            var battle = s.CreateNode("Battle");
            _parts = PlayerLayer.Build(battle);
            for (var i = 0; i < Targets; i++)
            {
                var target = battle.CreateChild("Target" + i);
                target.Transform.Position = new Vector2(1f + (i % 10 * 1.2f), 2f - (i / 10 * 2f));
                var box = target.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(0.6f, 1.2f);
                box.IsTrigger = true;
                box.SetLayer(BattleLayers.Ghost);
                target.AddComponent<Monster>();
            }
        });

        for (var i = 0; i < 10; i++)
        {
            Step();
        }

        var pm = _parts.Manager;
        (pm._normalDamage, pm._multiDamage, pm._maxHp, pm._playerHP) = (10, 8, 100, 100);
        _parts.Player.Init();
        _parts.Player.ActiveDummy(2);
        pm.Ready();
        for (var i = 0; i < 300; i++)
        {
            Step();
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
        _frame++;
        if (_frame % 12 == 0)
        {
            _parts.Player.NormalShoot(1f + (_frame % 5 * 0.2f));
        }
        else if (_frame % 12 == 6)
        {
            _parts.Player.ANormalShoot(new Vector2(4f + (_frame % 7), -2f));
        }

        _clock.Advance(1.0 / 60.0);
        _engine.RunFrame();
    }

    /// <summary>A monster stand-in that takes the bombs' messages.</summary>
    private sealed class Monster : Component
    {
        public float Taken;

        public void PlayEffect(string key) => Taken += key.Length * 0f;

        public void SetEntity(int entity) => Taken += entity * 0f;

        public void Hit(float damage) => Taken += damage;
    }
}
