/*
 * Checks the key/value saving behind the game's state: the static Save and Load calls, the
 * in-memory mirror, the save and load listener chains, and settlements that commit as one. Each
 * test builds its own game on an in-memory preference store and disposes it at the end, and
 * disposal is also how quitting is simulated. The mirror and chain tests add a lone SaveManager,
 * so they set StartupFinished by hand before they expect a listener to run. The last two tests
 * build fuller games because they need the player state too.
 */
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Scenes;
using Platform.Storage;
using Support;

namespace Game.Tests.Foundation.Persistence;

public sealed class SaveManagerTests
{
    [Fact]
    public void Each_type_saves_and_loads_and_absent_keys_give_their_default()
    {
        using var game = new GameFixture();
        game.AddManager<SaveManager>();

        SaveManager.Save("i", 7);
        SaveManager.Save("f", 0.45f);
        SaveManager.Save("s", "텍스트");
        SaveManager.Save("b", true);
        // Five billion is past the 32-bit maximum of 2,147,483,647, so the value survives only if
        // it is stored and read as 64-bit.
        SaveManager.Save("l", 5_000_000_000L);

        Assert.Equal(7, SaveManager.Load("i", 0));
        Assert.Equal(0.45f, SaveManager.Load("f", 0f));
        Assert.Equal("텍스트", SaveManager.Load("s", ""));
        Assert.True(SaveManager.Load("b", false));
        Assert.Equal(5_000_000_000L, SaveManager.Load("l", 0L));
        Assert.Equal(30, SaveManager.Load("absent", 30));
        // The type of the default chooses the overload, so one absent key can answer with the int
        // 30 and then with the long 180.
        Assert.Equal(180L, SaveManager.Load("absent", 180L));

        var field = 1;
        SaveManager.Load("i", ref field, 3);
        Assert.Equal(7, field);
        // The ref form does not leave the field alone when the key is absent: the 7 loaded just
        // before is replaced by the default 3.
        SaveManager.Load("absent", ref field, 3);
        Assert.Equal(3, field);
    }

    [Fact]
    public void A_whole_number_restored_as_int_reads_back_through_the_64_bit_and_float_loads()
    {
        // A backup keeps only the JSON kind, so "auto" comes back as an int although its owner reads 64-bit.
        using var game = new GameFixture();
        SaveManager.Save("auto", 180);
        SaveManager.Save("gameAdPoint", 0);

        Assert.Equal(180L, SaveManager.Load("auto", 0L));
        // The start value -1 and the default 5 both differ from the stored 180, so neither can be
        // mistaken for a successful read.
        long field = -1;
        SaveManager.Load("auto", ref field, 5L);
        Assert.Equal(180L, field);
        // The default is 9 so that the stored int 0, converted to float, can be told apart from a
        // fallback.
        Assert.Equal(0f, SaveManager.Load("gameAdPoint", 9f));
    }

    [Fact]
    public void The_mirror_keeps_a_key_in_its_first_place_with_the_last_value_and_type()
    {
        using var game = new GameFixture();
        var save = game.AddManager<SaveManager>();

        SaveManager.Save("Gem", 30);
        SaveManager.Save("stGold", "0");
        // Saving over a key changes its value, here even from int to string, but must not move it
        // behind stGold.
        SaveManager.Save("Gem", "thirty");

        Assert.Equal(["Gem", "stGold"], save.saveData.Keys);
        Assert.Equal("thirty", save.GetData("Gem"));
        // The mirror has no default to give, so an unknown key throws here where Load would return
        // the caller's fallback.
        Assert.Throws<KeyNotFoundException>(() => save.GetData("never saved"));
    }

    [Fact]
    public void The_mirror_starts_with_every_stored_key_and_type_but_not_the_engines_own()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("Gem", 12);
        store.SetLong("auto", 90L);
        store.SetFloat("gameAdPoint", 1.5f);
        store.SetBool("infiAuto", true);
        store.SetString("stGold", "1,000");
        // The one seeded key that must not show up in the mirror. The store is filled before the
        // manager is added because the mirror takes its first content from it.
        store.SetString("__install_id", "abc");
        using var game = new GameFixture(store: store);

        var save = game.AddManager<SaveManager>();

