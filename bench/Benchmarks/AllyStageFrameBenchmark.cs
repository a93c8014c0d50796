using BenchmarkDotNet.Attributes;
using Game.Battle.Flow;
using Game.Battle.Monsters;
using Game.Battle.Player;
using Game.Loadout.Friends;
using Platform;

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

    private BootedGame _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        _game = new BootedGame();
        for (var s = 0; s < Allies.Length; s++)
        {
            _game.Store.SetInt(FriendManager.SlotKey(EGameMode.NORMAL, s), Allies[s]);
        }

        _game.Boot();
        var stage = BootedGame.LargestStage();
        _game.Enter(stage);

        var ghosts = GhostManager.GetInstance!;
        ghosts.monsterTotalSpeed = 0.02f;
        var player = PlayerManager.GetInstance!;
        player.SetMaxHp(1e12);
        player.IsAuto = true;
        _game.UntilAllOut();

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
    public void Frame() => _game.Frame();

    [GlobalCleanup]
    public void Cleanup() => _game.Stop();

    private void Frames(int n) => _game.Frames(n);
}
