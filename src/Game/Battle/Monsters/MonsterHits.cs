using Game.Battle.Hud;

namespace Game.Battle.Monsters;

/// <summary>The critical roll of a player's hit, shared by the monsters that take it their own way.</summary>
public static class MonsterHits
{
    /// <summary>
    /// Rolls a critical hit against <paramref name="chance"/>: the damage grows by the critical
    /// factor and the allies may join in; the number floats up at the monster either way.
    /// </summary>
    public static float Critical(GMonster monster, float damage, float chance)
    {
        ArgumentNullException.ThrowIfNull(monster);
        var player = GhostManager.GetInstance?.player;
        var at = monster.Transform.Position;
        if (player is not null && monster.Engine.Random.Value() < chance)
        {
            damage *= player.CriPow;
            player.TotalAttack(monster._currentEntity);
            HudTextManager.GetInstance?.CPush(HudNumbers.F0(damage), 1f, at);
        }
        else
        {
            HudTextManager.GetInstance?.Push(HudNumbers.F0(damage), 1f, at);
        }

        return damage;
    }

    /// <summary>The "0" a shielded or armoured body shows for a hit it ignores.</summary>
    public static void Zero(GMonster monster) => HudTextManager.GetInstance?.Push("0", 1f, monster.Transform.Position);
}
