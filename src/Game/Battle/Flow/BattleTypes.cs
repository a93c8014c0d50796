namespace Game.Battle.Flow;

/// <summary>The bomb kinds; indexes the weapon bar and the ammunition counters.</summary>
public enum AttackType
{
    NORMAL = 0,
    MULTI = 1,
    INFINITE = 2,
    FIRE = 3,
}
