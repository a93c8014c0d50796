using System.Globalization;
using Game.Foundation.Player;
using Game.Foundation.Tutorial;
using Game.Loadout.Items;
using Platform.Storage;
using Support;

namespace Game.Tests.Foundation.Persistence;

/// <summary>
/// A child process makes a draw through the shop (gold and gem, one and ten) on a store file and is
/// killed at each store write of it in turn, and once mid-reveal. After every kill the file opens
/// cleanly, and after the next start the player has paid and holds every drawn item, or neither;
/// a second start grants nothing more.
/// </summary>
public sealed class KillDuringDrawTests : IDisposable
{
    private const string Gold = "900,0,0";
    private const int Gems = 5000;
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("bomblanes-draw-kill-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData("gold1")]
    [InlineData("gold10")]
    [InlineData("gem1")]
    [InlineData("gem10")]
    public async Task A_draw_killed_at_any_store_write_or_mid_reveal_is_kept_whole_or_not_at_all(string draw)
    {
        var seed = Path.Combine(_folder.FullName, "seed.db");
        Seed(seed);
        var before = Restart(Copy(seed, "before"));

        var done = (await KillChild.Run("gacha", Copy(seed, "full"), draw, "0")).Split(' ');
        Assert.Equal("done", done[0]);
        var writes = int.Parse(done[1], CultureInfo.InvariantCulture);
        var after = Restart(Path.Combine(_folder.FullName, "full.db"));
        Assert.True(after.Owned.Length > 0 && (after.Gold != before.Gold || after.Gem != before.Gem), $"the draw changed nothing: {after}");

        var points = Enumerable.Range(1, writes).Select(n => n.ToString(CultureInfo.InvariantCulture)).Append("mid").ToArray();
        using var gate = new SemaphoreSlim(4);
        var runs = points.Select(async point =>
        {
            await gate.WaitAsync();
            try
            {
                var path = Copy(seed, "kill-" + point);
                Assert.Equal("at " + point, await KillChild.Run("gacha", path, draw, point));
                return (point, path);
            }
            finally
            {
                gate.Release();
            }
        }).ToArray();

        var kept = 0;
        var none = 0;
        foreach (var (point, path) in await Task.WhenAll(runs))
        {
            var state = Restart(path);
            if (state == after)
            {
                kept++;
            }
            else
            {
                Assert.True(state == before, $"killed at {point} of {writes} writes: {state} (before {before}, whole {after})");
                none++;
            }
        }

        // The kills landed on both sides of the payment's commit.
        Assert.True(kept > 0 && none > 0, $"kept {kept}, none {none}");
    }

    private readonly record struct Holding(string Gold, int Gem, string Owned, int Pieces, string Pending);

    private string Copy(string seed, string name)
    {
        var path = Path.Combine(_folder.FullName, name + ".db");
        File.Copy(seed, path);
        return path;
    }

    // Starts the game twice on the file: what the first start leaves, the second must not change.
    private static Holding Restart(string path)
    {
        var errors = new List<string>();
        using var store = new SqlitePreferenceStore(path, new PreferenceStoreOptions { Error = errors.Add, Warning = _ => { } });
        Assert.Equal(StoreCondition.Healthy, store.Condition);
        Assert.Null(store.MovedAsidePath);
        Assert.Empty(errors);
        Holding first;
        using (var game = new GameHarness(store))
        {
            game.Step(5);
            first = Read(store);
        }

        using (var game = new GameHarness(store))
        {
            game.Step(5);
            Assert.Equal(first, Read(store));
        }

        return first;
    }

    private static Holding Read(IPreferenceStore store)
    {
        var items = ItemManager.GetInstance!;
        var owned = string.Join(',', items._itemDic.Where(e => e.Value.IsHave).Select(e => e.Key).Order());
        return new Holding(
            store.GetString(PlayerStat.GOLD_KEY, ""),
            store.GetInt(PlayerStat.GEM_KEY, -1),
            owned,
            items._itemInGredient,
            store.GetString(ItemManager.PENDING_DRAW_KEY, ""));
    }

    private static void Seed(string path)
    {
        using var store = new SqlitePreferenceStore(path);
        store.SetInt(PlayerStat.BEST_LEVEL, 40);
        store.SetString(PlayerStat.GOLD_KEY, Gold);
        store.SetInt(PlayerStat.GEM_KEY, Gems);
        for (var k = 1; k <= 11; k++)
        {
            store.SetBool(TutorialManager.COMPLETE_KEY + k.ToString(CultureInfo.InvariantCulture), true);
        }

        store.Commit();
    }
}
