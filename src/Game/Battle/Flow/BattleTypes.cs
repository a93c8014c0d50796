namespace Game.Battle.Flow;

/// <summary>The kind of battle: normal stages (and training) or challenge floors; also picks the equipment and ally slots.</summary>
public enum EGameMode
{
    NORMAL = 0,
    CHALLENGE = 1,
}

/// <summary>The bomb kinds; indexes the weapon bar and the ammunition counters.</summary>
public enum AttackType
{
    NORMAL = 0,
    MULTI = 1,
    INFINITE = 2,
    FIRE = 3,
}
