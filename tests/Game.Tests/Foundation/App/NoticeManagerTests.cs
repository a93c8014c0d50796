/*
 * Checks the notice popup in its three forms: plain text with an OK callback, text with an icon
 * and amount, and a coupon reward laid out in cells. The constructor loads a small scene with the
 * data managers and then the panel, using the real tables except for a short level table that
 * makes gold amounts predictable. Tests call the NoticeManager directly and read back its nodes,
 * texts and sprites. The test framework makes a new instance for each test, so no popup state
 * carries over, and Dispose takes the game down before the log sink.
 */
using Game.Battle.Flow;
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Scenes;
using Platform;
using Platform.UI;
using Support;

namespace Game.Tests.Foundation.App;

/// <summary>The notice as the scene builds it, over the real UI strings and sprites.</summary>
public sealed class NoticeManagerTests : IDisposable
{
    // Stage 1 pays 500 x 3: the gold scale at best stage 1 is 1500.
    private const string Levels = "Stage,Gold,incpow\n1,500,1\n2,0,3\n3,0,9";

    private readonly MemoryLogSink _log = new();
    private readonly IDisposable _logScope;
    private readonly GameFixture _game = new();
    private readonly NoticeManager _notice;
    private PlayerStat _stat = null!;

    public NoticeManagerTests()
    {
        // Added before the scene loads and removed after the game is disposed, so errors from both
        // ends are caught.
        _logScope = Log.AddSink(_log);
        var realTables = CSVReader.TextSource!;
        // Wraps the source already in place, so only the level table changes and other names still
        // reach the real data. It must happen before Load, because LevelManager is initialised in
        // there.
        CSVReader.TextSource = name => name == LevelManager.LEVEL_TABLE ? Levels : realTables(name);
        NoticeManager? notice = null;
        _game.Load(MainScene.Name, s =>
        {
            var managers = s.CreateNode("Managers");
            managers.CreateChild("SaveManager").AddComponent<SaveManager>();
            managers.CreateChild("UIStringData").AddComponent<UIStringData>();
            managers.CreateChild("SpriteCollector").AddComponent<SpriteCollector>().Init();
            managers.CreateChild("MonsterData").AddComponent<MonsterData>().Init();
            managers.CreateChild("LevelManager").AddComponent<LevelManager>().Init();
            // PlayerStat gets no Init call here. The test that needs its full state sets the
            // device language first and then calls Init itself.
            _stat = managers.CreateChild("PlayerStat").AddComponent<PlayerStat>();
            notice = NoticePanel.Build(s.CreateNode("UI"));
        });
        _notice = notice!;
    }

    public void Dispose()
    {
        _game.Dispose();
        _logScope.Dispose();
    }

    private Node Popup => _notice.popup!;

    private Button Ok => _notice.btn!;

    private AttachItemUI[] Cells => _notice._myAttachItems;

    /// <summary>
    /// Counts the shown cells from the front, and gives -1 if any cell after the first hidden one
    /// is shown. Shown, shown, hidden, shown therefore yields -1 and not 2 or 3, so a gap fails
    /// against every expected count. The "is var n" part always matches and only names the count.
    /// </summary>
    private int ShownCells => Cells.TakeWhile(c => c.Node.ActiveSelf).Count() is var n && Cells.Skip(n).All(c => !c.Node.ActiveSelf) ? n : -1;

    [Fact]
    public void The_panel_waits_hidden_and_is_the_notice_that_GetInstance_finds()
    {
        Assert.False(Popup.ActiveInHierarchy);
        Assert.Same(_notice, NoticeManager.GetInstance);
        Assert.Equal(NoticePanel.SortOrder, _notice.Node.GetComponent<Canvas>()!.SortOrder);
    }

