/*
 * Drives the daily advert missions by clicking through the booted game and reading row states and
 * preferences back. The constructor prepares a preference store, Open boots a harness over it and
 * opens the mission popup, and the tests then look at the static managers of that game. The store
 * and the server belong to the test rather than to a harness, so a test can dispose one game, move
 * the server clock on a day and boot another over the same saved progress.
 */
using Game.Foundation.App;
using Game.Foundation.Net;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Foundation.Time;
using Game.Progression.Ads;
using Platform.Storage;
using Support;
using State = Game.Progression.Ads.AdsMissonUI.EAdsMissionState;

namespace Game.Tests.Progression.Ads;

/// <summary>The advert mission on the real server in this process, with the advert-free switch so each video passes at once.</summary>
public sealed class AdvertMissionTests : IDisposable
{
    private const string Button = "MainUI/Live/MissionMenuButton";
    private const string Popup = "Screens/MissionScreen";
    private const string Row = Popup + "/Panel/List/Content/Mission";
    private const string Dot = Button + "/RedDot";

    private readonly LiveServer _server = new();
    private readonly MemoryPreferenceStore _store;

    public AdvertMissionTests()
    {
        _store = GameHarness.StoreWith(bestStage: 3);
        _store.SetBool(AdsManager.AUTO_PASS_KEY, true);
        // Saves today's server day number, so the boot sees no change of day and keeps the mission
        // count that a test puts in the store.
        _store.SetInt(NetworkManager.LAST_ACCESS_KEY, (int)(_server.Now / NetworkManager.SECONDS_PER_DAY));
        _store.Commit();
    }

    public void Dispose() => _server.Dispose();

    private static AdsManager Ads => AdsManager.GetInstance!;

    private static State[] States => Ads.myAdsUIList.Select(r => r!.mState).ToArray();

    private GameHarness Open()
    {
        var game = new GameHarness(_store, configure: _server.Wire);
        // The attendance popup can open over the main screen on boot, so it is closed before the
        // menu button is clicked.
        game.CloseAttendance();

        game.Click(Button);
        return game;
    }

    [Fact]
    public void A_watch_pays_its_row_and_the_next_waits_a_real_minute_through_pause_and_speed_up()
    {
        using var game = Open();
        Assert.Equal([State.READY, State.LOCKED, State.LOCKED], States[..3]);
        var gems = PlayerStat.GetInstance!.Gem;

        game.Click(Row + "1/Ad/Watch");
        Assert.Equal(UIStringData.GetString(AdsManager.MISSION_DONE_TEXT_INDEX), NoticeManager.GetInstance!.notice!.Text);
        game.Click("UI/Notice/Popup/Frame/OK");
        game.Step();
        // The stored value counts finished missions, so one watch makes it 1.
        Assert.Equal(1, _store.GetInt(AdsManager.MISSION_KEY, 0)); // kept at once
        Assert.Equal([State.ACQUIRED, State.WAIT, State.LOCKED], States[..3]);

        // Game time is paused and the speed-up is on together, so the countdown passes only if it
        // follows real seconds and ignores both.
        TimeManager.GetInstance!.PauseTime();
        TimeManager.GetInstance.SetTimeScale(true);
        game.StepSeconds(30);
        // Thirty of the sixty seconds are gone; the pattern allows 0:31 as well, for the display's
        // rounding.
        Assert.Matches("^0:3[01]$", game.Get<Platform.UI.UIText>(Row + "2/Ad/Watch/Time").Text);
        game.Click(Row + "2/Ad/Watch"); // still cooling: nothing
        Assert.Equal(gems, PlayerStat.GetInstance.Gem);
        // 30 + 29.5 = 59.5 seconds, still short of the minute; the next 0.6 makes 60.1 and the row
        // opens.
        game.StepSeconds(29.5);
        Assert.Equal(State.WAIT, States[1]);
        game.StepSeconds(0.6);
        Assert.Equal(State.READY, States[1]);

        game.Click(Row + "2/Ad/Watch");
        Assert.Equal(gems + 3, PlayerStat.GetInstance.Gem);
    }

    [Fact]
    public void The_last_mission_of_the_day_clears_the_dot_and_a_new_server_day_starts_the_list_again()
    {
        // Five missions done leaves the sixth and last row as the one to watch.
        _store.SetInt(AdsManager.MISSION_KEY, 5);
        _store.Commit();
        using (var game = Open())
        {
            Assert.True(game.Shown(Dot));
            // Scrolls the list to its end, so that the sixth row can be clicked.
            game.Get<Platform.UI.ScrollView>(Popup + "/Panel/List").SetNormalizedPosition(new System.Numerics.Vector2(0f, 0f));
            game.Step();
            game.Click(Row + "6/Ad/Watch");
            Assert.False(game.Shown(Dot));
            game.Click("UI/Notice/Popup/Frame/OK");
            game.Click(Popup + "/Panel/Close");
            game.Click(Button);
            Assert.All(States, s => Assert.Equal(State.ACQUIRED, s));
        }

        _server.Seconds += NetworkManager.SECONDS_PER_DAY;
        using var tomorrow = Open();
        Assert.Equal(State.READY, States[0]);
        Assert.All(States[1..], s => Assert.Equal(State.LOCKED, s));
        tomorrow.Step();
        // The fallback of 9 makes a missing key fail, so the 0 must really have been written.
        Assert.Equal(0, _store.GetInt(AdsManager.MISSION_KEY, 9));
    }

    [Fact]
    public void Rows_show_their_first_key_and_auto_in_minutes()
    {
        using var game = Open();
        Assert.Equal("10 min", game.Get<Platform.UI.UIText>(Row + "3/Reward").Text);
        Assert.False(game.Shown(Row + "3/RewardIcon"));
        Assert.True(game.Shown(Row + "2/RewardIcon"));
    }

    [Fact]
    public void With_the_server_down_the_popup_does_not_open_and_says_so()
    {
        // Open is not used here, because the server has to stop after the harness is built and
        // before the menu button is clicked.
        using var game = new GameHarness(_store, configure: _server.Wire);
        _server.Stop();
        game.CloseAttendance();

        game.Click(Button);
        Assert.False(game.Shown(Popup));
        Assert.Equal(UIStringData.GetString(NetworkManager.OFFLINE_TEXT_INDEX), NoticeManager.GetInstance!.notice!.Text);
    }
}
