using Game.Battle.Monsters;
using Game.Foundation.App;
using Game.Foundation.Time;
using Game.Foundation.Tutorial;
using Platform.Storage;
using Support;

namespace Game.Tests.Flow;

public sealed class FreshSaveTests
{
    // Regression: after the second win the gear lesson started without its screens, hid its press
    // layer while it waited for a press, and every later battle ran with game time held and no monsters.
    [Fact]
    public void A_new_player_wins_five_battles_in_a_row_each_with_monsters_and_no_lesson_left_hanging()
    {
        using var game = new GameHarness(new MemoryPreferenceStore(PreferenceStoreOptions.ToLog()));

        // The battles alone: without the ally screens the ally lesson, and the lessons after it, wait
        // (the ally lessons are played through in AllyTutorialTests).
        game.Get("Screens/FriendScreen").Destroy();
        game.Get("MainUI/Menu/" + Game.Scenes.FriendScreen.MenuButtonName).Destroy();
        game.Step();
        for (var win = 0; win < 5; win++)
        {
            game.FollowTutorial();
            var flow = game.Enter();
            var spawned = 0;
            for (var t = 0; t < 480 && !flow.Settled; t++)
            {
                game.FollowTutorial(4);
                spawned = Math.Max(spawned, GhostManager.GetInstance?.lineActive?.Sum(l => l.Count) ?? 0);
                game.KillAll();
                game.StepSeconds(0.25);
            }

            Assert.True(flow.Settled, $"battle {win + 1} did not end");
            Assert.True(spawned > 0, $"battle {win + 1} had no monsters");
            Assert.Equal(win + 1, Game.Foundation.Player.PlayerStat.GetInstance!.g_BestStage);

            game.StepSeconds(Game.Battle.Flow.GameFrameWork.CONTINUE_SECONDS + 0.5);
            game.WaitForMain();
            Assert.Equal(MSceneManager.FlowState.Main, game.Scenes.State);
            game.FollowTutorial();
            Assert.Equal(TutorialManager.TutorialState.NONE, game.Tutorial!._mState);
            Assert.True(TimeManager.GetInstance!.objTime > 0f);
        }
    }
}
