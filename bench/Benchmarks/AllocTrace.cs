/*
 * Picks a battle benchmark by name, runs its set-up once, then calls its frame method in a loop
 * and prints what was allocated. Two measures work side by side: the current thread's exact byte
 * counter, read around each frame, and a runtime event listener that tallies sampled type names.
 * The listener starts after set-up, so set-up allocations stay out of its tally.
 */
using System.Diagnostics.Tracing;

namespace Benchmarks;

/// <summary>
/// Finds what a steady battle frame allocates: runs a frame benchmark's set-up, then many frames,
/// logging which frames allocate and (from the runtime's allocation ticks) the types allocated.
/// </summary>
internal static class AllocTrace
{
    public static int Run(string[] args)
    {
        var which = args.FirstOrDefault() ?? "stage";
        var frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20000;
        Action frame;
        switch (which)
        {
            case "ally":
                var a = new AllyStageFrameBenchmark();
                a.Setup();
                frame = a.Frame;
                break;
            case "boss":
                var b = new AutoBossFrameBenchmark();
                b.Setup();
                frame = b.Frame;
                break;
            case "snake":
                // Case has to be set before Setup, which reads it to choose the stage; the boss
                // case keeps the default.
                var s = new AutoBossFrameBenchmark { Case = "RestingSnake" };
                s.Setup();
                frame = s.Frame;
                break;
            default:
                var st = new StageFrameBenchmark();
                st.Setup();
                frame = st.Frame;
                break;
        }

        using var listener = new TickListener();
        var hits = new List<(int Frame, long Bytes)>();
        long total = 0;
        for (var i = 0; i < frames; i++)
        {
            // Read afresh each turn, so growth of the hits list falls between two measurements and
            // is not charged to a frame.
            var before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            var d = GC.GetAllocatedBytesForCurrentThread() - before;
            if (d > 0)
            {
                hits.Add((i, d));
                total += d;
            }
        }

        // Three frames of 400 B in 20000 give 1200 / 20000 = 0.06, printed as 0.1 B/frame.
        Console.WriteLine($"{which}: {total / (double)frames:F1} B/frame, {hits.Count} allocating frames of {frames}");
        foreach (var h in hits.Take(15))
        {
            Console.WriteLine($"  frame {h.Frame}: {h.Bytes} B");
        }

        foreach (var kv in listener.Types.OrderByDescending(kv => kv.Value))
        {
            Console.WriteLine($"  tick {kv.Key}: {kv.Value}");
        }

        return 0;
    }

    private sealed class TickListener : EventListener
    {
        /// <summary>
        /// The initializer runs before the base constructor, which already reports existing event
        /// sources, so the dictionary exists before any event arrives.
        /// </summary>
        public readonly Dictionary<string, int> Types = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) == true && e.Payload != null)
            {
                var i = e.PayloadNames!.IndexOf("TypeName");
                var name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
                // Events can arrive on a different thread from the one running the frames.
                lock (Types)
                {
                    Types[name] = Types.GetValueOrDefault(name) + 1;
                }
            }
        }
    }
}
