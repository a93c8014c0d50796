namespace Game.Battle.Monsters;

/// <summary>The shot timer of a standing ranged monster: game seconds counted towards the next shot.</summary>
public sealed class MonsterShooter
{
    private readonly GMonster _m;

    public MonsterShooter(GMonster monster) => _m = monster;

    /// <summary>True when a shot is due (the count starts again); otherwise counts the step unless a lesson holds the lanes.</summary>
    public bool Due(float step, bool tutorial)
    {
        if (_m._attack_Inteval > _m._mData._attackSpeed)
        {
            _m._attack_Inteval = 0f;
            return true;
        }

        if (!tutorial)
        {
            _m._attack_Inteval += step;
        }

        return false;
    }
}
