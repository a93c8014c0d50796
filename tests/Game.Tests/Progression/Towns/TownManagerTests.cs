/*
 * Follows the three towns through a booted game: unlocking at stage 20, the panel's countdown,
 * collecting, upgrading, saving, and what happens without a server. Each test prepares a
 * preference store, boots a game wired to the in-process server, and acts mostly by clicking the
 * panel. Town times come from that server's clock, so loading, collecting and upgrading all depend
 * on it being reachable. The array and the panel columns share one order: Gold, Gem, Wood. Results
 * are read from the managers at once and from the store after another frame.
 */
using Game.Foundation.App;
using Game.Foundation.Net;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Progression.Achievements;
using Game.Progression.Towns;
using Platform.Storage;
using Support;

namespace Game.Tests.Progression.Towns;

/// <summary>The towns in the booted game on the real server in this process, clicked through the town panel.</summary>
public sealed class TownManagerTests : IDisposable
{
    private const string Button = "MainUI/Menu/TownMenuButton";
    private const string Badge = Button + "/RedDot";
    private const string Panel = "Screens/TownScreen";
    private const string Column = Panel + "/Panel/Town";

    private readonly LiveServer _server = new();

    public void Dispose() => _server.Dispose();

    private static TownManager Towns => TownManager.GetInstance!;

    private static PlayerStat Stat => PlayerStat.GetInstance!;

    private static MemoryPreferenceStore Store(int best, int wood = 0, int tokens = 0)
    {
        var store = GameHarness.StoreWith(bestStage: best);
        // The wood and token balances are written before the game boots, so the player state loads
        // them as if saved earlier.
        store.SetInt(PlayerStat.WOOD_KEY, wood);
        store.SetInt(PlayerStat.TOKEN_KEY, tokens);
        store.Commit();
        return store;
    }

    private GameHarness Game(MemoryPreferenceStore store)
    {
        var game = new GameHarness(store, configure: _server.Wire);
        game.CloseAttendance();

        return game;
    }

    private static string Text(GameHarness game, string path) => game.Get<Platform.UI.UIText>(path).Text;

    [Fact]
    public void Below_stage_20_the_towns_stay_shut_and_unsaved_and_at_20_they_start_with_a_full_wood_storage()
    {
        var store = Store(best: 19);
        using (var game = Game(store))
        {
            game.Click(Button);
            Assert.False(game.Shown(Panel));
            Assert.Equal(TownManager.LOCKED_NOTICE + "\r\n", NoticeManager.GetInstance!.notice!.Text);
            Assert.False(Towns.IsLoaded);
            // Forces a save while the towns are locked. No clock key may appear, as a stored time
            // would look like a town already started.
            SaveManager.GetInstance!.RaiseSave();
            game.Step();
            Assert.DoesNotContain(store.Keys, k => k.EndsWith(TownManager.TIME_KEY, StringComparison.Ordinal));
            Assert.False(game.Shown(Badge));
        }

        store.SetInt(PlayerStat.BEST_LEVEL, 20);
        store.Commit();
        using var again = Game(store);
        Assert.True(Towns.IsLoaded);
        // Gold and Gem begin counting now. Wood begins at time 0, so far in the past that its
        // storage is full at once.
        Assert.Equal([_server.Now, _server.Now, 0], Towns.townDataArray.Select(t => t.lastAcquireTime));
        Assert.True(again.Shown(Badge)); // the Wood town's storage is full
    }

    [Fact]
    public void The_panel_counts_down_each_second_and_collecting_pays_once_and_saves()
    {
        using var game = Game(Store(best: 25));
        game.Click(Button);
        Assert.True(game.Shown(Panel));
        Assert.Equal("8 / 8", Text(game, Column + "2/Process"));
        Assert.Equal(TownUI.MAX_TEXT, Text(game, Column + "2/Time"));

        // Slightly more than a second, so that at least one tick of the countdown has passed.
        game.StepSeconds(1.05);
        var first = Text(game, Column + "0/Time");
        game.StepSeconds(1);
        Assert.Matches("^59:5[0-9]$", first);
        Assert.NotEqual(first, Text(game, Column + "0/Time"));

        game.Click(Column + "2/Collect");
        // The second click finds an empty storage, so wood stays at 8.
        game.Click(Column + "2/Collect");
        Assert.Equal(8, Stat.wood);
        game.Step();
        Assert.Equal(8, game.Store.GetInt(PlayerStat.WOOD_KEY, 0));
        // The storage was full, so its clock restarts at the present rather than moving an hour
        // per unit.
        Assert.Equal(_server.Now, game.Store.GetLong("Wood" + TownManager.TIME_KEY, 0));
        Assert.False(game.Shown(Badge) && Towns.townDataArray.Any(t => t.IsMax(_server.Now)));
    }

