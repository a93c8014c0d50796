using BenchmarkDotNet.Attributes;
using Game.Battle.Flow;
using Game.Battle.Monsters;
using Game.Battle.Player;
using Game.Foundation.Player;
using Game.Progression.Auto;
using Platform;

namespace Benchmarks;

/// <summary>
/// One frame of a boss stage with auto play on: the largest boss stage of the shipped table at its
/// peak (every monster out, the boss in play), or the snake boss alone with its heads resting, when
/// auto play finds no target and chooses again every frame. Goal: 0 bytes a steady-state frame.
/// </summary>
[MemoryDiagnoser]
public class AutoBossFrameBenchmark
{
    private BootedGame _game = null!;

    [Params("LargestBossStage", "RestingSnake")]
    public string Case { get; set; } = "LargestBossStage";

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Error;
        _game = new BootedGame();
        _game.Store.SetBool(PlayerStat.INFI_AUTO_KEY, true);
        _game.Boot();

        var levels = LevelManager.GetInstance!.levelDataArray;
        var monsters = MonsterData.GetInstance!;
        var snake = Case == "RestingSnake";
        var stage = Enumerable.Range(0, levels.Count)
            .Where(i => levels[i].waves.Any(w => w.Monster_Index == (snake ? 5 : 4) || (!snake && monsters.stat[w.Monster_Index].IsBoss)))
            .MaxBy(i => snake ? -i : levels[i].waves.Sum(w => w.TotalMonster()));
        _game.Enter(stage);

        var ghosts = GhostManager.GetInstance!;
        PlayerManager.GetInstance!.SetMaxHp(1e12);
        var auto = AutoManager.GetInstance!;
        if (snake)
        {
            // Only the snake: its heads rest while auto play looks for a raised one.
            ghosts.GeneratorArray = [];
            ghosts.AllKillMonster();
            ghosts.bossMonster[1]!.Init(5, 0, 2);
            ghosts.bossMonster[1]!.Transform.Position = new System.Numerics.Vector2(2f, -2f);
            ghosts.bossMonster[1]!._mData._attackSpeed = 1e9f;
        }
        else
        {
            ghosts.monsterTotalSpeed = 0.02f;
            _game.UntilAllOut();
        }

        auto.ToggleAuto(true);
        Frames(240);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
        Console.WriteLine($"// {Case}: stage {stage + 1}, {ghosts.lineActive?.Sum(l => l.Count) ?? 0} in the lanes, auto {auto.IsAuto}, {perFrame:F1} bytes a frame in the warm-up check");
    }

    [Benchmark]
    public void Frame() => _game.Frame();

    [GlobalCleanup]
    public void Cleanup() => _game.Stop();

    private void Frames(int n) => _game.Frames(n);
}
