using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Battle.Hud;
using Game.Foundation.Time;
using Game.Scenes;
using Platform;

namespace Benchmarks;

/// <summary>
/// One steady-state battle frame of the HUD: 200 floating numbers showing (three new ones a frame,
/// so members are taken over while they still rise) and 100 HP bars following walking monsters whose
/// fill changes every frame. The goal is 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class HudBenchmark
{
    private const int Texts = 200;
    private const int Bars = 100;

    private ManualClock _clock = null!;
    private EngineHost _engine = null!;
    private HudTextManager _hud = null!;
    private HpBar[] _bars = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        (_clock, _engine) = HeadlessGame.Start();
        _engine.Scenes.Load(TimeManager.BattleSceneName, s =>
        {
            var battle = s.CreateNode("Battle");
            var parts = HudLayer.Build(battle, Texts, Bars);
            _hud = parts.Texts;
            _bars = [.. parts.HpBars];
            for (var i = 0; i < Bars; i++)
            {
                var monster = battle.CreateChild("Monster" + i);
                monster.Transform.Position = new Vector2(-6f + (i % 25 * 0.5f), 2f - (i / 25 * 2f));
                monster.AddComponent<Walker>();
                _bars[i].ImageOn(monster.Transform, new Vector2(0f, 1f));
            }
        });

        for (var i = 0; i < 300; i++)
        {
            Step();
        }

        var showing = 0;
        foreach (var t in _hud.hudArray)
        {
            showing += t.Node.ActiveSelf ? 1 : 0;
        }

        if (showing != Texts)
        {
            throw new InvalidOperationException($"Only {showing} of {Texts} numbers are showing.");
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
        for (var k = 0; k < 3; k++)
        {
            var n = (_frame * 3) + k;
            var at = new Vector2(-6f + (n % 24 * 0.5f), 2f - (n % 4 * 2f));
            var text = HudNumbers.F0(10f + (n % 37));
            if (k == 2)
            {
                _hud.CPush(text, 1f, at);
            }
            else
            {
                _hud.Push(text, 1f, at);
            }
        }

        _hud.PlayerPush(HudNumbers.F0(5f), 1f, new Vector2(-6f, 0f));
        for (var i = 0; i < _bars.Length; i++)
        {
            _bars[i].SetAmount(((_frame + i) % 100) / 100f);
        }

        _clock.Advance(1.0 / 60.0);
        _engine.RunFrame();
    }

    /// <summary>A monster stand-in walking left on game time, back to the right at the edge.</summary>
    private sealed class Walker : Component
    {
        protected internal override void OnFrame()
        {
            var p = Transform.Position;
            p.X -= TimeManager.GetManageTime() * 0.8f;
            Transform.Position = p.X < -6f ? p with { X = 6f } : p;
        }
    }
}
