using BenchmarkDotNet.Attributes;
using Game.Battle.Flow;
using Game.Battle.Monsters;
using Game.Battle.Player;
using Platform;

namespace Benchmarks;

/// <summary>
/// One frame of the whole game in a battle: the real main scene booted, the largest stage of the
/// shipped table entered through the start button's scene flow, played until its waves have put
/// their most monsters on the field (walking slowly so they stay there), with the stage task
/// waiting, the HUD and the result popup in the scene. Goals: 0 bytes and under 1 ms a frame
/// (the frame budget is 16.7 ms).
/// </summary>
[MemoryDiagnoser]
public class StageFrameBenchmark
{
    private BootedGame _game = null!;

    public int Stage { get; private set; }

    public int Alive { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        _game = new BootedGame();
        _game.Boot();
        Stage = BootedGame.LargestStage();
        _game.Enter(Stage);

        // The peak: everything the waves make is out, walking slowly, the player unhurt.
        var ghosts = GhostManager.GetInstance!;
        ghosts.monsterTotalSpeed = 0.02f;
        PlayerManager.GetInstance!.SetMaxHp(1e12);
        _game.UntilAllOut();

        Frames(120);
        Alive = ghosts.lineActive?.Sum(l => l.Count) ?? 0;

        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300.0;
        Console.WriteLine($"// stage {Stage + 1}: {Alive} monsters alive of {GameFrameWork.GetInstance!.makeMonster}, {perFrame:F1} bytes a frame in the warm-up check");
    }

    [Benchmark]
    public void Frame() => _game.Frame();

    [GlobalCleanup]
    public void Cleanup() => _game.Stop();

    private void Frames(int n) => _game.Frames(n);
}
