/*
 * Checks the main screen's panels: which features are locked at a given best stage, how the main
 * and hard panels slide and share one item and ally panel, and where the player lands after a
 * challenge. Each test builds its own game from a store with a chosen best stage, clicks by node
 * path, and steps a second where a slide has to finish. Several checks read a position or index
 * straight after a click on purpose, to catch a slide at its start.
 */
using System.Numerics;
using Game.Battle.Modes;
using Game.Foundation.App;
using Game.Foundation.Resources;
using Game.Progression.MainScreen;
using Support;

namespace Game.Tests.Scenes;

public class MainPanelsTests
{
    private const string HardButton = "MainUI/HardModeButton";
    private const string Back = "HardUI/MainModeButton";

    /// <summary>
    /// The two cases sit on either side of the limit: a best stage equal to TUTORIAL7_STAGE opens
    /// the feature, one less keeps it locked.
    /// </summary>
    [Theory]
    [InlineData(MSceneManager.TUTORIAL7_STAGE, false)]
    [InlineData(MSceneManager.TUTORIAL7_STAGE - 1, true)]
    public void A_feature_opens_at_its_release_level_and_its_lock_tells_the_level_needed(int best, bool locked)
    {
        using var game = new GameHarness(GameHarness.StoreWith(bestStage: best));
        Assert.Equal(locked, game.Shown(HardButton + "/LockOverlay"));
        Assert.Equal(locked, game.Shown("MainUI/Menu/ChallengeMenuButton/LockOverlay"));
        Assert.False(game.Shown("MainUI/Menu/TownMenuButton/LockOverlay")); // 20 and above

        game.Click(HardButton);
        var notice = NoticeManager.GetInstance!;
        // The same click serves both cases: a locked button raises the notice, an open one must
        // not.
        Assert.Equal(locked, notice.popup!.ActiveInHierarchy);
        if (locked)
        {
            Assert.StartsWith(MainUIManager.LOCKED_NOTICE, notice.notice!.Text, StringComparison.Ordinal);
            Assert.Equal("30" + UIStringData.GetString(22), notice.iconText!.Text);
            Assert.True(notice.iconObj!.ActiveInHierarchy);
        }
    }

    [Fact]
    public void Panels_slide_in_from_their_side_the_backdrop_follows_and_the_shared_panel_moves_along()
    {
        using var game = new GameHarness(GameHarness.StoreWith(bestStage: 40));
        var main = MainUIManager.GetInstance!;
        var backdrop = GameModeUI.GetInstance!.g_BackGround!;
        var normalBackdrop = backdrop.Sprite;

        // The button sits inside the shared panel, so its canvas position shows where that panel
        // ends up, whichever parent holds it.
        var itemButton = main.g_itemPannel!.Node.Find("ItemMenuButton")!.GetComponent<Platform.UI.RectTransform>()!;
        var atStart = itemButton.CanvasRect;

        game.Click(HardButton);
        // Read before any further stepping, while the panel is still near the right edge of the
        // 1280 wide canvas.
        Assert.InRange(main.g_Hard_UI!.AnchoredPosition.X, 1000f, 1280f); // enters from the right
        // The shared panel is moved under the hard panel, not copied, so it has to be handed back
        // on return.
        Assert.Equal(main.g_Hard_UI.Node, main.g_FriendandItemPanel!.Node.Parent);
        game.StepSeconds(1);
        var inHard = itemButton.CanvasRect;
        // The last argument rounds both sides to one decimal. Canvas Y grows downward, so the
        // minus 20 on the next line means up.
        Assert.Equal(atStart.X + 20f, inHard.X, 1); // the hard panel's place: a little right and up
        Assert.Equal(atStart.Y - 20f, inHard.Y, 1);
        Assert.True(inHard.X + inHard.Width <= 1280f, "the item button leaves the screen in the hard panel");
        main.ChangeUI(main.g_Main_UI!);
        game.StepSeconds(1);
        Assert.Equal(atStart, itemButton.CanvasRect); // back where the main screen had it
        game.Click(HardButton);
        main.ChangeUI(main.g_Main_UI!); // asked mid-slide: the running slide lands first
        // The interrupted slide has been completed, so the index is already 1 for the hard panel;
        // it becomes 0 only once the slide back has run.
        Assert.Equal(1, main._currentIndex);
        Assert.Equal(-1280f, main.g_Main_UI!.AnchoredPosition.X, 0); // back from the left
        game.StepSeconds(1);
        Assert.Equal(0, main._currentIndex);
        Assert.Same(normalBackdrop, backdrop.Sprite);
        Assert.False(main.g_Hard_UI.Node.ActiveSelf);

        game.Click(HardButton);
        game.StepSeconds(1);
        Assert.NotSame(normalBackdrop, backdrop.Sprite);
        Assert.False(game.Shown("MainUI/StageButtons"));
        main.ChangeUI(main.g_Hard_UI); // the panel shown: nothing moves
        Assert.Equal(Vector2.Zero, main.g_Hard_UI.AnchoredPosition);
        Assert.True(game.Shown(Back));
    }

