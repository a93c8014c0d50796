using Game.Battle.Hud;

namespace Game.Battle.Monsters;

/// <summary>
/// Hit points and what shows them: the floating damage number, the HP bar taken from the monster
/// manager on the first hit that does not kill, and the bar-clear event the holder listens to.
/// </summary>
public sealed class MonsterHealth
{
    private readonly GMonster _m;
    private readonly Action _hpBarOff;
    private bool _inBarEvent;

    public MonsterHealth(GMonster monster)
    {
        _m = monster;
        _hpBarOff = monster.HpBarOff;
    }

    /// <summary>Shows the damage, takes it off and either kills the monster or shows the bar; true while it lives.</summary>
    public bool Take(float damage, bool critical)
    {
        var hud = HudTextManager.GetInstance;
        if (critical)
        {
            hud?.CPush(HudNumbers.F0(damage), 1f, _m.Transform.Position);
        }
        else
        {
            hud?.Push(HudNumbers.F0(damage), 1f, _m.Transform.Position);
        }

        _m._remainHp -= damage;
        if (_m._remainHp <= 0f)
        {
            _m._remainHp = 0f;
            _m.Die();
            return false;
        }

        ShowBar();
        return true;
    }

    /// <summary>Takes a bar when the monster holds none (none is taken from an exhausted pool) and shows the ratio left.</summary>
    public void ShowBar()
    {
        if (_m.IsDie)
        {
            return;
        }

        var ghosts = GhostManager.GetInstance;
        if (_m._hpBar is null && ghosts?.GetHpBar() is { } bar)
        {
            _m._hpBar = bar;
            if (!_inBarEvent)
            {
                ghosts.hpBarOffListeners.Add(_hpBarOff);
                _inBarEvent = true;
            }

            bar.ImageOn(_m.Transform, _m._hud_Offset);
        }

        _m._hpBar?.SetAmount(_m._maxHp <= 0f ? 0f : _m._remainHp / _m._maxHp);
    }

    /// <summary>Hides a bar that still follows this monster and forgets it.</summary>
    public void DropBar()
    {
        if (_m._hpBar is { } bar && ReferenceEquals(bar.trs, _m.Transform))
        {
            bar.Node.SetActive(false);
        }

        _m._hpBar = null;
        if (_inBarEvent && GhostManager.GetInstance is { } gm)
        {
            gm.hpBarOffListeners.Remove(_hpBarOff);
        }

        _inBarEvent = false;
    }
}
