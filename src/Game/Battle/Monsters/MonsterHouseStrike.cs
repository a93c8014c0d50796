/*
 * Runs one attack as a chain of rotation tweens, where each completion callback starts the next:
 * Begin, Tilted, Strike, End. Tilted and Strike stop the chain if the monster's node has been
 * hidden meanwhile, so a monster hidden before the strike deals no damage.
 */
namespace Game.Battle.Monsters;

/// <summary>The house attack: a tilt back, a strike forward that hurts the player and leaves the lane, then gone.</summary>
public sealed class MonsterHouseStrike
{
    private readonly GMonster _m;
    /// <summary>
    /// Created once in the constructor, so repeated attacks reuse the same delegates instead of
    /// allocating new ones.
    /// </summary>
    private readonly Action _tilt;
    private readonly Action _strike;
    private readonly Action _end;

    public MonsterHouseStrike(GMonster monster)
    {
        _m = monster;
        _tilt = Tilted;
        _strike = Strike;
        _end = End;
    }

    public void Begin()
    {
        _m.IsAttack = true;
        _m.SetTween(_m.Rotation(-30f, GMonster.TILT_TIME).OnComplete(_tilt));
    }

    private void Tilted()
    {
        if (_m.Node.ActiveInHierarchy)
        {
            _m.Rotation(40f, GMonster.TILT_TIME).OnComplete(_strike);
        }
    }

    private void Strike()
    {
        if (!_m.Node.ActiveInHierarchy)
        {
            return;
        }

        // The strike lands at the lane's ally attack point.
        if (Loadout.Friends.FriendManager.GetInstance?.AttackPointOf(_m._gLine) is { } point)
        {
            GMonster.PlayEffectAt(Effects.EffectManager.MONSTER_ATK_KEY, point.Position, 2f);
            Hud.HudTextManager.GetInstance?.PlayerPush(Hud.HudNumbers.F0(_m._mData._attack), 1f, point.Position);
        }

        var ghosts = GhostManager.GetInstance;
        _m.PlaySfx("attacked");
        // HpSend takes a signed change, so an attack of 5 is sent as -5; it is sent even when no
        // attack point was found.
        ghosts?.player?.HpSend(-_m._mData._attack, true);
        if (!_m.IsSummonMonster)
        {
            ghosts?.Remove(_m, _m._gLine);
        }

        _m.Rotation(0f, GMonster.TILT_TIME).OnComplete(_end);
    }

    private void End()
    {
        _m.Node.SetActive(false);
        _m.HpBarOff();
    }
}
