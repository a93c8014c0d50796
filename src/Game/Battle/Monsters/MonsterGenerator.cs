using Game.Battle.Flow;

namespace Game.Battle.Monsters;

/// <summary>The timer of one wave: decides when its next spawn is due and asks the monster manager for it.</summary>
public sealed class MonsterGenerator
{
    public LevelData.Wave _mData;

    /// <summary>Game seconds since the last completed spawn (since creation before the first).</summary>
    public float interval;

    /// <summary>The first delay has passed.</summary>
    public bool IsDelay;

    /// <summary>Spawns completed so far.</summary>
    public int _waveIndex;

    /// <summary>Set by the spawn routine when the spawn it was asked for took place.</summary>
    public bool IsComplete;

    public MonsterGenerator(LevelData.Wave data)
    {
        _mData = data;
    }

    /// <summary>The wave has made all its spawns.</summary>
    public bool IsSpent => _waveIndex >= _mData.Monster_Make_Wave;

    /// <summary>Counts <paramref name="time"/> game seconds; true when a spawn is due.</summary>
    public bool CanMake(float time)
    {
        interval += time;
        if (IsDelay)
        {
            return interval >= _mData.Monster_Make_Period;
        }

        if (interval >= _mData.Monster_First_Delay)
        {
            IsDelay = true;
            return true;
        }

        return false;
    }

    /// <summary>Asks for the wave's next spawn; a spawn that could not take place is tried again later.</summary>
    public void Make(GhostManager ghosts)
    {
        if (IsSpent)
        {
            return;
        }

        var kind = _mData.Monster_Index;
        var level = _mData.Monster_Level;
        var isBoss = MonsterData.GetInstance is { } data && kind >= 0 && kind < data.stat.Count && data.stat[kind].IsBoss;
        if (isBoss)
        {
            ghosts.BossGenerator(kind, level, ref IsComplete);
        }
        else if (kind == MonsterData.BOMB_MONSTER_KIND)
        {
            ghosts.BombUnitGenerator(kind, level, ref IsComplete);
        }
        else
        {
            ghosts.Generator(kind, level, _mData.Monster_Make_Amount, ref IsComplete);
        }

        if (IsComplete)
        {
            interval = 0f;
            _waveIndex++;
            IsComplete = false;
        }
    }
}
