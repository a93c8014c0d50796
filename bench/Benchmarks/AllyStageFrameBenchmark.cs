using System.Globalization;
using BenchmarkDotNet.Attributes;
using Game.Battle.Flow;
using Game.Battle.Monsters;
using Game.Battle.Player;
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Tutorial;
using Game.Loadout.Friends;
using Game.Scenes;
using Platform;
using Platform.Device;
using Platform.Headless;
using Platform.Services;
using Platform.Storage;

namespace Benchmarks;

/// <summary>
/// The peak-battle frame of <see cref="StageFrameBenchmark"/> with four allies in the houses: the
/// blast archer (single target), the lancer's piercing shot, the sharpshooter's timed critical bonus and the
/// multi-bomb supplier, their skills firing on their own (auto play on) every 10 to 24 seconds and
/// their normal shots every 2. Goal: 0 bytes a frame.
/// </summary>
[MemoryDiagnoser]
public class AllyStageFrameBenchmark
{
    private static readonly int[] Allies = [(int)FriendType.SINGLE, (int)FriendType.LINE, (int)FriendType.CRI, (int)FriendType.MULTI];

    private ManualClock _clock = null!;
    private EngineHost _engine = null!;
    private MemoryPreferenceStore _store = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        _clock = new ManualClock();
        _engine = new EngineHost(new HeadlessBackend(), _clock, AssetsLocator.Find());
        _store = new MemoryPreferenceStore(PreferenceStoreOptions.ToLog());
        for (var k = 1; k <= 11; k++)
        {
            _store.SetBool(TutorialManager.COMPLETE_KEY + k.ToString(CultureInfo.InvariantCulture), true);
        }

        for (var s = 0; s < Allies.Length; s++)
        {
            _store.SetInt(FriendManager.SlotKey(EGameMode.NORMAL, s), Allies[s]);
        }

        Boot.Start(_engine, _store, new FakeDeviceInfo(), new RecordingAnalytics());
        Frames(40);

        var levels = LevelManager.GetInstance!.levelDataArray;
        var stage = Enumerable.Range(0, levels.Count).MaxBy(i => levels[i].waves.Sum(w => w.TotalMonster()));
        Game.Foundation.Player.PlayerStat.GetInstance!.g_BestStage = stage;
        MSceneManager.GetInstance!.CurrentLoad();
        Frames(3);

        var ghosts = GhostManager.GetInstance!;
        ghosts.monsterTotalSpeed = 0.02f;
        var player = PlayerManager.GetInstance!;
        player.SetMaxHp(1e12);
        player.IsAuto = true;
        var flow = GameFrameWork.GetInstance!;
        for (var s = 0; s < 240 * 60 && flow.nowMake < flow.makeMonster; s++)
        {
            Frame();
        }

        // Long enough for every skill to have come round and every pool to have been handed out.
        Frames(60 * 40);
        var before = GC.GetAllocatedBytesForCurrentThread();
        const int Measured = 60 * 30;
        Frames(Measured);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Measured;
        var alive = ghosts.lineActive?.Sum(l => l.Count) ?? 0;
        var placed = FriendManager.GetInstance!.houseArray.Count(u => u is { IsInit: true });
        Console.WriteLine($"// stage {stage + 1}: {alive} monsters alive, {placed} allies placed, {perFrame:F1} bytes a frame over {Measured} frames");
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
