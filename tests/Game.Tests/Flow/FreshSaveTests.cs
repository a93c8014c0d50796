using Game.Battle.Flow;
using Game.Battle.Monsters;
using Game.Foundation.App;
using Game.Foundation.Time;
using Game.Foundation.Tutorial;
using Platform.Storage;
using Support;

namespace Game.Tests.Flow;

public sealed class FreshSaveTests
{
    private const string NextButton = GameHarness.ResultPopup + "/Frame/Win/Buttons/NextButton";

    // Regression: after the second win the gear lesson started without its screens, hid its press
    // layer while it waited for a press, and every later battle ran with game time held and no monsters.
    // The lessons are followed as a player would: the ally lessons after the first win, the gear lesson
    // and its draw after the second; once that is done a win runs straight into the next stage.
    [Fact]
    public void A_new_player_wins_five_battles_in_a_row_through_the_lessons_each_with_monsters()
    {
        using var game = new GameHarness(new MemoryPreferenceStore(PreferenceStoreOptions.ToLog()));
        var stat = Game.Foundation.Player.PlayerStat.GetInstance!;
        for (var win = 0; win < 5; win++)
        {
            GameFrameWork flow;
            if (game.Scenes.State == MSceneManager.FlowState.InBattle)
            {
                flow = game.Flow!;
                for (var i = 0; i < 600 && flow.Settled; i++)
                {
                    game.Step();
                }

                Assert.False(flow.Settled, $"stage {win + 1} did not follow the win before it");
            }
            else
            {
                game.PlayThroughTutorial();
                game.CloseAttendance();
                game.CloseScreens();
                Assert.True(game.Tutorial!._mState == TutorialManager.TutorialState.NONE, $"before battle {win + 1}: lesson {game.Tutorial._tutoNumber} left at step {game.Tutorial._currentIndex}");
                Assert.True(TimeManager.GetInstance!.objTime > 0f, $"before battle {win + 1} game time is held");
                flow = game.Enter();
            }

            var spawned = 0;
            for (var t = 0; t < 480 && !flow.Settled; t++)
            {
                game.PlayThroughTutorial(4);
                spawned = Math.Max(spawned, GhostManager.GetInstance?.lineActive?.Sum(l => l.Count) ?? 0);
                game.KillAll();
                game.StepSeconds(0.25);
            }

            Assert.True(flow.Settled, $"battle {win + 1} did not end (lesson {game.Tutorial!._tutoNumber} {game.Tutorial._mState} at step {game.Tutorial._currentIndex})");
            Assert.True(spawned > 0, $"battle {win + 1} had no monsters");
            Assert.Equal(win + 1, stat.g_BestStage);

            game.StepSeconds(GameFrameWork.CONTINUE_SECONDS + 0.5);
            if (game.Shown(NextButton))
            {
                game.Click(NextButton);
            }
            else if (game.Scenes.State != MSceneManager.FlowState.InBattle)
            {
                game.WaitForMain();
                Assert.Equal(MSceneManager.FlowState.Main, game.Scenes.State);
            }
        }

        Assert.All(Enumerable.Range(0, 5), i => Assert.True(game.Tutorial!.IsCompleteTuto(i), $"lesson {i} was never played"));
    }
}