    [Fact]
    public void Upgrading_spends_and_saves_at_once_and_counts_the_mission()
    {
        using var game = Game(Store(best: 25, wood: 100, tokens: 5));
        var before = AchieveManager.GetInstance!.acheievements["DEVELOPED_MINES"].GetCurrentMission();
        game.Click(Button);
        game.Click(Column + "0/Upgrade");
        game.Click(Column + "1/StorageUpgrade");
        game.Step();

        Assert.Equal((1, 1), (Towns.GetLevelInfo(0), Towns.Get_st_LevelInfo(1)));
        // The two purchases together cost 60 wood and 1 token.
        Assert.Equal((40, 4), (Stat.wood, Stat.cToken));
        Assert.Equal(1, game.Store.GetInt("Gold" + TownManager.LEVEL_KEY, 0));
        Assert.Equal(1, game.Store.GetInt("Gem" + TownManager.ST_LEVEL_KEY, 0));
        Assert.Equal(40, game.Store.GetInt(PlayerStat.WOOD_KEY, 0));
        Assert.Equal("Production Lv.1", Text(game, Column + "0/Upgrade/Label"));
        Assert.Equal("15.5A", Text(game, Column + "0/PerHour/Amount"));
        var after = AchieveManager.GetInstance!.acheievements["DEVELOPED_MINES"].GetCurrentMission();
        // Production and storage upgrades both count towards the same mission, hence two.
        Assert.Equal(before + 2, after);
    }

    [Fact]
    public void Free_wood_storage_from_rewards_is_never_lost_loaded_or_not()
    {
        var store = Store(best: 25);
        using (var game = Game(store))
        {
            Towns.Upgrade_st_Wood(3);
            game.Step();
            Assert.Equal(3, Towns.Get_st_LevelInfo(TownManager.WOOD_TOWN));
            Assert.Equal(3, store.GetInt("Wood" + TownManager.ST_LEVEL_KEY, 0));
            // Storage is 8 at level 0 and 20 after three levels, so each adds 4.
            Assert.Equal("20", Towns.townDataArray[2].st_amount);
        }

        // Stopped before the second boot, so this game never loads its towns. The reward must then
        // be added to the level in the store: 3 + 2 = 5.
        _server.Stop();
        using var offline = Game(store);
        Assert.False(Towns.IsLoaded);
        Towns.Upgrade_st_Wood(2);
        offline.Step();
        Assert.Equal(5, store.GetInt("Wood" + TownManager.ST_LEVEL_KEY, 0));
    }

    [Fact]
    public void With_the_server_down_the_towns_change_nothing_and_say_so()
    {
        using var game = Game(Store(best: 25, wood: 100));
        game.Click(Button);
        // The panel is opened and the clocks are noted while the server still answers, so the
        // later comparison covers only the refused actions.
        var clocks = Towns.townDataArray.Select(t => t.lastAcquireTime).ToArray();
        var badge = game.Shown(Badge);
        _server.Stop();

        game.Click(Column + "2/Collect");
        var offline = UIStringDataText(NetworkManager.OFFLINE_TEXT_INDEX);
        Assert.Equal(offline, NoticeManager.GetInstance!.notice!.Text);
        // Dismisses the notice before the next refused action.
        game.Click("UI/Notice/Popup/Frame/OK");
        game.Click(Column + "0/Upgrade");
        game.Click("UI/Notice/Popup/Frame/OK");
        // Calls the manager directly, so the closing assertions also cover this path without a
        // server.
        Towns.ConfirmAlarm();

        Assert.Equal((100, 0), (Stat.wood, Towns.GetLevelInfo(0)));
        Assert.Equal(clocks, Towns.townDataArray.Select(t => t.lastAcquireTime));
        Assert.Equal(badge, game.Shown(Badge));

        // An open panel stays open when the server goes; it is the next opening that is refused.
        game.Click(Panel + "/Panel/Close");
        game.Click(Button);
        Assert.False(game.Shown(Panel));
        Assert.Equal(offline, NoticeManager.GetInstance!.notice!.Text);
    }

    [Fact]
    public void A_restore_below_stage_20_unloads_the_towns()
    {
        using var game = Game(Store(best: 25));
        Assert.True(Towns.IsLoaded);
        game.Store.SetInt(PlayerStat.BEST_LEVEL, 3);
        // Reloading compares the stored best stage of 3 with the unlock stage again. The levels
        // and clocks are cleared, so nothing of the earlier progress remains in memory.
        SaveManager.GetInstance!.RaiseLoad();

        Assert.False(Towns.IsLoaded);
        Assert.All(Towns.townDataArray, t => Assert.Equal((0, 0L), (t.upgradeLevel, t.lastAcquireTime)));
    }

    /// <summary>
    /// The method named Game hides the namespace in expressions of this class, so the path has to
    /// start from global.
    /// </summary>
    private static string UIStringDataText(int index) => global::Game.Foundation.Resources.UIStringData.GetString(index);
}
