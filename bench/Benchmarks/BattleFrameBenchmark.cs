using BenchmarkDotNet.Attributes;
using Game.Battle.Flow;
using Game.Battle.Monsters;
using Game.Foundation.Core;
using Game.Foundation.Resources;
using Game.Foundation.Time;
using Game.Scenes;
using Platform;
using Platform.Headless;

namespace Benchmarks;

/// <summary>
/// One steady-state battle frame on the shipped tables: the battle scene as its builder makes it,
/// every member of the monster and bomb-monster pools alive in the lanes (walkers walking, ranged
/// ones standing and shooting), lanes sorted each frame. Goal: 0 bytes a frame.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmark
{
    private ManualClock _clock = null!;
    private EngineHost _engine = null!;

    public int Monsters { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        _clock = new ManualClock();
        _engine = new EngineHost(new HeadlessBackend(), _clock, AssetsLocator.Find());
        GameHost.Engine = _engine;
        CSVReader.TextSource = name => _engine.Resources.LoadText("Tables/" + name);
        _engine.Scenes.Load(MainScene.Name, s =>
        {
            var m = s.CreateNode("Managers");
            m.CreateChild("TimeManager").AddComponent<TimeManager>();
            m.CreateChild("SpriteCollector").AddComponent<SpriteCollector>().LoadBattleSprites(MainScene.MonsterKinds, MainScene.BulletSprites);
            m.CreateChild("MonsterData").AddComponent<MonsterData>();
            m.CreateChild("LevelManager").AddComponent<LevelManager>();
        });
        MonsterData.GetInstance!.Init();
        LevelManager.GetInstance!.Init();
        _engine.Scenes.Load(BattleScene.Name, s => BattleScene.Build(s, EGameMode.NORMAL));
        Frame();

        var ghosts = GhostManager.GetInstance!;
        ghosts.LevelSet(new LevelData([], 0, 0f));

        // Walkers and shooters mixed in every lane, spread over the field; slow enough to stay on it.
        ghosts.monsterTotalSpeed = 0.05f;
        var all = ghosts.monList.Concat(ghosts.bombArray).ToList();
        for (var i = 0; i < all.Count; i++)
        {
            var lane = i % GhostManager.LANES;
            var kind = (i / GhostManager.LANES) % 4;
            all[i].Transform.Position = new System.Numerics.Vector2(-3f + (i % 40 * 0.25f), ghosts.GenPoint[lane].Y);
            all[i].Init(kind, 10, lane);
        }

        Monsters = all.Count;
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }

        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300.0;
        Console.WriteLine($"// battle frame: {Monsters} monsters, {perFrame:F1} bytes a frame in the warm-up check");
    }

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 60.0);
        _engine.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Shutdown();
        GameHost.Engine = null;
    }
}
