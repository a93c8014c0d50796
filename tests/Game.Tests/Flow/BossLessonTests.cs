using Game.Battle.Monsters;
using Game.Battle.Player;
using Game.Foundation.Tutorial;
using Game.Progression.Auto;
using Support;

namespace Game.Tests.Flow;

/// <summary>A boss's first meeting on the real scenes: stage 10's golem with its lesson (tutorial 8) not yet done.</summary>
public sealed class BossLessonTests : IDisposable
{
    private readonly GameHarness _game = new(GameHarness.StoreWith(bestStage: 9, tutorialsDone: 8));

    public void Dispose() => _game.Dispose();

    private GBoss Meet()
    {
        _game.Enter();
        var boss = (GBoss)GhostManager.GetInstance!.bossMonster[0]!;
        for (var i = 0; i < 400 && !boss.Node.ActiveSelf; i++)
        {
            _game.KillAll();
            _game.StepSeconds(0.25);
        }

        Assert.True(boss.Node.ActiveSelf);
        return boss;
    }

    private bool LessonRuns => _game.Tutorial!._mState != TutorialManager.TutorialState.NONE;

    [Fact]
    public void The_attack_button_is_locked_while_the_boss_walks_in_and_its_lesson_runs_when_it_arrives()
    {
        var boss = Meet();
        _game.Step(2);
        Assert.True(PlayerManager.GetInstance!.GetAttack());
        Assert.False(LessonRuns);

        // The walk-in is played from the auto bank, and the auto button says so; once free it reads off again.
        var state = AutoManager.GetInstance!._stateText!;
        var walkIn = state.Text;
        for (var i = 0; i < 60 * 20 && !boss.IsArrived; i++)
        {
            walkIn = state.Text;
            _game.Step();
        }

        Assert.NotEqual(AutoManager.OFF, walkIn);
        _game.Step(2);
        Assert.True(LessonRuns);
        Assert.False(PlayerManager.GetInstance.GetAttack());
        Assert.Equal(AutoManager.OFF, state.Text);
        _game.PressThroughTutorial();
        Assert.True(_game.Tutorial!.IsCompleteTuto(GBoss.TUTORIAL));

        // Bombs on the body do nothing; the stage is won by the weak point alone, with one boss kill.
        for (var i = 0; i < 60 * 60 && !_game.Flow!.Settled; i++)
        {
            if (boss._weakPoint!.Node.ActiveSelf)
            {
                Platform.Messages.Send(boss._weakPoint.Node, BattleMessages.HIT, 40f);
            }

            Platform.Messages.Send(boss.Node, BattleMessages.HIT, 40f);
            _game.Step();
        }

        Assert.True(_game.Flow!.Settled);
        Assert.Equal(1, _game.Flow.killBoss);
    }

    [Fact]
    public void A_boss_killed_on_its_way_in_frees_the_button_and_starts_no_lesson()
    {
        var boss = Meet();
        _game.Step(2);
        Assert.True(PlayerManager.GetInstance!.GetAttack());
        boss.WeakHit(1e9f);
        _game.Step(3);
        Assert.False(PlayerManager.GetInstance.GetAttack());
        Assert.False(LessonRuns);
        Assert.False(_game.Tutorial!.IsCompleteTuto(GBoss.TUTORIAL));
    }

    [Fact]
    public void Leaving_the_battle_mid_approach_ends_the_wait()
    {
        Meet();
        _game.Step(2);
        _game.Flow!.GoMain();
        _game.WaitForMain();
        Assert.False(LessonRuns);
        Assert.False(_game.Tutorial!.IsTarget);
    }
}
