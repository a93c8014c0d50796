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
/// ones standing and shooting), lanes sorted each frame; with <see cref="Busy"/> also about 100
/// looping effects and 100 rising damage numbers (three new ones a frame). Goal: 0 bytes a frame.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmark
{
    private ManualClock _clock = null!;
    private EngineHost _engine = null!;

    private static readonly string[] Numbers = ["12", "345", "6789"];
    private int _pushes;

    public int Monsters { get; private set; }

    [Params(false, true)]
    public bool Busy { get; set; }

    /// <summary>Monsters in the lanes as a multiple of the shipped pools (1x, 2x, 4x): the frame should grow linearly.</summary>
    [Params(1, 2, 4)]
    public int Scale { get; set; } = 1;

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

            // The allies' attack points are what the ranged monsters shoot at.
            AlliesLayer.Build(s, m.CreateChild("FriendManager").AddComponent<Game.Loadout.Friends.FriendManager>());
        });
        MonsterData.GetInstance!.Init();
        LevelManager.GetInstance!.Init();
        _engine.Scenes.Load(BattleScene.Name, s => BattleScene.Build(s, EGameMode.NORMAL));
        var ghosts = GhostManager.GetInstance!;
        var pool = _engine.Scenes.FindNode("Monsters")!;
        var ghostLayer = _engine.Physics.Layers.IndexOf(Game.Battle.BattleLayers.Ghost);
        var shipped = ghosts.monList.Count;
        for (var i = shipped; i < shipped * Scale; i++)
        {
            ghosts.monList.Add(BattleScene.MakeMonster(pool, "Extra" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), MonsterAnimations.Controller, ghostLayer));
        }

        Frame();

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
        if (Busy && Game.Battle.Effects.EffectManager.GetInstance is { } effects)
        {
            for (var i = 0; i < 100; i++)
            {
                var key = Game.Battle.Effects.EffectManager.AllKeys[i % Game.Battle.Effects.EffectManager.AllKeys.Count];
                if (effects.GetEffect(key) is { } fx)
                {
                    fx.Looping = true;
                    fx.Transform.Position = new System.Numerics.Vector2(-3f + (i % 20 * 0.5f), ghosts.GenPoint[i % GhostManager.LANES].Y);
                    fx.Play(true);
                }
            }
        }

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
        if (Busy && Game.Battle.Hud.HudTextManager.GetInstance is { } hud)
        {
            for (var i = 0; i < 3; i++)
            {
                _pushes++;
                hud.Push(Numbers[_pushes % Numbers.Length], 1f, new System.Numerics.Vector2(-3f + (_pushes % 40 * 0.25f), (_pushes % 4 * -2f) + 2f));
            }
        }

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
