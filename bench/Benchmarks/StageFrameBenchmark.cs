using BenchmarkDotNet.Attributes;
using Game.Battle.Flow;
using Game.Battle.Monsters;
using Game.Battle.Player;
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Tutorial;
using Game.Scenes;
using Platform;
using Platform.Device;
using Platform.Headless;
using Platform.Services;
using Platform.Storage;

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
    private ManualClock _clock = null!;
    private EngineHost _engine = null!;
    private MemoryPreferenceStore _store = null!;

    public int Stage { get; private set; }

    public int Alive { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        _clock = new ManualClock();
        _engine = new EngineHost(new HeadlessBackend(), _clock, AssetsLocator.Find());
        _store = new MemoryPreferenceStore(PreferenceStoreOptions.ToLog());
        for (var k = 1; k <= 11; k++)
        {
            _store.SetBool(TutorialManager.COMPLETE_KEY + k.ToString(System.Globalization.CultureInfo.InvariantCulture), true);
        }

        Boot.Start(_engine, _store, new FakeDeviceInfo(), new RecordingAnalytics());
        Frames(40);

        var levels = LevelManager.GetInstance!.levelDataArray;
        Stage = Enumerable.Range(0, levels.Count).MaxBy(i => levels[i].waves.Sum(w => w.TotalMonster()));
        Game.Foundation.Player.PlayerStat.GetInstance!.g_BestStage = Stage;
        MSceneManager.GetInstance!.CurrentLoad();
        Frames(3);

        // The peak: everything the waves make is out, walking slowly, the player unhurt.
        var ghosts = GhostManager.GetInstance!;
        ghosts.monsterTotalSpeed = 0.02f;
        PlayerManager.GetInstance!.SetMaxHp(1e12);
        var flow = GameFrameWork.GetInstance!;
        for (var s = 0; s < 240 * 60 && flow.nowMake < flow.makeMonster; s++)
        {
            Frame();
        }

        Frames(120);
        Alive = ghosts.lineActive?.Sum(l => l.Count) ?? 0;

        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300.0;
        Console.WriteLine($"// stage {Stage + 1}: {Alive} monsters alive of {flow.makeMonster}, {perFrame:F1} bytes a frame in the warm-up check");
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

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Frame();
        }
    }
}
