/*
 * Runs the whole game inside GameHarness and checks the path from main screen to battle and back,
 * the lessons that hook into that path, and the main screen's back key, click sounds and
 * background. Each test builds its own harness over a prepared store, acts through clicks, keys or
 * scene calls, then steps frames before it reads the result. The stepping matters: an entry passes
 * through Loading before InBattle, and a return keeps the battle scene until WaitForMain has run.
 * Managers are reached through static GetInstance properties, so a test may read them only once
 * its harness exists.
 */
using Game.Battle.Flow;
using Game.Battle.Modes;
using Game.Foundation.App;
using Game.Foundation.Persistence;
using Game.Foundation.Time;
using Game.Foundation.Tutorial;
using Game.Foundation.Widgets;
using Game.Scenes;
using Platform;
using Platform.Backend;
using Support;

namespace Game.Tests.Flow;

/// <summary>Entering and leaving battles, and the main screen's own controls.</summary>
public sealed class SceneFlowTests
{
    // Regression: only the exit panel registered with the back key, so on the upgrades and missions
    // screens it asked to quit instead of closing the screen.
    [Theory]
    [InlineData("MainUI/Menu/UpgradeMenuButton", "Screens/UpgradeScreen")]
    [InlineData("MainUI/Menu/AchieveMenuButton", "Screens/AchieveScreen")]
    public void The_back_key_closes_an_open_screen_before_it_asks_to_quit(string button, string screen)
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        game.Click(button);
        Assert.True(game.Shown(screen));

        // One press must do one thing: the screen closes and the quit panel stays hidden, so
        // closing a screen cannot also bring up the question.
        game.Key(Key.Escape);
        Assert.False(game.Shown(screen));
        Assert.False(game.Shown("ExitUI/ExitPanel"));

