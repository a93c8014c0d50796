/*
 * Plays the tutorial that hands out item 2 and checks that its result outlives a restart. The test
 * runs two games in turn on one store: PlayTutorial drives the first to the end of the tutorial,
 * and the second only loads and is compared.
 */
using Game.Foundation.Player;
using Game.Foundation.Tutorial;
using Game.Loadout.Gacha;
using Game.Loadout.Items;
using Support;
using static Game.Tests.Loadout.ItemTestKit;

namespace Game.Tests.Loadout;

public class ItemTutorialTests
{
    private const string Tap = "GachaCanvas/GachaResult/ResultPanel/TapArea";
    private const string Close = "GachaCanvas/GachaResult/ResultPanel/ResultCloseButton";

    // Plays whatever the running tutorial asks: its lines, its targets, and the reveal it opens.
    private static void PlayTutorial(GameHarness game, int maxSteps = 60)
    {
        var tuto = game.Tutorial!;
        for (var i = 0; i < maxSteps && tuto._mState != TutorialManager.TutorialState.NONE; i++)
        {
            // In these two states the tutorial waits for a press on its own lines, so no target is
            // looked up.
            if (tuto._mState is TutorialManager.TutorialState.PROCESS or TutorialManager.TutorialState.NEXT)
            {
                game.PressThroughTutorial(1);
                continue;
            }

            var target = tuto._currentUI?.Node ?? tuto._currentObj;
            var settled = Result._currentState is ItemGotchaResult.BoxState.FINISH or ItemGotchaResult.BoxState.BONUS;
            // A target named by the tutorial wins. With none, the reveal is what is waiting: tap
            // it until it settles, then close it.
            game.Click(target?.Path ?? (settled ? Close : Tap));
            game.StepSeconds(1.5);
        }
    }

    [Fact]
    public void The_item_tutorial_gives_item_2_through_the_gold_box_and_wears_it_and_all_of_it_survives_a_restart()
    {
        var store = GameHarness.StoreWith(bestStage: 1, tutorialsDone: 4);
        // The block disposes the first game before the second starts, so what the second knows can
        // come only from the store.
        using (var game = new GameHarness(store))
        {
            game.Enter();
            game.Scenes.GoMain();
            game.WaitForMain();
            Assert.Equal(4, game.Tutorial!._tutoNumber); // due on the return to the main screen
            var gold = PlayerStat.GetInstance!.Gold;

            PlayTutorial(game);

            Assert.True(game.Tutorial.IsCompleteTuto(4));
            Assert.True(Items.GetItem(2).IsHave);
            Assert.Equal(2, PlayerStat.GetInstance._equipHead._index);
            Assert.Equal(gold, PlayerStat.GetInstance.Gold); // the gift costs nothing
            // The fallback differs from the expected text, so a missing key fails too: the pending
            // draw has to be written back as finished.
            Assert.Equal("", game.Store.GetString(ItemManager.PENDING_DRAW_KEY, "x"));
            game.Step();
        }

        using var again = new GameHarness(store);
        Assert.True(again.Tutorial!.IsCompleteTuto(4));
        Assert.True(Items.GetItem(2).IsHave);
        Assert.Equal(2, PlayerStat.GetInstance!._equipHead._index);
    }
}
