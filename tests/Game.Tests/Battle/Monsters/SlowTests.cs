using Game.Battle.Monsters;
using Game.Foundation.Player;
using Platform;
using Support;

namespace Game.Tests.Battle.Monsters;

public sealed class SlowTests
{
    // Regression: the base slowing was 0 and monsters took it as their walking factor, so a bomb
    // hit froze a monster for 3 s.
    [Theory]
    [InlineData(0f, 0.6f)]
    [InlineData(0.2f, 0.4f)]
    [InlineData(0.9f, 0.2f)]
    public void A_hit_slows_a_monster_more_as_the_item_slow_grows_and_never_freezes_it(float itemSlow, float walk)
    {
        using var game = new GameHarness(GameHarness.StoreWith());
        PlayerStat.GetInstance!._equipHead._slow = itemSlow;
        game.Enter();
        var ghosts = GhostManager.GetInstance!;
        ghosts.TutoGener(0, 0, 1, 3f);
        var m = ghosts.monList[(ghosts.index - 1) % ghosts.monList.Count];
        Messages.Send(m.Node, BattleMessages.HIT, 1f);
        Assert.Equal(walk, m.hitSpeed, 3);

        var x = m.Transform.Position.X;
        game.StepSeconds(1);
        Assert.True(m.Transform.Position.X < x - 0.1f, "the slowed monster stood still");
    }
}
