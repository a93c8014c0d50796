using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Backend;
using Platform.Headless;
using Platform.Tweening;

namespace Benchmarks;

/// <summary>
/// One steady-state headless frame with running tweens of every kind: transform moves, scales,
/// rotations, shakes and jumps, delegate floats and colours, and looping sequences. The goal is
/// 0 bytes allocated per frame; 0 tweens gives the cost of the bare frame.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmark
{
    private ManualClock _clock = null!;
    private EngineHost _engine = null!;

    [Params(0, 2000)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        _clock = new ManualClock();
        _engine = new EngineHost(new HeadlessBackend(), _clock, AssetsLocator.Find());
        var nodes = new List<Node>();
        _engine.Scenes.Load("Bench", scene =>
        {
            for (var i = 0; i < 2000; i++)
            {
                nodes.Add(scene.CreateNode("Obj" + i));
            }
        });
        Step();

        var tweens = _engine.Tweens;
        var values = new float[Tweens];
        var colours = new Color[Tweens];
        for (var i = 0; i < Tweens; i++)
        {
            var node = nodes[i % nodes.Count];
            var tr = node.Transform;
            var index = i;
            var handle = (i % 8) switch
            {
                0 => tweens.Move(tr, new Vector2(5f, 2f), 0.7f),
                1 => tweens.Scale(tr, 1.5f, 0.4f),
                2 => tweens.Rotate(tr, 90f, 0.9f).SetEase(Ease.InOutSine),
                3 => tweens.ShakePosition(tr, 0.3f, 0.17f),
                4 => tweens.Jump(tr, new Vector2(-3f, 0f), 2f, 1, 1.2f).SetEase(Ease.InSine),
                5 => tweens.To(node, () => values[index], v => values[index] = v, 1f, 0.2f).SetClock(TimeKind.Game),
                6 => tweens.To(node, () => colours[index], c => colours[index] = c, Color.White, 0.5f).SetClock(TimeKind.Real),
                _ => (TweenHandle)tweens.Sequence(node)
                    .Append(tweens.LocalMoveY(tr, 1f, 0.3f))
                    .Join(tweens.Scale(tr, 0.5f, 0.2f))
                    .AppendInterval(0.1f),
            };
            handle.SetLoops(-1, LoopType.Yoyo);
        }

        // Let the pool and lists reach their steady size.
        for (var i = 0; i < 200; i++)
        {
            Step();
        }
    }

    [Benchmark]
    public void Frame() => Step();

    private void Step()
    {
        _clock.Advance(1.0 / 60.0);
        _engine.RunFrame();
    }
}
