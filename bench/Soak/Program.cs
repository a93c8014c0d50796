using System.Diagnostics;
using System.Globalization;
using Platform;
using Support;

// Usage: Soak [FRAMES] [EVERY] [idle], or Soak window FRAMES EVERY under a display (see WindowSoak).
// Plays battles headless for FRAMES frames of 1/60 s (a throw every 15 frames, Next or Retry when a
// stage ends; "idle" only steps) and prints, every EVERY frames, the managed heap after a full
// collection, the process's resident memory, the engine's object counts and the bytes allocated.
if (args is ["window", var windowFrames, var windowEvery])
{
    return Soak.WindowSoak.Run(int.Parse(windowFrames, CultureInfo.InvariantCulture), int.Parse(windowEvery, CultureInfo.InvariantCulture));
}

var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20_000;
var every = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2_000;
var idle = args.Length > 2 && args[2] == "idle";
Log.MinimumLevel = LogLevel.Error;

using var game = new GameHarness(GameHarness.StoreWith(bestStage: 10));
game.Enter();

Console.WriteLine("frame  heapKB  rssKB  nodes  tasks  tweens  allocKB");
var allocated = GC.GetAllocatedBytesForCurrentThread();
for (var f = 1; f <= frames; f++)
{
    if (idle)
    {
        game.Step();
    }
    else if (f % 15 == 0 && game.Shown("Player/PlayerSide/PlayerCanvas/AttackButton") && game.Flow is { Settled: false })
    {
        game.Click("Player/PlayerSide/PlayerCanvas/AttackButton");
    }
    else if (f % 300 == 0 && game.Flow is { } flow && game.Shown(GameHarness.ResultPopup))
    {
        var next = "BattlePopups/ResultPopup/Frame/Win/Buttons/NextButton";
        var retry = "BattlePopups/ResultPopup/Frame/Lose/Buttons/RetryButton";
        game.Click(game.Shown(next) ? next : retry);
    }
    else
    {
        game.Step();
    }

    if (f % every == 0)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var heap = GC.GetTotalMemory(true) / 1024;
        var rss = Process.GetCurrentProcess().WorkingSet64 / 1024;
        var e = game.Engine;
        var now = GC.GetAllocatedBytesForCurrentThread();
        var alloc = (now - allocated) / 1024;
        allocated = now;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{f,6} {heap,7} {rss,6} {CountNodes(e),6} {e.Tasks.Count,6} {e.Tweens.Count,7} {alloc,8}"));
    }
}

return 0;

static int CountNodes(EngineHost engine)
{
    var count = 0;
    var stack = new Stack<Node>();
    foreach (var scene in engine.Scenes.Loaded)
    {
        foreach (var root in scene.Roots)
        {
            stack.Push(root);
        }
    }

    while (stack.Count > 0)
    {
        var node = stack.Pop();
        count++;
        foreach (var child in node.Children)
        {
            stack.Push(child);
        }
    }

    return count;
}