    [Fact]
    public void OK_closes_the_notice_and_runs_its_callback_and_a_later_notice_without_one_keeps_only_the_closing_listener()
    {
        var quits = 0;
        _notice.Popup("인터넷 연결이 필요합니다", () => quits++);
        Assert.True(Popup.ActiveInHierarchy);
        Assert.Equal("인터넷 연결이 필요합니다", _notice.notice!.Text);

        Ok.Click();

        Assert.Equal(1, quits);
        Assert.False(Popup.ActiveInHierarchy);

        _notice.Popup("골드가 부족합니다", null);
        // The callback lives in Listeners and the closing action in SceneListeners. A notice
        // without a callback must empty the first, or the old action would run again, and leave
        // the second, or OK would no longer close the popup.
        Assert.Equal(0, Ok.Listeners.Count);
        Assert.Equal(1, Ok.SceneListeners.Count);
        Ok.Click();

        Assert.Equal(1, quits);
        Assert.False(Popup.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("12", 1f)]   // one-byte characters count half a font size
    [InlineData("가", 1.5f)] // three-byte characters one and a half
    [InlineData("5 스테이지", 7f)]
    public void PopupIcon_sizes_the_amount_by_its_bytes_and_characters_and_keeps_the_height(string amount, float fontSizes)
    {
        var rect = _notice.iconText!.RectTransform;
        // Read before the call, because only the width may follow the text.
        var height = rect.Size.Y;

        _notice.PopupIcon("아직 이용할수 없는 시설입니다", amount, NoticeManager.IconType.WAVE);

        // In the third row the digit and the space give 2 x 0.5 and the four Korean characters 4 x
        // 1.5, together 7 font sizes.
        Assert.Equal(fontSizes * _notice.iconText.FontSize, rect.Size.X, 3);
        Assert.Equal(height, rect.Size.Y);
        Assert.Equal(amount, _notice.iconText.Text);
        // The icon form adds a line break after the message, which the plain form does not.
        Assert.Equal("아직 이용할수 없는 시설입니다\r\n", _notice.notice!.Text);
        Assert.True(_notice.iconObj!.ActiveInHierarchy);
        Assert.Same(_notice.iconSprArray[1], _notice.iconImage!.Sprite);
        Assert.NotNull(_notice.iconImage.Sprite);
    }

    [Fact]
    public void PopupIcon_with_no_icon_clears_the_sprite_and_a_plain_notice_hides_the_icon_line()
    {
        // Sets a sprite first, so that the null after the second call proves it was cleared and
        // not merely never set.
        _notice.PopupIcon("a", "1", NoticeManager.IconType.WAVE);
        _notice.PopupIcon("b", "2", NoticeManager.IconType.NONE);
        Assert.Null(_notice.iconImage!.Sprite);

        _notice.Popup("c", null);
        Assert.False(_notice.iconObj!.ActiveInHierarchy);
    }

    [Fact]
    public void A_coupon_with_gems_and_auto_time_fills_two_cells_in_order_with_whole_hours_and_leaves_the_third_hidden()
    {
        // 7199 seconds is one second short of two hours and shows as "1 h", so hours are cut down,
        // not rounded. The gem cell comes first although "auto" leads in the JSON: the order is
        // the manager's own.
        _notice.PopupAttachItem("{\"auto\":7199,\"gem\":50}");

        Assert.True(Popup.ActiveInHierarchy);
        Assert.Equal(2, ShownCells);
        Assert.Equal("50", Cells[0]._itemText!.Text);
        Assert.Same(SpriteCollector.GetInstance!.GetUISprite("jem1"), Cells[0]._itemImage!.Sprite);
        Assert.Equal("1 h", Cells[1]._itemText!.Text);
        Assert.Same(SpriteCollector.GetInstance.GetUISprite("auto"), Cells[1]._itemImage!.Sprite);
        Assert.Equal("", _notice.notice!.Text);
        Assert.True(_notice.noticeCouponTxt!.Node.ActiveSelf);
        Assert.Equal(UIStringData.GetString(NoticeManager.COUPON_TEXT_INDEX), _notice.noticeCouponTxt.Text);
    }

    [Fact]
    public void Coupon_gold_is_the_factor_times_the_gold_scale_at_the_best_stage()
    {
        _stat.g_BestStage = 1;

        _notice.PopupAttachItem("{\"gold\":2}");

        // Factor 2 times the scale of 1500 is 3000, written as 3.00A, so one A stands for a
        // thousand.
        Assert.Equal("3.00A", Cells[0]._itemText!.Text);
        Assert.Same(SpriteCollector.GetInstance!.GetUISprite("gold1"), Cells[0]._itemImage!.Sprite);
        Assert.Equal(1, ShownCells);
    }

    [Fact]
    public void A_coupon_with_every_key_fills_one_cell_per_key_in_the_grant_order()
    {
        // The keys stand in exactly the reverse of the expected cell order, so cells filled in
        // JSON order would fail. The friend value is itself JSON inside a string, and its level 9
        // is what the cell shows.
        _notice.PopupAttachItem(
            """{"adFree":true,"st_wood":4,"wood":30,"cToken":5,"token":7,"item":2,"friend":"{\"friIndex\":0,\"friLevel\":9}","speed":true,"auto":10800,"gem":3,"gold":1}""");

        Assert.Equal(11, ShownCells);
        var ui = SpriteCollector.GetInstance!;
        Assert.Equal(
            [ui.GetUISprite("gold1"), ui.GetUISprite("jem1"), ui.GetUISprite("auto"), ui.GetUISprite("speed")],
            Cells.Take(4).Select(c => c._itemImage!.Sprite));
        // Starts at the third cell. Item and adFree have no amount and leave their text empty, and
        // 10800 seconds gives "3 h".
        Assert.Equal(["3 h", UIStringData.GetString(NoticeManager.UNLIMITED_TEXT_INDEX), "9", "", "7", "5", "30", "4", ""],
            Cells.Skip(2).Select(c => c._itemText!.Text));
        // Both kinds of wood share one sprite, so only their amounts, 30 and 4, tell these cells
        // apart.
        Assert.Equal(
            [ui.GetUISprite("token"), ui.GetUISprite("cToken"), ui.GetUISprite("wood"), ui.GetUISprite("wood"), ui.GetUISprite("ad")],
            Cells.Skip(6).Select(c => c._itemImage!.Sprite));

        // Two rows of cells inside the frame, clear of the coupon line and the OK button.
        _game.Step();
        var frame = _notice.popup!.Find("Frame")!.GetComponent<RectTransform>()!.CanvasRect;
        var ok = Ok.Node.GetComponent<RectTransform>()!.CanvasRect;
        var coupon = _notice.noticeCouponTxt!.RectTransform.CanvasRect;
        foreach (var cell in Cells)
        {
            var r = cell.Node.GetComponent<RectTransform>()!.CanvasRect;
            Assert.True(r.X >= frame.X && r.X + r.Width <= frame.X + frame.Width, $"cell {r} leaves the frame {frame}");
            // Y grows downwards, so a cell must start below the coupon line, with one unit of
            // tolerance, and end above the OK button.
            Assert.True(r.Y >= coupon.Y + coupon.Height - 1f && r.Y + r.Height <= ok.Y, $"cell {r} meets the coupon line {coupon} or OK {ok}");
        }
    }

    [Fact]
    public void A_coupon_after_other_notices_shows_neither_their_icon_nor_their_OK_action()
    {
        var quits = 0;
        _notice.Popup("인터넷 연결이 필요합니다", () => quits++);
        _notice.PopupIcon("아직 이용할수 없는 시설입니다", "5", NoticeManager.IconType.WAVE);
        // Leaves a callback waiting on OK after an icon notice, so the coupon has both kinds of
        // leftover to clear.
        _notice.Popup("x", () => quits++);

        _notice.PopupAttachItem("{\"gem\":5}");
        Ok.Click();

        Assert.False(_notice.iconObj!.ActiveInHierarchy);
        Assert.Equal(0, quits);
    }

    [Theory]
    [InlineData("item")] // what a caller passes when it hands over the key instead of the reward
    [InlineData("[1,2]")]
    [InlineData("{\"gem\":")]
    public void A_reward_that_is_not_a_JSON_object_is_logged_and_shows_nothing_new(string json)
    {
        // Shows and closes a known notice first. If its text is unchanged and the popup still
        // hidden afterwards, the bad reward touched neither.
        _notice.Popup("골드가 부족합니다", null);
        Ok.Click();

        _notice.PopupAttachItem(json);

        Assert.False(Popup.ActiveInHierarchy);
        Assert.Equal("골드가 부족합니다", _notice.notice!.Text);
        Assert.True(_log.Contains(LogLevel.Error, "coupon reward is not a JSON object"));
    }

    [Fact]
    public void A_coupon_value_that_is_no_number_loses_its_cell_with_an_error_and_the_rest_still_show()
    {
        _notice.PopupAttachItem("{\"gold\":\"lots\",\"gem\":3,\"auto\":\"soon\"}");

        Assert.Equal(1, ShownCells);
        // The failed gold leaves no gap: gems, which normally follow it, move up into the first
        // cell.
        Assert.Equal("3", Cells[0]._itemText!.Text);
        Assert.True(_log.Contains(LogLevel.Error, "gold \"lots\""));
        Assert.True(_log.Contains(LogLevel.Error, "auto time \"soon\""));
    }

    // Regression: in English the shortages showed Korean.
    [Theory]
    [InlineData("ko", "보석이 부족합니다")]
    [InlineData("en", "Not enough gems")]
    public void A_shortage_in_the_player_state_shows_the_notice_in_the_chosen_language(string language, string text)
    {
        _game.Device.SystemLanguage = language;
        _stat.Init();

        // The refusal itself raises the notice; nothing here calls Popup.
        Assert.False(_stat.CanBuyGem(1000));

        Assert.True(Popup.ActiveInHierarchy);
        Assert.Equal(text, _notice.notice!.Text);
    }
}
