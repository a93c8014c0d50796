using Game.Battle.Monsters;
using Game.Battle.Player;
using Platform;
using Support;

namespace Game.Tests.Flow;

/// <summary>Boss fights on the real scenes, past their lessons: what a loss in the middle of one leaves.</summary>
public sealed class BossFightTests : IDisposable
{
    private const string Lose = GameHarness.ResultPopup + "/Frame/Lose";

    private GameHarness? _game;

    public void Dispose() => _game?.Dispose();

    // The boss of the given tenth stage, walked in with the field cleared before it.
    private GMonster Meet(int stage)
    {
        _game = new GameHarness(GameHarness.StoreWith(bestStage: stage - 1, gems: 100));
        _game.Enter();
        var boss = GhostManager.GetInstance!.bossMonster[((stage / 10) - 1) % 3]!;
        for (var i = 0; i < 400 && !boss.Node.ActiveSelf; i++)
        {
            _game.KillAll();
            _game.StepSeconds(0.25);
        }

        Assert.True(boss.Node.ActiveSelf);
        _game.StepSeconds(1);
        return boss;
    }

    // The hit that hurts each boss: the weak point, a head (as the head passes it on), the body.
    private static void Hurt(GMonster boss)
    {
        switch (boss)
        {
            case GBoss golem:
                golem.WeakHit(1f);
                break;
            case GBoss2 snake:
                snake.Damaged(1f);
                break;
            default:
                Messages.Send(boss.Node, BattleMessages.HIT, 1f);
                break;
        }
    }

    private static bool BarFollows(GMonster boss) =>
        GhostManager.GetInstance!.hpbars.Any(b => b.Node.ActiveSelf && ReferenceEquals(b.trs, boss.Transform));

    [Theory]
    [InlineData(10)]
    [InlineData(20)]
    [InlineData(30)]
    public void After_a_revive_the_boss_shows_its_hit_points_again_on_the_next_hit(int stage)
    {
        var boss = Meet(stage);
        Hurt(boss);
        Assert.True(BarFollows(boss));

        PlayerManager.GetInstance!.HpSend(-1e9f, false);
        _game!.Step(2);
        Assert.True(_game.Shown(Lose));
        _game.Click(Lose + "/ReviveButton");
        _game.Step(2);
        Assert.False(_game.Shown(Lose));
        Assert.False(BarFollows(boss));

        Hurt(boss);
        Assert.True(BarFollows(boss));
    }
}
