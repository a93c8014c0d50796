using Game.Battle.Effects;
using Game.Foundation.Resources;
using Game.Foundation.Time;
using Platform;
using Platform.Animation;
using Platform.Physics;
using Platform.Tweening;

namespace Game.Battle.Monsters;

/// <summary>
/// One head of the snake boss, in its own lane. Resting it lies in the ground; chosen, it shakes,
/// rises, readies itself (only then can it be hit), waits, strikes and goes back, and the body
/// fires the shot. A hit on a raised head passes the damage to the body and sends the head to rest.
/// </summary>
public sealed class SnakeHead : Component, IEffect
{
    public SkeletonAnimation? _mSkeleton;
    public Collider2D? _mCollider;
    public bool IsInit;
    public Transform? shootPostion;

    /// <summary>Game seconds the raised head waits before it strikes.</summary>
    public float waitTime = 1f;
    public int _myLine;

    private readonly Action _shaken;
    private readonly Action<SkeletonAnimation> _completed;
    private bool _onReady;
    private bool _readyComplete;
    private bool _attackComplete;
    private bool _onIdle;
    private bool _joined;
    private TweenHandle _shake;

    // The wait before the strike and the step back into the ground, counted on game time here so
    // that a rest or the boss's death stops them with nothing left pending.
    private bool _waiting;
    private float _waited;
    private bool _inGroundPending;

    public SnakeHead()
    {
        _shaken = Shaken;
        _completed = Completed;
    }

    /// <summary>Waiting raised before the strike.</summary>
    public bool IsWaiting => _waiting;

    public int GetLine() => _myLine;

    public Transform GetPosition() => Transform;

    /// <summary>Whether the head is raised (it can be hit).</summary>
    public bool GetEnableCollider() => Lookups()._mCollider is { Enabled: true };

    protected override void OnCreated() => Lookups();

    protected override void OnFrame()
    {
        var dt = TimeManager.GetManageTime();
        if (_inGroundPending && dt > 0f)
        {
            _inGroundPending = false;
            InGround();
        }

        if (_waiting)
        {
            if (_waited > waitTime)
            {
                _waiting = false;
                OnAttack();
            }
            else
            {
                _waited += dt;
            }
        }
    }

    /// <summary>Rest: "idle", collider off (the body wakes every head this way).</summary>
    public void OnIdle()
    {
        Lookups();
        BossSkeleton.Play(_mSkeleton, "idle", false);
        SetCollider(false);
    }

    /// <summary>Chosen: a short shake, then the head rises.</summary>
    public void OnAwake()
    {
        _shake.Kill();
        _shake = Engine.Tweens.ShakePosition(Transform, 0.5f, 0.05f, 10, 90f).OnComplete(_shaken);
    }

    /// <summary>Everything of a strike stopped, resting and hidden: a new life or the boss's death.</summary>
    public void Rest()
    {
        _shake.Kill();
        _shake = default;
        _waiting = false;
        _inGroundPending = false;
        _onReady = _readyComplete = _attackComplete = _onIdle = false;
        Lookups();
        if (_mSkeleton is { } s)
        {
            BossSkeleton.Restart(s, "idle");
            s.Loop = false;
        }

        SetCollider(false);
        Node.SetActive(false);
    }

    private void Shaken()
    {
        _shake = default;
        Log.Debug(IsInit ? "Isinit : True" : "Isinit : False");
        BossSkeleton.Play(_mSkeleton, "awake", false);
        _onReady = true;
        SoundManager.GetInstance?.PlaySfx("friend_earthquake");
    }

    private void OnReady()
    {
        SetCollider(true);
        if (_mSkeleton is { } s)
        {
            s.Loop = true;
            s.AnimationName = "ready";
            s.TimeScale = 1.5f;
        }

        _readyComplete = true;
        _onReady = false;
    }

    private void ReadyComplete()
    {
        _readyComplete = false;
        _waited = 0f;
        _waiting = true;
    }

    private void OnAttack()
    {
        if (_mSkeleton is { } s)
        {
            s.Loop = false;
            s.AnimationName = "attack";
            s.TimeScale = 3f;
        }

        _attackComplete = true;
    }

    private void AttackComplete() => _inGroundPending = true;

    private void InGround()
    {
        if (_mSkeleton is { } s)
        {
            s.Loop = false;
            s.AnimationName = "back";
            s.TimeScale = 1f;
        }

        ToBody(BattleMessages.SNAKE_ATTACK, _myLine);
        _attackComplete = false;
        _onIdle = true;
    }

    private void OnIdleAtEnd()
    {
        Lookups();
        BossSkeleton.Play(_mSkeleton, "idle", false);
        SetCollider(false);
        _onIdle = false;
        ToBody(BattleMessages.ATTACK_COMPLETE);
    }

    private void Completed(SkeletonAnimation skeleton)
    {
        // One step per end, in the order the strike goes.
        if (_onReady)
        {
            OnReady();
        }
        else if (_readyComplete)
        {
            ReadyComplete();
        }
        else if (_attackComplete)
        {
            AttackComplete();
        }
        else if (_onIdle)
        {
            OnIdleAtEnd();
        }
    }

    /// <summary>Message "Hit" on the raised head: the body takes the damage and the head goes to rest.</summary>
    public void Hit(float damage)
    {
        if (EffectManager.GetInstance?.GetEffect(EffectManager.MON_HIT_EFFECT_KEY) is { } hit)
        {
            hit.Transform.Position = Transform.Position;
            hit.StartSize = 2f;
            ParticleHelper.PlayReleased(hit);
        }

        SoundManager.GetInstance?.PlaySfx("bomb");
        if (_mSkeleton is { } s)
        {
            s.Loop = false;
            s.AnimationName = "attacked";
            s.TimeScale = 1f;
        }

        ToBody(BattleMessages.DAMAGED, damage);
        _waiting = false;
        _onReady = _readyComplete = _attackComplete = false;
        _onIdle = true;
    }

    /// <summary>Message "HitWithoutBonus": the body takes it; the strike goes on.</summary>
    public void HitWithoutBonus(float damage) => ToBody(BattleMessages.DAMAGE_WITHOUT_BONUS, damage);

    /// <summary>Message "FireExplo": the fire wall to this head's lane.</summary>
    public void FireExplo(Transform tr) => tr.Position = new System.Numerics.Vector2(tr.Position.X, 2f - (2f * _myLine));

    private void ToBody(string message, float arg)
    {
        if (Body() is { } body)
        {
            Messages.Send(body, message, arg, required: true);
        }
    }

    private void ToBody(string message, int arg)
    {
        if (Body() is { } body)
        {
            Messages.Send(body, message, arg, required: true);
        }
    }

    private void ToBody(string message)
    {
        if (Body() is { } body)
        {
            Messages.Send(body, message, null, required: true);
        }
    }

    private Node? Body()
    {
        if (Node.Parent is null)
        {
            Log.Error("the snake head " + Node.Path + " has no boss above it");
        }

        return Node.Parent;
    }

    private SnakeHead Lookups()
    {
        if (!IsInit)
        {
            _mSkeleton ??= Node.GetComponent<SkeletonAnimation>();
            _mCollider ??= Node.GetComponent<Collider2D>();
            BossSkeleton.OnGameTime(_mSkeleton);
            if (_mSkeleton is not null && !_joined)
            {
                _mSkeleton.Complete += _completed;
                _joined = true;
            }

            IsInit = true;
        }

        return this;
    }

    private void SetCollider(bool on)
    {
        if (_mCollider is { } c)
        {
            c.Enabled = on;
        }
    }
}