    [Fact]
    public void A_challenge_from_the_hard_panel_comes_back_to_it_and_the_stage_texts_come_from_the_player_state()
    {
        using var game = new GameHarness(GameHarness.StoreWith(bestStage: 40));
        // With a best stage of 40 the start button offers 41, the next stage, and the training
        // button 36, four below the best.
        Assert.Equal("<41" + UIStringData.GetString(22) + ">", game.Get<Platform.UI.UIText>("MainUI/StageButtons/StartButton/Stage").Text);
        Assert.Equal("<36" + UIStringData.GetString(22) + ">", game.Get<Platform.UI.UIText>("MainUI/StageButtons/TrainingButton/Stage").Text);

        game.Click(HardButton);
        game.StepSeconds(1);
        game.Click("HardUI/HardTowerButton");
        // The path is taken from the button itself, so the click follows the first challenge entry
        // wherever its node lies.
        game.Click(ChallengeUIMaker.GetInstance!.uiObj[0]._enterBtn!.Node.Path);
        game.Step(10);
        Assert.True(game.InBattle);
        Assert.False(game.Shown(Back));
        Assert.False(game.Shown("Screens/ChallengeScreen")); // the tower does not cover the run
        game.Scenes.GoMain();
        // The return takes time, so the checks have to wait until the main screen is there again.
        game.WaitForMain();
        Assert.True(game.Shown(Back));
        Assert.False(game.Shown("MainUI/StageButtons"));
        Assert.False(game.Shown("Screens/ChallengeScreen"));
    }

    [Fact]
    public void The_hard_loadout_lives_on_the_hard_panel_and_the_item_screen_borrows_it_in_its_hard_modes()
    {
        using var game = new GameHarness(GameHarness.StoreWith(bestStage: 40));
        // Found through a text inside it and kept as a node. Its Path is read again after each
        // click, which shows one loadout changing parents, not two copies.
        var loadout = HardModeUI.GetInstance!.m_itemDescText!.Node.Parent!;
        Assert.Equal("HardUI/HardLoadoutHome/HardLoadout", loadout.Path);

        game.Click(HardButton);
        game.StepSeconds(1);
        game.Click("HardUI/HardLoadoutButton");
        Assert.Equal("Screens/ItemScreen/Panel/HardLoadout", loadout.Path);
        Assert.True(loadout.ActiveInHierarchy);
        game.Click("Screens/ItemScreen/Panel/Close");
        Assert.Equal("HardUI/HardLoadoutHome/HardLoadout", loadout.Path);
        Assert.True(loadout.ActiveInHierarchy);

        game.Click("HardUI/FriendAndItemPanel/ItemPanel/ItemMenuButton"); // still in the hard mode it was left in
        Assert.Equal("Screens/ItemScreen/Panel/HardLoadout", loadout.Path);
        // Choosing the normal tab sends the loadout home even though the item screen is still
        // open.
        game.Click("Screens/ItemScreen/Panel/ModeNormalTab");
        Assert.Equal("HardUI/HardLoadoutHome/HardLoadout", loadout.Path);
    }

    [Fact]
    public void A_win_that_raises_the_best_stage_opens_the_normal_ally_slot_of_that_stage_while_the_screen_is_shut()
    {
        // The normal slot thresholds are 0, 5, 10, 20: clearing stage 10 opens the third slot.
        using var game = new GameHarness(GameHarness.StoreWith(bestStage: 9));
        var normal = Game.Loadout.Friends.FriendManager.GetInstance!.normalUiParent!;
        // Slot index 2 needs stage 10 and the best is 9, so it must start locked for the win to
        // prove anything.
        Assert.True(normal.lockArray[2]);

        game.Enter();
        Assert.True(game.PlayToWin());
        Assert.False(normal.lockArray[2]);
        // The flag and the lock picture are separate, and both must change without the ally screen
        // being opened.
        Assert.False(normal._lockImage[2]!.ActiveSelf);
        // Index 3 needs stage 20, so a win at stage 10 must leave it locked.
        Assert.True(normal.lockArray[3]);
    }
}
