/*
 * Boots the real main scene in the constructor and checks that start-up has finished, so a test
 * begins with a live manager and a closed achievement screen. Tests report progress to the
 * manager, open the list through its menu button and press buttons at their place on the canvas.
 * They then compare the row's widgets with the achievement data, the player's gems and the store.
 * Input and redraws take effect as frames are stepped, which is why the helpers step the game
 * themselves.
 */
using System.Numerics;
using Game.Foundation.App;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Progression.Achievements;
using Game.Scenes;
using Platform;
using Platform.UI;
using Support;

namespace Game.Tests.Scenes;

/// <summary>The achievement screen in the real main scene, on the shipped tables, driven by pointer input.</summary>
public sealed class AchieveScreenTests : IDisposable
{
    private const string Bombs = "USED_BOMBS";
    private const string Stages = "CLEARED_STAGES";

    private readonly GameFixture _game = new();

    public AchieveScreenTests()
    {
        _game.Store.SetBool("TutoComplete1", true); // past the welcome tutorial
        _game.Load(MainScene.Name, MainScene.Build);
        // Start-up is spread over frames. The assertion below stops a test here if twenty were not
        // enough, before it fails on something less clear.
        _game.Step(20);
        Assert.True(InitManager.GetInstance!.Finished);
    }

    public void Dispose() => _game.Dispose();

    private AchieveManager Manager => AchieveManager.GetInstance!;

    private AchieveScreen Screen => _game.Engine.Scenes.FindNode("Screens/AchieveScreen")!.GetComponent<AchieveScreen>()!;

    private Node MenuButton => _game.Engine.Scenes.FindNode("MainUI/Menu/AchieveMenuButton")!;

    private Node RedDot => MenuButton.Find("RedDot")!;

    /// <summary>
    /// Single throws when the id is missing or appears twice, so a lookup also checks that the row
    /// is unique.
    /// </summary>
    private AchieveUI Row(string id) => Screen.Rows.Single(r => r.id == id);

    /// <summary>
    /// Sends a press and a release at the node's centre, with a frame after each so the input
    /// system sees two separate events. The node must be within the visible area; scroll a list row
    /// into view first.
    /// </summary>
    private void Click(Node node)
    {
        var rect = node.GetComponent<RectTransform>()!.CanvasRect;
        var centre = new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
        _game.Host.Input.Press(centre);
        _game.Step();
        _game.Host.Input.Release(centre);
        _game.Step();
    }

    // Scrolls the list so the row stands at the top of the view.
    private void ScrollTo(AchieveUI row)
    {
        var index = Screen.Rows.ToList().IndexOf(row);
        var range = Screen.Scroll.Content!.Size.Y - Screen.Scroll.Viewport!.Size.Y;
        // A vertical position of 1 is the top and 0 the bottom, over the part of the content that
        // does not fit in the viewport. Row 0 gives 1, and each later row lowers it by ROW_PITCH /
        // range.
        Screen.Scroll.SetNormalizedPosition(new Vector2(0f, 1f - (index * AchieveScreen.ROW_PITCH / range)));
        _game.Step();
    }

    private void OpenByMenu()
    {
        Click(MenuButton);
        Assert.True(Screen.IsOpen);
    }

    [Fact]
    public void The_menu_button_opens_the_list_with_a_drawn_row_per_achievement_and_the_close_button_shuts_it()
    {
        Assert.False(Screen.IsOpen);

        OpenByMenu();

        var ids = Manager.acheievements.Keys.ToArray();
        Assert.Equal(11, ids.Length);
        // Rows must come in the same order as the manager's keys, not just match as a set.
        Assert.Equal(ids, Screen.Rows.Select(r => r.id));
        var content = Screen.Scroll.Content!;
        Assert.Equal((ids.Length * AchieveScreen.ROW_PITCH) + AchieveScreen.LIST_PADDING, content.Size.Y);

        // A fresh achievement: level 0, the first reward and threshold, its first name, locked.
        var row = Row(Bombs);
        var data = Manager.acheievements[Bombs];
        Assert.False(row.IsDirty);
        Assert.Equal(
            ("Lv.0", "5", "0 / 100", UIStringData.GetString(data.nameKey[0]), UIStringData.GetString(data.GetDesc())),
            (row.levelText!.Text, row.gemText!.Text, row.progressText!.Text, row.nameText!.Text, row.DescText!.Text));
        Assert.Same(SpriteCollector.GetInstance!.GetUISprite("Achieve_0"), row.icon!.Sprite);
        // Needed beside the check above, which would also pass if the collector returned null and
        // the icon had no sprite.
        Assert.NotNull(row.icon.Sprite);
        Assert.True(row.lockObj!.ActiveSelf);
        Assert.False(row.claimButton!.IsInteractable());
        Assert.False(row.maxObj!.ActiveSelf);

        Click(Screen.CloseButton.Node);
        Assert.False(Screen.IsOpen);
    }

