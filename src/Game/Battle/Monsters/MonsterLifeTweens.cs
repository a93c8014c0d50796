using Platform.Tweening;

namespace Game.Battle.Monsters;

/// <summary>
/// Every tween one life of a monster started. The life's end kills them all, so a pool member
/// handed out again is never turned, moved or hidden by what its previous life left running.
/// </summary>
public sealed class MonsterLifeTweens
{
    // A monster runs at most a few at once (a jump, its turn, a strike); ended ones are reused.
    private readonly TweenHandle[] _live = new TweenHandle[8];

    public TweenHandle Track(TweenHandle handle)
    {
        var free = -1;
        for (var i = 0; i < _live.Length; i++)
        {
            if (!_live[i].IsActive)
            {
                free = i;
                break;
            }
        }

        if (free < 0)
        {
            // Every slot still runs: the oldest is the least likely to matter.
            free = 0;
            _live[0].Kill();
        }

        _live[free] = handle;
        return handle;
    }

    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _live)
            {
                n += t.IsActive ? 1 : 0;
            }

            return n;
        }
    }

    public void KillAll()
    {
        for (var i = 0; i < _live.Length; i++)
        {
            if (_live[i].IsActive)
            {
                _live[i].Kill();
            }

            _live[i] = default;
        }
    }
}
