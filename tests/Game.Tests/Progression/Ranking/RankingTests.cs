/*
 * Drives the ranking boards from upload to visible rows, using a live server inside the test
 * process. Scores are seeded straight into the server's storage, the game is booted with Start,
 * and the panel is then opened by a click or through the manager. Replies arrive while frames are
 * being stepped, so tests wait with Until; two of them skip the network and pass a reply text to
 * AccessCallBack. The preference store belongs to the test object, which lets a second game in the
 * same test find what the first one saved.
 */
using System.Globalization;
using Game.Foundation.Resources;
using Game.Scenes;
using Game.Progression.Ranking;
using Platform.Storage;
using Support;
using Mode = Game.Progression.Ranking.RankingManager.ERankMode;

namespace Game.Tests.Progression.Ranking;

/// <summary>Both boards on the real server in this process, shown through the ranking panel.</summary>
public sealed class RankingTests : IDisposable
{
    private const string Player = "local-test"; // the fixture's signed-in player
    private const string Screen = "Screens/RankingScreen";
    private const string Content = Screen + "/Panel/List/Content";

    private readonly LiveServer _server = new();
    private readonly MemoryPreferenceStore _store = GameHarness.StoreWith(bestStage: 3);

    public void Dispose() => _server.Dispose();

    private static RankingManager Rank => RankingManager.GetInstance!;

    private GameHarness Start()
    {
        var game = new GameHarness(_store, configure: _server.Wire);
        game.CloseAttendance();
        return game;
    }

