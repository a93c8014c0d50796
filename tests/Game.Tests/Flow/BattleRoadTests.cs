using Game.Foundation.App;
using Game.Foundation.Player;
using Support;

namespace Game.Tests.Flow;

/// <summary>The road of a battle on the real scenes: the start button, the tutorial fight, the stage, the popup and back.</summary>
public sealed class BattleRoadTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Start_button_plays_the_first_fight_then_stage_one_to_a_paid_win()
    {
        _game.PressThroughTutorial();
        Assert.True(_game.Tutorial!.IsCompleteTuto(0));

        _game.Click(GameHarness.StartButton);
        _game.Step(2);
        Assert.True(_game.InBattle);
        var flow = _game.Flow!;
        Assert.Equal(MSceneManager.FlowState.InBattle, _game.Scenes.State);
        Assert.False(_game.Shown("MainUI"));

        // The first fight: one monster; its death completes tutorial 1 and starts the stage for real.
        Assert.Equal(1, flow.makeMonster);
        _game.KillAll();
        _game.Step(2);
        Assert.True(_game.Tutorial.IsCompleteTuto(1));
        _game.PressThroughTutorial();

        Assert.True(_game.PlayToWin());
        var stat = PlayerStat.GetInstance!;
        Assert.Equal(1, stat.g_BestStage);
        Assert.Equal(PlayerStat.DEFAULT_GEM + 1, stat.Gem);
        Assert.True(_game.Shown(GameHarness.ResultPopup));
    }
}
