using System.Numerics;
using Game.Foundation.Resources;
using Platform.Animation;

namespace Game.Battle.Monsters;

/// <summary>
/// What the three bosses share: each walks in along lane 2 from where the scene placed it, with a
/// skeleton stepped by game time whose animation ends it listens to, a lesson of its own, and a
/// rest of its kind whenever a fight begins or ends.
/// </summary>
public abstract class BossMonster : GMonster, IBoss
{
    public SkeletonAnimation? _skeleton;
    public BossActionType mType = BossActionType.IDLE;

    private Vector2 _start;
    private bool _joined;
    private BossTutorial? _tutorial;

    // Called from OnCreated: the scene's placement is the start of every fight, and the boss's
    // lesson (tutorial number) is shown once reached() says the boss has come in.
    private protected void BossCreated(Action<SkeletonAnimation> completed, int tutorial, Func<bool> reached)
    {
        _start = Transform.Position;
        BossSkeleton.OnGameTime(_skeleton);
        if (_skeleton is not null && !_joined)
        {
            _skeleton.Complete += completed;
            _joined = true;
        }

        _tutorial = new BossTutorial(this, tutorial, reached);
    }

    /// <summary>The boss's lesson, while its tutorial is not complete.</summary>
    public void Tuto() => _tutorial?.Start();

    void IBoss.Init(int index, int monlevel, int line) => Init(index, monlevel, line);

    public override void Die()
    {
        if (IsDie)
        {
            return;
        }

        base.Die();
        Rest();
        mType = BossActionType.DIE;
    }

    public override void ResetMember()
    {
        base.ResetMember();
        Rest();
    }

    /// <summary>What the boss of this kind leaves behind of a fight: no attack or move of its own left running.</summary>
    private protected abstract void RestFight();

    // A new life: the last one's timers and tweens ended, the boss at rest with its skeleton's clock at 0.
    private protected void BeginFight(int index, int monsterLevel)
    {
        Life++;
        EndLife();
        Rest();
        BossStart(index, monsterLevel);
        mType = BossActionType.IDLE;
    }

    private void Rest()
    {
        RestFight();
        if (_skeleton is { } s)
        {
            s.SkeletonTime = 0f;
        }
    }

    // A fresh fight at the start position: levelled stats, full health, lane 2, shown.
    private void BossStart(int index, int monsterLevel)
    {
        Transform.Position = _start;
        _mData = Levelled(index, monsterLevel);
        _remainHp = _maxHp = _mData._hp;
        array = SpriteCollector.GetInstance?.GetMonsterSprite(index) ?? SpriteArray.Empty;
        _gLine = 2;
        _mLevel = monsterLevel;
        Ghosts?.Add(this, 2);
        Node.SetActive(true);
        IsBoss = true;
        IsDie = false;
        _hud_Offset = new Vector2(0f, 2f);
    }
}