        game.Key(Key.Escape);
        Assert.True(game.Shown("ExitUI/ExitPanel"));
    }

    [Fact]
    public void Entering_and_leaving_save_on_both_sides_play_the_music_and_show_the_main_screen_again()
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        var saves = 0;
        // Subscribed after the harness has started, so saves made during start-up are not counted.
        // Entry brings the count to 1 and the return to 2.
        SaveManager.GetInstance!.saveFunc += () => saves++;
        var music = game.Game.Host.Backend.HeadlessAudio.Music;

        game.Scenes.CurrentLoad();
        Assert.Equal(1, saves);
        Assert.Equal(MSceneManager.FlowState.Loading, game.Scenes.State);
        Assert.False(game.Shown("MainUI"));
        Assert.False(game.Get<SpriteRenderer>("Background").IsActiveAndEnabled); // the battle's own covers the screen
        game.Step(2);
        Assert.Equal(MSceneManager.FlowState.InBattle, game.Scenes.State);
        Assert.Equal("Normal", music.Clip?.Name);

        game.Flow!.GoMain();

        // The music changes before the battle scene has gone.
        Assert.Equal("Main", music.Clip?.Name);
        // GoMain only begins the return. The battle stays loaded until later frames, which is why
        // the main screen is checked after WaitForMain and not here.
        Assert.True(game.InBattle);
        game.WaitForMain();
        Assert.Equal(2, saves);
        Assert.True(game.Shown("MainUI"));
        Assert.True(game.Get<SpriteRenderer>("Background").IsActiveAndEnabled);
        // Leaving must hand back normal time, neither scaled nor paused, or the main screen and
        // the next battle would inherit it.
        Assert.Equal(1f, game.Engine.Time.Scale);
        Assert.False(TimeManager.GetInstance!.IsPause);

        // A second entry shows that the return left the flow able to start again, and that the
        // music follows the mode: Challenge here, Normal above.
        game.Scenes.ChallengeLoad(0);
        game.Step(2);
        Assert.Equal("Challenge", music.Clip?.Name);
    }

    [Fact]
    public void An_entry_while_a_battle_loads_or_runs_and_a_second_return_are_ignored()
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        game.Scenes.CurrentLoad();
        // These two calls arrive while the first load is still under way. If either got through,
        // there would be a second battle scene or a mode other than NORMAL.
        game.Scenes.CurrentLoad();
        game.Scenes.ChallengeLoad(0);
        game.Step(2);
        Assert.Single(game.Engine.Scenes.Loaded, s => s.Name == MSceneManager.BATTLE_SCENE);
        Assert.Equal(EGameMode.NORMAL, game.Flow!.g_CurrentMODE);
        // This request comes with the battle already running, so IsTrain must stay false on the
        // current flow.
        game.Scenes.PreviousLoad();
        game.Step();
        Assert.False(game.Flow!.IsTrain);

        var saves = 0;
        SaveManager.GetInstance!.saveFunc += () => saves++;
        // Both calls fall within the same frame, before the scene can unload. One save in total
        // shows that the second did nothing.
        game.Scenes.GoMain();
        game.Scenes.GoMain();
        game.WaitForMain();
        Assert.Equal(1, saves);
        Assert.Equal(MSceneManager.FlowState.Main, game.Scenes.State);
    }

    [Fact]
    public void Battle_objects_get_no_game_time_once_the_return_has_begun()
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        var flow = game.Enter();
        game.StepSeconds(1);
        // The probe sits on the battle's own node, so it runs and goes away with the battle scene.
        var probe = flow.Node.AddComponent<GameTimeProbe>();
        game.Step(2);
        // Shows that the probe reads moving time before the return. Without this, the zero
        // expected later could come from a clock that never ran.
        Assert.True(probe.Last > 0f);

        flow.GoMain();
        Assert.Equal(0f, TimeManager.GetManageTime());

        // The frame in which the scene unloads: its objects still run, on no game time.
        game.Step();
        // Exactly 0 means the probe ran in this frame and read a stopped clock; had it not run,
        // Last would still hold the earlier positive value.
        Assert.Equal(0f, probe.Last);
    }

    [Fact]
    public void The_ally_lesson_waits_for_the_ally_screen_and_the_next_battle_runs_with_monsters()
    {
        // With two tutorials done, the next is number 2, since numbering starts at 0. Its key in
        // the store ends in one more than its number, so tutorial 2 is saved under "3".
        using var game = new GameHarness(GameHarness.StoreWith(tutorialsDone: 2));

        // A build without the ally screens yet: their controls are gone.
        game.Get("Screens/FriendScreen").Destroy();
        game.Get("MainUI/Menu/AllyMenuButton").Destroy();
        game.Step();
        game.Enter();
        Assert.True(game.PlayToWin());
        game.Flow!.GoMain();
        game.WaitForMain();
        var tuto = TutorialManager.GetInstance!;
        Assert.Equal(TutorialManager.TutorialState.NONE, tuto._mState);
        Assert.False(tuto.IsCompleteTuto(2));
        Assert.False(game.Store.GetBool(TutorialManager.COMPLETE_KEY + "3", false));

        var flow = game.Enter();
        game.StepSeconds(6);
        // A lesson that cannot run must not hold up the game: monsters appear and object time
        // moves, as in any stage.
        Assert.True(flow.makeMonster > 0);
        Assert.True(TimeManager.GetInstance!.objTime > 0f);

        // Once the screens of its targets exist, the same return runs it.
        flow.GoMain();
        game.WaitForMain();
        // Bare nodes with the three target names are enough for the lesson. They hang directly
        // under MainUI, not under Menu where the removed button was.
        var menu = game.Get("MainUI");
        foreach (var name in new[] { "AllyMenuButton", "TutorialAllyEquipButton", "AllyScreenCloseButton" })
        {
            menu.CreateChild(name).AddComponent<Platform.UI.RectTransform>();
        }

        // The battle is left without a win, so it is the return itself that starts the waiting
        // lesson.
        game.Enter().GoMain();
        game.WaitForMain();
        Assert.Equal(2, tuto._tutoNumber);
        Assert.True(tuto.WaitsForPress);
    }

    [Fact]
    public void The_first_fight_is_the_tutorial_battle_and_its_kill_starts_the_stage()
    {
        using var game = new GameHarness(GameHarness.StoreWith(tutorialsDone: 1));
        var flow = game.Enter();
        Assert.Equal(1, TutorialManager.GetInstance!._tutoNumber);
        // Exactly one monster marks the tutorial fight. Its death must finish the lesson and let
        // the count grow past 1 in the same battle, without settling it as won or lost.
        Assert.Equal(1, flow.makeMonster);
        Assert.False(flow.Settled);

        game.KillAll();
        game.Step(2);
        Assert.True(TutorialManager.GetInstance.IsCompleteTuto(1));
        Assert.True(game.Store.GetBool(TutorialManager.COMPLETE_KEY + "2", false));
        Assert.True(flow.makeMonster > 1);
        Assert.False(flow.Settled);
    }

    [Fact]
    public void The_weapon_lesson_at_the_fifth_stage_runs_its_three_lessons_then_the_stage()
    {
        using var game = new GameHarness(GameHarness.StoreWith(bestStage: 4, tutorialsDone: 5));
        var flow = game.Enter();
        var tuto = TutorialManager.GetInstance!;
        var ui = tuto._tutorialUI!;
        Assert.Equal(5, tuto._tutoNumber);
        Assert.Equal(999, Game.Battle.Player.PlayerManager.GetInstance!._multiBullet);
        Assert.True(Game.Battle.Monsters.GhostManager.GetInstance!.IsTutorial);

        var lessons = 0;
        // Each pass either answers a waiting arrow and kills the monsters it brings, or presses
        // one line onward. The limit of 200 turns a stuck lesson into a failed assertion instead
        // of an endless loop.
        for (var i = 0; i < 200 && !tuto.IsCompleteTuto(5); i++)
        {
            if (ui.ArrowPending)
            {
                ui.ArrowInvoke();
                lessons++;
                game.Step();
                // Monsters must be out before KillAll, otherwise the kill would find nothing and
                // the lesson could not move on.
                Assert.True(flow.makeMonster > 0);
                game.KillAll();
            }
            else
            {
                game.PressThroughTutorial(1);
            }

            game.Step();
        }

        Assert.Equal(3, lessons);
        Assert.True(tuto.IsCompleteTuto(5));
        Assert.False(Game.Battle.Monsters.GhostManager.GetInstance.IsTutorial);
        // Completion is recorded before the closing lines have been read. They must be pressed
        // through before the state returns to NONE and the stage takes over.
        game.PressThroughTutorial();
        game.Step(2);
        Assert.Equal(TutorialManager.TutorialState.NONE, tuto._mState);
        // Stages count from 0 here, so 4 is the fifth stage.
        Assert.Equal(4, flow.g_currentStage);
        Assert.Equal(1f, Game.Battle.Monsters.GhostManager.GetInstance.monsterTotalSpeed);
        Assert.False(flow.Settled);
    }

    // Regression: a press beside the weapon lesson's arrow ran its lines on ahead of its monsters,
    // so the last kills ended the tutorial early: its lines played again over the stage, which started twice.
    [Fact]
    public void The_weapon_lesson_waits_for_its_arrow_and_ends_once()
    {
        using var game = new GameHarness(GameHarness.StoreWith(bestStage: 4, tutorialsDone: 5));
        var flow = game.Enter();
        var tuto = TutorialManager.GetInstance!;
        var ui = tuto._tutorialUI!;
        var lessons = 0;
        for (var i = 0; i < 200 && !tuto.IsCompleteTuto(5); i++)
        {
            // The arrow must also be visible, because this test clicks it on screen where the one
            // above invokes it directly.
            if (ui.ArrowPending && game.Shown("TutorialOverlay/Arrow/Image"))
            {
                var index = tuto._currentIndex;
                // Up to three presses beside the arrow, for as long as the press area is shown.
                // None may move the line index while the arrow waits.
                for (var p = 0; p < 3 && game.Shown(GameHarness.TutorialPress); p++)
                {
                    game.Click(GameHarness.TutorialPress);
                }

                Assert.Equal(index, tuto._currentIndex);
                game.Click("TutorialOverlay/Arrow/Image");
                lessons++;
                Assert.True(flow.makeMonster > 0);
                game.KillAll();
            }
            else
            {
                game.PressThroughTutorial(1);
            }

            game.Step();
        }

        Assert.Equal(3, lessons);
        // Leaves time for a second ending to show itself: replayed lines would move the state from
        // NONE or the index from 0.
        game.StepSeconds(3);
        Assert.Equal((TutorialManager.TutorialState.NONE, 0), (tuto._mState, tuto._currentIndex));
        Assert.Equal(4, flow.g_currentStage);
        Assert.False(flow.Settled);
    }

    [Fact]
    public void The_back_key_closes_every_open_panel_then_asks_to_quit_and_quitting_saves()
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        var modeUi = GameModeUI.GetInstance!;
        var canvas = game.Get("Screens");
        var first = Panel(canvas, "First");
        var second = Panel(canvas, "Second");
        // The panels join openedObjList through their ExitMethod during this frame, in the order
        // they were made.
        game.Step();
        Assert.Equal([first, second], modeUi.openedObjList);

        game.Key(Key.Escape);
        Assert.False(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
        Assert.Empty(modeUi.openedObjList);
        // The press that empties the list must not open the exit panel; only a press that finds
        // the list empty does.
        Assert.False(modeUi.exitPanel!.ActiveSelf);

        game.Key(Key.Escape);
        Assert.True(modeUi.exitPanel.ActiveInHierarchy);

        var saves = 0;
        SaveManager.GetInstance!.saveFunc += () => saves++;
        game.Click("ExitUI/ExitPanel/Frame/QuitButton");
        Assert.Equal(1, saves);
        Assert.True(game.Engine.QuitRequested);
    }

    [Fact]
    public void The_back_key_belongs_to_the_battle_while_one_is_loaded()
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        game.Enter();
        game.Key(Key.Escape);
        // During a battle the same key pauses the game, and the main screen's exit panel stays
        // closed.
        Assert.False(GameModeUI.GetInstance!.exitPanel!.ActiveSelf);
        Assert.True(TimeManager.GetInstance!.IsPause);
    }

    [Theory]
    [InlineData(GameModeUI.CLOSE_TAG, "esc")]
    [InlineData(GameModeUI.LEVEL_UP_TAG, "levelUp")]
    [InlineData("", "button")]
    public void A_touch_released_over_a_control_plays_the_sound_of_its_tag(string tag, string sound)
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        var button = UiKit.Button(game.Get("Screens"), "Probe", UiKit.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200f, 100f), "green", "");
        button.Node.Tag = tag;
        // Drops the listeners the button was built with, so the sound can only come from the
        // handling of its tag.
        button.SceneListeners.Clear();
        game.Step();
        var voices = game.Game.Host.Backend.HeadlessAudio;
        // Recording starts just before the click, which keeps earlier sounds out of the list.
        voices.Record = true;
        game.Click("Screens/Probe");
        Assert.Contains(voices.Played, p => p.Clip.Name == sound);
    }

    [Fact]
    public void The_background_follows_the_battle_mode_and_falls_back_to_the_first_sprite()
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        var modeUi = GameModeUI.GetInstance!;
        var sprites = modeUi.g_SpriteArray_BackGrounds;
        game.Scenes.ChallengeLoad(0);
        game.Step(2);
        Assert.Same(sprites[1], modeUi.g_BackGround!.Sprite);

        // The mode is still challenge, which wants index 1. With one sprite left that index is out
        // of range, so index 0 must be used.
        modeUi.g_SpriteArray_BackGrounds = [sprites[0]];
        modeUi.BackGround();
        Assert.Same(sprites[0], modeUi.g_BackGround.Sprite);
    }

    private static Node Panel(Node canvas, string name)
    {
        var node = UiKit.Rect(canvas, name, UiKit.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(10f, 10f));
        node.AddComponent<ExitMethod>();
        return node;
    }

    private sealed class GameTimeProbe : Component
    {
        /// <summary>
        /// Starts at -1, so a probe that has not yet run cannot pass the check for time above 0.
        /// </summary>
        public float Last = -1f;

        protected override void OnFrame() => Last = TimeManager.GetManageTime();
    }
}
