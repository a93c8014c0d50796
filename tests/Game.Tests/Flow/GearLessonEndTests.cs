using Game.Foundation.App;
using Support;

namespace Game.Tests.Flow;

public sealed class GearLessonEndTests
{
    private const string AttendClose = "Screens/AttendScreen/Panel/Close";

    // The gear lesson ends on the item screen over the shop and opens the day's attendance: the
    // attendance must come up over both, not behind them.
    [Fact]
    public void The_attendance_the_gear_lesson_opens_is_the_top_screen()
    {
        using var game = new GameHarness(GameHarness.StoreWith(bestStage: 1, tutorialsDone: 4));
        game.Enter();
        Assert.True(game.PlayToWin());
        game.StepSeconds(Game.Battle.Flow.GameFrameWork.CONTINUE_SECONDS + 0.5);
        game.WaitForMain();
        Assert.Equal(MSceneManager.FlowState.Main, game.Scenes.State);
        Assert.Equal(4, game.Tutorial!._tutoNumber);
        game.PlayThroughTutorial();
        Assert.True(game.Tutorial.IsCompleteTuto(4));
        if (game.Shown("UI/Notice/Popup"))
        {
            game.Click("UI/Notice/Popup/Frame/OK");
        }

        Assert.True(game.Shown(AttendClose));
        var r = game.Get<Platform.UI.RectTransform>(AttendClose).CanvasRect;
        var top = game.Engine.UI.Raycast(new System.Numerics.Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f)));
        Assert.Equal(AttendClose, top?.Node.Path);
        game.Click(AttendClose);
        Assert.False(game.Shown(AttendClose));
    }
}
