/*
 * Builds one scene of 1,000 sprites and 100 outlined two-line labels on a headless engine, then
 * measures two separate costs against it. One benchmark advances the manual clock and runs a whole
 * frame; the other sends messages straight to a receiver node without running a frame. Setup has
 * to finish first, since both read the engine and target node it leaves in fields.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Headless;

namespace Benchmarks;

/// <summary>A headless frame that sorts and draws sprites and labels, and typed message sends; both should allocate nothing.</summary>
[MemoryDiagnoser]
public class DrawAndMessageBenchmark
{
    private ManualClock _clock = null!;
    private EngineHost _engine = null!;
    private Node _target = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        _clock = new ManualClock();
        _engine = new EngineHost(new HeadlessBackend(), _clock, AssetsLocator.Find());
        var texture = new HeadlessTexture(64, 64, "bench");
        var sprite = Sprite.FromTexture(texture);
        _engine.Scenes.Load("Bench", scene =>
        {
            for (var i = 0; i < 1000; i++)
            {
                var node = scene.CreateNode("S" + i);
                node.Transform.LocalPosition = new Vector2(i % 13, i % 7);
                // Orders repeat every 17 nodes and so differ from creation order: nodes 16 and 17
                // get 16 and 0.
                node.SortingOrder = i % 17;
                node.AddComponent<SpriteRenderer>().Sprite = sprite;
            }

            for (var i = 0; i < 100; i++)
            {
                var label = scene.CreateNode("L" + i).AddComponent<TextRenderer>();
                label.Text = "Lv." + i + "\n1,000 A";
                label.OutlineColor = Platform.Backend.Color.Black;
            }

            _target = scene.CreateNode("Target");
            _target.AddComponent<Receiver>();
        });

        for (var i = 0; i < 10; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 60.0);
        _engine.RunFrame();
    }

    [Benchmark]
    public void SendHundredMessages()
    {
        for (var i = 0; i < 50; i++)
        {
            Messages.Send(_target, "Hit", 1f);
            Messages.Send(_target, "SetEntity", i);
        }
    }

    private sealed class Receiver : Component
    {
        private float _taken;
        private int _entity;

        /// <summary>
        /// Reached through the string "Hit" given to Messages.Send, so a rename here breaks the
        /// link without a compile error.
        /// </summary>
        private void Hit(float damage) => _taken += damage;

        private void SetEntity(int id) => _entity = id + (int)_taken;
    }
}
