/*
 * Checks how the attendance calendar moves with the server's day: which cell is current, which was
 * claimed last, and what the popup shows for them. The tests boot a harness over the store, click
 * a day, and compare the saved numbers with the cells. Restarting is played by disposing the
 * harness and building another over the same store, usually after adding seconds to the server
 * clock. Cell indexes count from 0, while the node names in the popup count from 1, so cell 0 is
 * clicked as Day1.
 */
using Game.Foundation.App;
using Game.Foundation.Net;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Progression.Attendance;
using Platform.Storage;
using Support;

namespace Game.Tests.Progression.Attendance;

/// <summary>Daily attendance over server days of the real server in this process, claimed through the popup.</summary>
public sealed class AttendanceTests : IDisposable
{
    private const string Popup = "Screens/AttendScreen";
    private const string Days = Popup + "/Panel/Days/Day";
    private const string Dot = "MainUI/Live/AttendMenuButton/RedDot";
    private const long Day = 86400;

    // A Monday, at noon.
    private static readonly long Monday = new DateTimeOffset(2030, 1, 7, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();

    private readonly LiveServer _server = new(Monday);
    private readonly MemoryPreferenceStore _store = GameHarness.StoreWith(bestStage: 3);

    public void Dispose() => _server.Dispose();

    private GameHarness Start() => new(_store, configure: _server.Wire);

    /// <summary>
    /// The fallback of -9 differs from the -1 that stands for nothing claimed, so a missing key
    /// cannot pass for a fresh cycle.
    /// </summary>
    private int Cur => _store.GetInt(AttendManager.CUR_KEY, -9);

    private int Las => _store.GetInt(AttendManager.LAS_KEY, -9);

    private static AttendUI Cell(int i) => AttendManager.GetInstance!.attendUIs[i]!;

    private static bool Covered(int i) => Cell(i).disableImage!.ActiveSelf;

    private static bool Today(int i) => Cell(i)._highLightEffect!.ActiveSelf;

    private static bool Claimable(int i) => Cell(i).btn!.Interactable;

    [Fact]
    public void On_a_sunday_the_dial_shows_the_head_bonus_as_the_shop_draws_it()
    {
        // One day before the Monday is a Sunday. It needs its own server and store, since the
        // shared server starts on the Monday.
        using var server = new LiveServer(Monday - 86400);
        using var game = new GameHarness(GameHarness.StoreWith(bestStage: 3), configure: server.Wire);
        Assert.True(game.Shown(Popup));
        Assert.Equal(UIStringData.GetString(AttendManager.HEAD_BONUS_TEXT_INDEX), AttendManager.GetInstance!.bonusText!.Text);
        // The Monday test expects the same text and the same angle, so both days share this
        // position of the dial.
        Assert.Equal(30f, AttendManager.GetInstance.bonusArrow!.Node.Transform.LocalRotation);
    }

    [Fact]
    public void The_first_day_opens_on_cell_0_and_a_claim_pays_once_and_holds_for_the_rest_of_the_day()
    {
        using (var game = Start())
        {
            // Current cell 0, and -1 because nothing has been claimed yet.
            Assert.Equal((0, -1), (Cur, Las));
            Assert.True(game.Shown(Popup));
            Assert.True(Today(0) && Claimable(0) && !Claimable(1));
            Assert.True(game.Shown(Dot));
            Assert.Equal(UIStringData.GetString(AttendManager.HEAD_BONUS_TEXT_INDEX), AttendManager.GetInstance!.bonusText!.Text);
            Assert.Equal(30f, AttendManager.GetInstance.bonusArrow!.Node.Transform.LocalRotation);

            var gold = PlayerStat.GetInstance!.Gold;
            game.Click(Days + "1");
            game.Click(Days + "1"); // a second tap claims nothing more
            Assert.True(PlayerStat.GetInstance.Gold > gold);
            var once = PlayerStat.GetInstance.Gold;
            Assert.Equal(UIStringData.GetString(AttendManager.CLAIM_TEXT_INDEX), NoticeManager.GetInstance!.notice!.Text);
            Assert.True(Covered(0));
            Assert.False(game.Shown(Dot));
            // One more frame runs before the saved gold and the claimed cell are read from the
            // store.
            game.Step();
            Assert.Equal(once.GetString(), _store.GetString(PlayerStat.GOLD_KEY, ""));
            Assert.Equal(0, Las);
        }

        // An hour after noon is still the same server day, so the current cell must stay at 0 and
        // the popup must stay closed.
        _server.Seconds += 3600;
        using var again = Start();
        Assert.Equal((0, 0), (Cur, Las));
        Assert.True(Covered(0));
        Assert.False(Today(0) || Today(1));
        Assert.False(again.Shown(Popup));
    }

    [Fact]
    public void A_skipped_day_is_lost_one_step_per_check_and_a_later_claim_covers_it()
    {
        // Booting and closing is enough to record Monday as the last counted day, with cell 0 left
        // unclaimed.
        using (Start())
        {
        }

        _server.Seconds += 3 * Day; // three days away: still one step
        using (var game = Start())
        {
            // The current cell went from 0 to 1 although three days passed, and the last claim is
            // still -1. Cell 0 is therefore lost: it can't be claimed, but it isn't covered
            // either.
            Assert.Equal((1, -1), (Cur, Las));
            Assert.False(Covered(0) || Claimable(0));
            Assert.True(Today(1) && Claimable(1));
            game.Click(Days + "2");
        }

        _server.Seconds += Day;
        using var later = Start();
        // Claiming cell 1 saved 1 as the last claim, and covering reaches back from there, so the
        // missed cell 0 is now covered too.
        Assert.Equal((2, 1), (Cur, Las));
        Assert.True(Covered(0) && Covered(1));
    }

    [Fact]
    public void After_the_last_cell_a_new_day_starts_a_fresh_cycle()
    {
        // The calendar has 28 cells, so the last index is 27.
        const int last = 27;
        _store.SetInt(AttendManager.CUR_KEY, last);
        _store.SetInt(AttendManager.LAS_KEY, last);
        // Whole division turns the time into a day number, and one less is yesterday, so the boot
        // counts exactly one new day and has to step past the last cell.
        _store.SetInt(AttendManager.LAST_DAY_KEY, (int)(Monday / Day) - 1);
        _store.Commit();

        using var game = Start();

        Assert.Equal((0, -1), (Cur, Las));
        Assert.All(Enumerable.Range(0, 28), i => Assert.False(Covered(i)));
        Assert.True(Today(0));
    }

    [Fact]
    public void Without_a_server_time_no_day_is_counted_nothing_is_claimed_and_the_stored_day_never_goes_down()
    {
        using (var game = Start())
        {
            // The server stops after the boot, so the popup is open and the cell can be clicked,
            // but the claim gets no server time.
            _server.Stop();
            game.Click(Days + "1");
            Assert.Equal(UIStringData.GetString(NetworkManager.OFFLINE_TEXT_INDEX), NoticeManager.GetInstance!.notice!.Text);
            Assert.Equal(-1, Las);
        }

        var stored = _store.GetInt(AttendManager.LAST_DAY_KEY, 0);
        // A server five days behind stands for a clock that went back. Neither the current cell
        // nor the stored day may follow it.
        using var rewound = new LiveServer(Monday - (5 * Day));
        using (new GameHarness(_store, configure: rewound.Wire))
        {
            Assert.Equal((0, -1), (Cur, Las));
        }

        Assert.Equal(stored, _store.GetInt(AttendManager.LAST_DAY_KEY, 0));
    }

    /// <summary>
    /// Times are given in seconds: 1800 / 60 is 30 minutes, and 7200 / 3600 is 2 hours. Wood is not
    /// among the keys a cell shows, so that row expects an empty key.
    /// </summary>
    [Theory]
    [InlineData("""{"auto":1800}""", "auto", "30 min")]
    [InlineData("""{"auto":7200}""", "auto", "2 h")]
    [InlineData("""{"gem":7,"gold":1}""", "gold", "")] // the key order of the cell, not of the text
    [InlineData("""{"wood":5}""", "", "")]
    public void A_cell_shows_the_first_of_its_keys(string item, string key, string amount)
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        var (shown, text, _) = AttendManager.Describe(item);
        Assert.Equal(key, shown);
        // An empty amount in the data means the text is not compared for that row, only the key.
        if (amount.Length > 0)
        {
            Assert.Equal(amount, text);
        }
    }
}
