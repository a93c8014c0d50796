namespace Game.Battle.Monsters;

/// <summary>A monster the summoner boss can call up as its minion.</summary>
public interface ISummon
{
    void Respone(int index, int level, int line);
}

/// <summary>A boss, set up by its own Init.</summary>
public interface IBoss
{
    void Init(int index, int monlevel, int line);
}

/// <summary>
/// What the monsters need of the player's battle numbers: the critical test, slowing, life steal
/// and the damage of a strike. The player manager provides it and hands it to the monster manager.
/// </summary>
public interface IPlayerCombat
{
    /// <summary>Chance of a critical hit, 0..1.</summary>
    float GetCriPercent();

    /// <summary>The player's own chance of a critical hit, without the allies' bonus.</summary>
    float OwnCriPercent { get; }

    /// <summary>Damage factor of a critical hit.</summary>
    float CriPow { get; }

    /// <summary>Walking-speed factor of a monster for 3 game seconds after a bomb hit.</summary>
    float Slow { get; }

    /// <summary>A critical hit by the bomb of throw <paramref name="entity"/>.</summary>
    void TotalAttack(int entity);

    /// <summary>Life steal for damage dealt by the player's weapons.</summary>
    void Restore(float damage);

    /// <summary>Changes the player's hit points (damage is negative).</summary>
    void HpSend(float amount, bool IsTwinkle);

    /// <summary>Chance, 0..1, that an ordinary monster's bullet flies back to its shooter.</summary>
    float Reflection { get; }

    /// <summary>Damage of the player's normal bomb (what a reflected bullet deals).</summary>
    double NormalDamage { get; }
}