    [Fact]
    public void A_claim_through_the_row_button_pays_the_gems_saves_plays_the_sound_and_shows_the_gain_and_a_locked_button_pays_nothing()
    {
        // 120 passes the first threshold of 100 but not the next one of 500, so exactly one claim
        // is ready.
        Manager.SendMission(EACHIEVEMENT.TAPBOMB, 120);
        var stat = PlayerStat.GetInstance!;
        var gems = stat.Gem;
        OpenByMenu();
        var row = Row(Bombs);
        Assert.True(row.claimButton!.IsInteractable());
        Assert.False(row.lockObj!.ActiveSelf);

        // The kills row has nothing to claim: its greyed button does nothing.
        Click(Row("KILLED_MONSTERS").claimButton!.Node);
        Assert.Equal(gems, stat.Gem);

        _game.Host.Backend.HeadlessAudio.Record = true;
        Click(row.claimButton.Node);

        Assert.Equal(gems + 5, stat.Gem);
        // After the first claim the level key holds 0 although the row reads "Lv.1", so a stored 0
        // means one step claimed. The default of -1 stands for no claim saved.
        Assert.Equal((0, gems + 5), (_game.Store.GetInt(Bombs + "L", -1), _game.Store.GetInt("Gem", -1)));
        Assert.Contains(_game.Host.Backend.HeadlessAudio.Played, p => p.Clip.Name.Contains(AchieveUI.CLAIM_SOUND, StringComparison.Ordinal));
        Assert.True(row.gainedObj!.ActiveSelf);
        Assert.Equal("+5", row.gainedText!.Text);

        // The row moves on to the next step, locked again.
        Assert.Equal(("Lv.1", "10", "120 / 500"), (row.levelText!.Text, row.gemText!.Text, row.progressText!.Text));
        Assert.True(row.lockObj.ActiveSelf);
        Assert.False(row.claimButton.IsInteractable());

        // The note fades on real time and goes.
        _game.StepSeconds(AchieveUI.GAINED_SECONDS + 0.1);
        Assert.False(row.gainedObj.ActiveSelf);

        // A second press on the locked button pays nothing more.
        Click(row.claimButton.Node);
        Assert.Equal(gems + 5, stat.Gem);
    }

    [Fact]
    public void Only_rows_near_the_scroll_position_are_shown_and_a_row_changed_out_of_view_is_drawn_when_it_scrolls_in()
    {
        OpenByMenu();
        var rows = Screen.Rows;
        var n = rows.Count;
        // A local function, so every call reads the rows' state afresh.
        bool[] Shown() => rows.Select(r => r.Node.ActiveSelf).ToArray();

        // Top: rows 0 to 5 of 11 (four in view and one either side).
        Assert.Equal(Enumerable.Range(0, n).Select(i => i <= 5), Shown());

        // A report for the last row while it is culled waits to be drawn.
        var last = rows[n - 1];
        var lastData = last.Data!;
        Manager.SendMission(EACHIEVEMENT.AUTOTIME, 3);
        _game.Step();
        Assert.True(last.IsDirty);

        // The wheel moves the list; at the bottom rows 5 to 10 show.
        var view = Screen.Scroll.Viewport!.CanvasRect;
        _game.Host.Input.SetPointer(new Vector2(view.X + 40f, view.Y + (view.Height / 2)));
        // The limit of 60 turns a list that does not scroll into a failed assertion below instead
        // of an endless loop.
        for (var i = 0; i < 60 && Screen.Scroll.NormalizedPosition.Y > 0f; i++)
        {
            _game.Host.Input.Scroll(-1f);
            _game.Step();
        }

        Assert.Equal(0f, Screen.Scroll.NormalizedPosition.Y);
        Assert.Equal(Enumerable.Range(0, n).Select(i => i >= 5), Shown());
        // The row was shown by the scrolling above; one more frame gives it the chance to redraw
        // and clear its dirty flag.
        _game.Step();
        Assert.False(last.IsDirty);
        Assert.Equal(lastData.StrProgress(), last.progressText!.Text);
        Assert.StartsWith("3 / ", last.progressText.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_row_with_every_step_claimed_shows_max_its_last_name_and_a_full_gauge_instead_of_the_button()
    {
        // A total high enough for every threshold, so the claims below can follow one another with
        // no further reports.
        Manager.SetMission(EACHIEVEMENT.NSTAGE, 1_000_000);
        var data = Manager.acheievements[Stages];
        OpenByMenu();
        var row = Row(Stages);
        // The row may lie outside the viewport, where a click at its centre would not reach the
        // button.
        ScrollTo(row);

        var stat = PlayerStat.GetInstance!;
        var gems = stat.Gem;
        for (var i = 0; i < data.StepCount; i++)
        {
            // Checked before each claim: the button has to stay until the last step is taken, and
            // be gone only after the loop.
            Assert.True(row.claimButton!.Node.ActiveSelf);
            Click(row.claimButton.Node);
        }

        Assert.Equal(gems + data.rewardArray.Sum(), stat.Gem);
        Assert.True(data.IsMax);
        Assert.False(row.claimButton!.Node.ActiveSelf);
        Assert.True(row.maxObj!.ActiveSelf);
        Assert.Equal(
            (AchieveData.MAX, AchieveData.MAX, "Lv." + data.StepCount, UIStringData.GetString(data.nameKey[^1])),
            (row.gemText!.Text, row.progressText!.Text, row.levelText!.Text, row.nameText!.Text));
        Assert.Equal(1f, row.progressBar!._fillAmountBar!.FillAmount);
    }

    [Fact]
    public void The_menu_red_dot_follows_the_managers_red_dot_and_goes_when_the_last_claim_is_made_and_the_list_closed()
    {
        Assert.False(RedDot.ActiveSelf);

        // Exactly the first threshold of 100, which is already enough to claim. After that claim
        // 100 is short of 500, so nothing is left to keep the dot lit.
        Manager.SendMission(EACHIEVEMENT.TAPBOMB, 100);
        Manager.ConfirmAlarm();
        Assert.True(Manager.RedDot);
        Assert.True(RedDot.ActiveSelf);

        OpenByMenu();
        Click(Row(Bombs).claimButton!.Node);
        Click(Screen.CloseButton.Node);

        Assert.False(Manager.RedDot);
        Assert.False(RedDot.ActiveSelf);
    }
}
