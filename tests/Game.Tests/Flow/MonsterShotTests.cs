/*
 * Leaves one ranged monster alone in a lane and checks that its first hit costs the player exactly
 * its attack value.
 */
using Game.Battle.Monsters;
using Game.Battle.Player;
using Support;

namespace Game.Tests.Flow;

/// <summary>Ranged monsters on the real scenes: their bullets fly at the allies' attack point of their lane.</summary>
public sealed class MonsterShotTests : IDisposable
{
    private readonly GameHarness _game = new(GameHarness.StoreWith(bestStage: 5));

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_ranged_monster_hurts_the_player_by_its_attack_through_its_bullets()
    {
        _game.Enter();
        var ghosts = GhostManager.GetInstance!;
        ghosts.GeneratorArray = [];
        _game.KillAll();
        _game.Step(2);
        var pm = PlayerManager.GetInstance!;
        pm.SetMaxHp(1000);
        ghosts.TutoGener(2, 0, 3, -1f);
        // Single throws unless the lane holds exactly one monster, hence the emptied generators
        // and cleared field.
        var shooter = ghosts.lineActive![3].Single();

        // Stops at the first loss of hit points, so only that step's damage is compared.
        for (var i = 0; i < 60 * 12 && pm._playerHP == 1000; i++)
        {
            _game.Step();
        }

        Assert.Equal(1000 - shooter._mData._attack, pm._playerHP, 3);
        Assert.Equal(0, ghosts.MissedShots);
    }
}
