using Game.Battle.Player;
using Game.Foundation.Tutorial;

namespace Game.Battle.Monsters;

/// <summary>
/// A boss's first-meeting lesson: the attack button is locked until the boss reaches its place,
/// then the lesson runs and the button is free again. The wait also ends, without the lesson, when
/// the boss dies, when a new stage resets it, or when the battle scene goes; every end unlocks.
/// </summary>
public sealed class BossTutorial
{
    private readonly GMonster _boss;
    private readonly int _tutorial;
    private readonly Func<bool> _reached;
    private readonly Func<bool> _over;
    private readonly Action _lock;
    private readonly Action _end;
    private int _life;
    private bool _waiting;

    public BossTutorial(GMonster boss, int tutorial, Func<bool> reached)
    {
        _boss = boss;
        _tutorial = tutorial;
        _reached = reached;
        _over = () => Stale() || _reached();
        _lock = static () => PlayerManager.GetInstance?.SetAttack(true);
        _end = End;
    }

    /// <summary>A wait is running (the button is locked by it).</summary>
    public bool Waiting => _waiting;

    /// <summary>At the boss's set-up: starts the wait unless the lesson is done or one already waits.</summary>
    public void Start()
    {
        if (TutorialManager.GetInstance is not { } tuto || tuto.IsCompleteTuto(_tutorial))
        {
            return;
        }

        // A wait still running (the boss set up again before it noticed) goes on for this life.
        _life = _boss.Life;
        if (_waiting)
        {
            return;
        }

        _waiting = true;
        tuto.StartTutoCorutine(_over, _lock, _end);
    }

    // The boss of this wait is gone: killed, reset by a new stage, set up anew, or its scene left.
    private bool Stale() =>
        _boss.Destroyed || _boss.Scene.Unloading || _boss.IsDie || _boss.Life != _life;

    private void End()
    {
        _waiting = false;
        var stale = Stale();
        PlayerManager.GetInstance?.SetAttack(false);
        if (!stale && _reached())
        {
            TutorialManager.GetInstance?.StartTuto(_tutorial);
        }
    }
}
