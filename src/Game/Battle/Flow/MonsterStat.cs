namespace Game.Battle.Flow;

/// <summary>
/// The level-0 stats of one monster kind and what each monster level adds. A value type: every
/// lookup hands out a copy, so a monster can change its own without touching the table.
/// </summary>
public struct MonsterStat
{
    public int _mType;
    public float _hp;
    public float _speed;
    public float _attack;
    public float _attackSpeed;

    /// <summary>Attack range: 0 is a melee monster, above 0 a ranged one.</summary>
    public float _distance;

    public float _hp_levelBonus;
    public float _speed_levelBonus;
    public float _attack_levelBonus;
    public bool IsBoss;
}