    /// <summary>
    /// Steps a frame before each look at the condition, because a reply shows up in the game only
    /// as frames run. It gives up after ten seconds of real time, so a lost reply fails the test
    /// instead of hanging it.
    /// </summary>
    private static void Until(GameHarness game, Func<bool> done) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            game.Step();
            return done();
        }, TimeSpan.FromSeconds(10)), "no reply in time");

    /// <summary>
    /// Names come back in child order, which makes the result check the order of the rows as well
    /// as their number. Inactive rows are left out.
    /// </summary>
    private static string[] Shown(GameHarness game) =>
        [.. game.Get(Content).Children.Where(n => n.ActiveSelf).Select(n => n.Name)];

    private void Seed(string board, int players)
    {
        for (var i = 0; i < players; i++)
        {
            // Scores fall by ten from the first player: five players get 50, 40, 30, 20 and 10.
            _server.Storage.Upload(board, "p" + i.ToString(CultureInfo.InvariantCulture), (players - i) * 10L);
        }
    }

    [Fact]
    public void The_first_opening_shows_the_normal_board_with_the_own_row_in_its_widget_and_the_next_reply_puts_it_back()
    {
        Seed("score", 5);
        _server.Storage.Upload("score", Player, 35); // third of six
        using var game = Start();
        game.Click("MainUI/Live/RankingMenuButton");
        // Waits for both conditions, since the own row has been swapped in only once tempUI is
        // set.
        Until(game, () => game.Shown(Screen) && Rank.tempUI is not null);

        Assert.Equal(Mode.NORMAL, Rank.currentUIMode);
        // The index counts from zero: 35 lies between 40 and 30, so the player is third and takes
        // slot 2.
        Assert.Equal(2, Rank.tempIndex);
        Assert.Same(Rank._myRankingUI, Rank._rankingUIArray[2]);
        Assert.Equal(["Rank1", "Rank2", "MyRank", "Rank4", "Rank5", "Rank6"], Shown(game));
        Assert.Equal("35" + UIStringData.GetString(RankingManager.STAGE_SUFFIX_INDEX), Rank._myRankingUI!._scoreText!.Text);
        Assert.Equal("3", Rank._myRankingUI._rankText!.Text);

        // This reply has no row of the player, so the borrowed slot must get its ordinary widget
        // back. The null amount is shown as 0.
        Rank.AccessCallBack("""{"score":"[{\"id\":\"\",\"uid\":\"x\",\"rank\":1,\"amount\":null}]"}""");
        Assert.Null(Rank.tempUI);
        Assert.Equal(["Rank1"], Shown(game));
        Assert.Equal("0" + UIStringData.GetString(RankingManager.STAGE_SUFFIX_INDEX), Rank._rankingUIArray[0]!._scoreText!.Text);
        // A swap undone wrongly would leave one widget in two slots, and the distinct count would
        // fall below the array length.
        Assert.Equal(Rank._rankingUIArray.Length, Rank._rankingUIArray.Distinct().Count());
    }

    [Fact]
    public void An_empty_board_empties_the_list_and_the_challenge_board_uses_the_floor_suffix()
    {
        using var game = Start();
        Rank.SetCurrentMode((int)Mode.HARD);
        Rank.Connect();
        Until(game, () => game.Shown(Screen));
        Assert.Empty(Shown(game));
        Assert.Equal(0f, Rank._scrollView!.Size.Y);

        Seed("best", 2);
        // Nothing refreshes the open panel by itself here: the new scores are asked for again, and
        // the better of the two, 20, lands in the first row.
        Rank.GetTop();
        Until(game, () => Shown(game).Length == 2);
        Assert.Equal("20" + UIStringData.GetString(RankingManager.FLOOR_SUFFIX_INDEX), Rank._rankingUIArray[0]!._scoreText!.Text);
    }

    [Fact]
    public void A_reply_longer_than_the_list_fills_the_rows_there_are_and_only_the_first_own_row_is_swapped()
    {
        using var game = Start();
        // The board is a JSON text inside a JSON object, hence the doubled escaping. Rows 4 and 9
        // both carry the player's id.
        var rows = string.Join(",", Enumerable.Range(1, 150).Select(i => "{\\\"id\\\":\\\"" + (i is 4 or 9 ? Player : "") + "\\\",\\\"uid\\\":\\\"u" + i + "\\\",\\\"rank\\\":" + i + ",\\\"amount\\\":" + i + "}"));

        Rank.AccessCallBack("{\"score\":\"[" + rows + "]\"}");

        Assert.Equal(RankingScreen.ROWS, Shown(game).Length);
        // Row 4 is slot 3. Slot 8 still showing "u9" in the row array proves the second match was
        // filled like any other row.
        Assert.Equal(3, Rank.tempIndex);
        Assert.Equal("u9", Rank._rankingUIArray[8]!._idText!.Text);
        // The height follows the rows on display, not the 150 received.
        Assert.Equal((RankingScreen.ROWS * RankingManager.ROW_PITCH) + RankingManager.LIST_PAD, Rank._scrollView!.Size.Y);
    }

    [Fact]
    public void With_the_server_down_the_panel_stays_shut_and_says_so()
    {
        using var game = Start();
        _server.Stop();
        game.Click("MainUI/Live/RankingMenuButton");
        // Seven stepped seconds leave the request time to fail before the panel and the notice are
        // checked.
        game.StepSeconds(7);
        Assert.False(game.Shown(Screen));
        Assert.Equal(UIStringData.GetString(global::Game.Foundation.Net.NetworkManager.OFFLINE_TEXT_INDEX), global::Game.Foundation.App.NoticeManager.GetInstance!.notice!.Text);
    }

    [Fact]
    public void A_score_made_offline_reaches_its_board_at_the_next_online_start()
    {
        // The first game is disposed before the second starts, and the shared store is what
        // carries the scores across.
        using (var offline = new GameHarness(_store))
        {
            offline.Game.Device.IsNetworkReachable = false;
            Rank.UploadScore(Mode.NORMAL, 12);
            Rank.UploadScore(Mode.HARD, 7);
            offline.Step();
        }

        // The waiting score sits under a key ending in the mode's name, so the two boards do not
        // overwrite each other.
        Assert.Equal(12, _store.GetInt(RankingManager.PENDING_KEY + "NORMAL", 0));
        using var online = Start();
        Assert.True(SpinWait.SpinUntil(() =>
        {
            online.Step();
            return _server.Storage.Top("score", 10).Any(r => r.Player == Player && r.Score == 12)
                && _server.Storage.Top("best", 10).Any(r => r.Player == Player && r.Score == 7);
        }, TimeSpan.FromSeconds(10)));
    }
}
