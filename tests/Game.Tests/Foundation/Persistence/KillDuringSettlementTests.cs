using System.Globalization;
using Game.Foundation.Player;
using Game.Foundation.Tutorial;
using Platform.Storage;

namespace Game.Tests.Foundation.Persistence;

/// <summary>
/// A child process plays a first-time stage win through the real game on a store file and is killed
/// at each store write of it in turn. After every kill the file must open cleanly and hold the whole
/// settlement (gold, gem, best stage, cleared-stage mission step) or none of it.
/// </summary>
public sealed class KillDuringSettlementTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("bomblanes-settle-kill-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public async Task A_win_killed_at_any_store_write_is_kept_whole_or_not_at_all()
    {
        var seed = Path.Combine(_folder.FullName, "seed.db");
        Seed(seed);

        // One run to the end: how many writes a win makes, and what the settled store holds.
        var done = (await RunChild(seed, "full", killAt: 0)).Split(' ');
        Assert.Equal("done", done[0]);
        var writes = int.Parse(done[1], CultureInfo.InvariantCulture);
        var after = new Progress(int.Parse(done[2], CultureInfo.InvariantCulture), int.Parse(done[3], CultureInfo.InvariantCulture), done[4], int.Parse(done[6], CultureInfo.InvariantCulture));
        var mission = done[5];
        Assert.Equal(1, after.Best);
        Assert.True(writes >= 3, $"a win made only {writes} writes");

        var kept = 0;
        var none = 0;
        using var gate = new SemaphoreSlim(4);
        var runs = Enumerable.Range(1, writes).Select(async n =>
        {
            await gate.WaitAsync();
            try
            {
                var line = await RunChild(seed, "kill" + n.ToString(CultureInfo.InvariantCulture), n);
                Assert.Equal("at " + n.ToString(CultureInfo.InvariantCulture), line);
                return (n, Read(Path.Combine(_folder.FullName, "kill" + n.ToString(CultureInfo.InvariantCulture) + ".db"), mission));
            }
            finally
            {
                gate.Release();
            }
        });

        foreach (var (n, state) in await Task.WhenAll(runs))
        {
            if (state == after)
            {
                kept++;
            }
            else
            {
                Assert.True(state.Best == 0 && state.Gem == PlayerStat.DEFAULT_GEM && state.Gold.Length == 0 && state.Mission <= 0,
                    $"killed at write {n} of {writes}: a half-kept settlement {state} (whole: {after})");
                none++;
            }
        }

        // The kills landed on both sides of the settlement's commit.
        Assert.True(kept > 0 && none > 0, $"kept {kept}, none {none}");
    }

    private readonly record struct Progress(int Best, int Gem, string Gold, int Mission);

    private static Progress Read(string path, string mission)
    {
        var errors = new List<string>();
        using var store = new SqlitePreferenceStore(path, new PreferenceStoreOptions { Error = errors.Add, Warning = _ => { } });
        Assert.Equal(StoreCondition.Healthy, store.Condition);
        Assert.Null(store.MovedAsidePath);
        Assert.Empty(errors);
        return new Progress(
            store.GetInt(PlayerStat.BEST_LEVEL, -1),
            store.GetInt(PlayerStat.GEM_KEY, -1),
            store.GetString(PlayerStat.GOLD_KEY, ""),
            store.GetInt(mission, 0));
    }

    private static void Seed(string path)
    {
        using var store = new SqlitePreferenceStore(path);
        store.SetInt(PlayerStat.BEST_LEVEL, 0);
        for (var k = 1; k <= 11; k++)
        {
            store.SetBool(TutorialManager.COMPLETE_KEY + k.ToString(CultureInfo.InvariantCulture), true);
        }
    }

    // Runs the child on a fresh copy of the seed; returns its first line.
    private Task<string> RunChild(string seed, string name, int killAt)
    {
        var path = Path.Combine(_folder.FullName, name + ".db");
        File.Copy(seed, path);
        return KillChild.Run("win", path, killAt.ToString(CultureInfo.InvariantCulture));
    }
}
