namespace Game.Battle.Flow;

/// <summary>The bomb kinds; the three special ones use counted ammunition.</summary>
public enum AttackType
{
    NORMAL = 0,
    MULTI = 1,
    INFINITE = 2,
    FIRE = 3,
}
