/*
 * Measures the engine's own frame cost with simple moving components, timers that stay pending and
 * tasks that wait again as soon as they wake. Setup creates the objects first, then hangs the
 * timers and tasks on them as owners, and runs frames until the load is steady. Each count is
 * multiplied by Scale, so comparing the two scales shows whether cost grows in proportion.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Headless;

namespace Benchmarks;

/// <summary>
/// One steady-state headless frame: objects with a frame call each, pending timers and running
/// tasks that wait on a mix of clocks. The goal is 0 bytes allocated per frame and linear cost.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private ManualClock _clock = null!;
    private EngineHost _engine = null!;

    /// <summary>Multiplies 2,000 objects, 500 timers and 200 tasks.</summary>
    [Params(1, 4)]
    public int Scale { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        _clock = new ManualClock();
        _engine = new EngineHost(new HeadlessBackend(), _clock, AssetsLocator.Find());
        var objects = 2000 * Scale;
        var timers = 500 * Scale;
        var tasks = 200 * Scale;
        _engine.Scenes.Load("Bench", scene =>
        {
            for (var i = 0; i < objects; i++)
            {
                scene.CreateNode("Obj" + i).AddComponent<Mover>();
            }
        });
        Step();

        var owners = _engine.Scenes.Loaded[0].Roots;
        Action never = static () => { };
        for (var i = 0; i < timers; i++)
        {
            // The delay of 1e9 keeps every timer pending, so the frame pays for holding timers and
            // not for firing them. The cast spreads them over the TimeKind values 0, 1 and 2.
            _engine.Tasks.After(owners[i % owners.Count].GetComponent<Mover>()!, 1e9, (TimeKind)(i % 3), never);
        }

        for (var i = 0; i < tasks; i++)
        {
            var owner = owners[i % owners.Count].GetComponent<Mover>()!;
            owner.StartTask(owner.Waiting(i));
        }

        // Let lists and slot arrays reach their steady size.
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

    private sealed class Mover : Component
    {
        private Func<bool>? _condition;
        private int _frames;

        protected internal override void OnFrame()
        {
            _frames++;
            Transform.LocalPosition += new Vector2(Time.ScaledDelta, 0f);
        }

        /// <summary>
        /// Never finishes, so the number of running tasks stays constant. The kind fixes one wait
        /// for the task's whole life: task 7 gives 7 % 5 = 2 and waits 0.1 real seconds each time.
        /// </summary>
        public IEnumerator<Wait> Waiting(int kind)
        {
            // The delegate is made once and kept, because building it inside the loop would
            // allocate at each wait. It holds true on every fourth frame of this object.
            _condition ??= () => (_frames & 3) == 0;
            while (true)
            {
                yield return (kind % 5) switch
                {
                    0 => Wait.NextFrame,
                    1 => Wait.ScaledSeconds(0.05),
                    2 => Wait.RealSeconds(0.1),
                    3 => Wait.GameSeconds(0.03),
                    _ => Wait.Until(_condition),
                };
            }
        }
    }
}