        // Sorted before comparing, so the test does not depend on the order in which the store
        // lists its keys. Ordinal order puts the capital G first.
        Assert.Equal(["Gem", "auto", "gameAdPoint", "infiAuto", "stGold"], save.saveData.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(12, save.GetData("Gem"));
        Assert.Equal(90L, save.GetData("auto"));
        Assert.Equal(1.5f, save.GetData("gameAdPoint"));
        Assert.Equal(true, save.GetData("infiAuto"));
        Assert.Equal("1,000", save.GetData("stGold"));
    }

    [Fact]
    public void The_chains_run_in_joining_order_only_after_start_up_and_a_failing_listener_skips_no_other()
    {
        using var game = new GameFixture();
        var save = game.AddManager<SaveManager>();
        var calls = new List<string>();
        save.saveFunc += () => calls.Add("save 1");
        save.saveFunc += () => throw new InvalidOperationException("broken listener");
        save.saveFunc += () => calls.Add("save 2");
        save.loadFunc += () => calls.Add("load");

        // StartupFinished is still false here, so the call must return without reaching a
        // listener.
        save.RaiseSave();
        Assert.Empty(calls);

        save.StartupFinished = true;
        save.RaiseSave();
        save.RaiseLoad();
        // "save 2" joined after the throwing listener. One plain multicast call would stop at the
        // exception, so its presence shows that a failure is contained per listener.
        Assert.Equal(["save 1", "save 2", "load"], calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Quitting_runs_the_save_chain_once_start_up_has_finished_and_the_engine_commits_after_it(bool finished)
    {
        // Held without a using declaration because Dispose is the action under test and has to
        // happen before the assertions.
        var game = new GameFixture();
        var save = game.AddManager<SaveManager>();
        save.StartupFinished = finished;
        save.saveFunc += () => SaveManager.Save("quit", 1);
        game.Step();
        // Counted after a step, so commits made earlier do not blur the result: quitting adds one
        // commit if start-up had finished and none otherwise.
        var commitsBefore = game.Store.CommitCount;

        game.Dispose();

        Assert.Equal(finished, game.Store.HasKey("quit"));
        Assert.False(game.Store.HasPendingChanges);
        Assert.Equal(commitsBefore + (finished ? 1 : 0), game.Store.CommitCount);
    }

    [Fact]
    public void The_main_scene_holds_the_save_manager_player_state_and_ui_strings()
    {
        using var game = new GameFixture();
        game.Load(MainScene.Name, MainScene.Build);
        game.Step();

        Assert.NotNull(SaveManager.GetInstance);
        Assert.NotNull(PlayerStat.GetInstance);
        Assert.NotNull(UIStringData.GetInstance);
    }

    [Fact]
    public void A_settlement_that_fails_half_way_keeps_none_of_it_on_disk_or_in_memory()
    {
        var store = GameHarness.StoreWith(bestStage: 3);
        using var game = new GameHarness(store);
        var stat = PlayerStat.GetInstance!;
        var commits = store.CommitCount;

        // The exception does not escape: Settle reports it as false. By then the gems and the best
        // stage (3 to 4) have changed, and both must be back in memory as well as in the store.
        Assert.False(SaveManager.Settle("test grant", () =>
        {
            stat.GetGem(5);
            stat.ClearStage(3);
            throw new InvalidOperationException("the grant broke");
        }));

        Assert.Equal(PlayerStat.DEFAULT_GEM, stat.Gem);
        Assert.Equal(3, stat.g_BestStage);
        Assert.Equal(PlayerStat.DEFAULT_GEM, store.GetInt(PlayerStat.GEM_KEY, -1));
        Assert.Equal(commits, store.CommitCount);

        // A settlement inside another joins it: one commit for both.
        Assert.True(SaveManager.Settle("outer", () =>
        {
            stat.GetGem(1);
            SaveManager.Settle("inner", () => stat.ClearStage(3));
            // The inner settlement has already ended, yet nothing is committed, because the
            // outermost one owns the commit.
            Assert.Equal(commits, store.CommitCount);
        }));
        Assert.Equal(commits + 1, store.CommitCount);
        Assert.Equal(4, store.GetInt(PlayerStat.BEST_LEVEL, -1));
        Assert.Equal(PlayerStat.DEFAULT_GEM + 1, store.GetInt(PlayerStat.GEM_KEY, -1));
    }
}
