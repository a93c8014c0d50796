using System.Numerics;
using Game.Battle.Effects;
using Game.Foundation.Time;
using Platform;
using Platform.Animation;
using Platform.Particles;

namespace Game.Battle.Monsters;

/// <summary>
/// Boss 1 (kind 4): walks in along lane 2 to its centre line, wanders around it, and on a timer
/// readies itself, opens its weak point and fires three straight missiles at the lane's ally during
/// its "attack" animation, then hides the weak point. Its body takes no damage; only hits on the
/// weak point (<see cref="ChildTrigger"/>) hurt it, and such a hit cuts the attack short.
/// </summary>
public sealed class GBoss : BossMonster
{
    public const int TUTORIAL = 8;
    public const float ATTACK_FRAME_SCALE = 2.5f;
    public const float ATTACK_LENGTH = 3f;

    public SpriteRenderer? _meshRender;
    public object? _entry;
    public bool IsComplete;
    public ChildTrigger? _weakPoint;
    public Transform? myShootPoint;
    public float[] attackFrame = [1f / 15f, 1f / 3f, 0.6f];
    public int _attackFrameIndex;

    /// <summary>Scene value: whether the boss wanders once arrived (set again after every attack).</summary>
    public bool IsMoving;
    public bool IsArrived;
    public float centerPoint;
    public float maxDuration = 5f;
    public float minDuration = 2f;
    public float changeRange = 2f;

    // Carried with the boss; nothing reads them.
    public float _damageUp = 1.2f;
    public float _scaleUp = 1.2f;
    public float _missileMaxScale = 2f;
    public bool IsRage;
    public Vector2 _defaultScale = new(0.7f, 0.7f);

    public float _currentScale = 1f;
    public float duration;
    public float moveInteval;
    public bool IsPlus;
    public Transform? _bombEffectPos;
    public float _weakCriticalPow = 1f;

    private bool _sceneMoving;
    private bool _waitsReady;
    private bool _waitsHide;
    private ParticleSystem? _weakEffect;

    protected override void OnCreated()
    {
        base.OnCreated();
        BossCreated(Completed, TUTORIAL, () => IsArrived);
        _sceneMoving = IsMoving;
    }

    /// <summary>Set-up by the boss wave (kind 4, lane 2): a fresh fight from its start position.</summary>
    public override void Init(int index, int monsterLevel, int line)
    {
        BeginFight(index, monsterLevel);
        _currentScale = 1f;
        myBulletIndex = 1;
        _meshRender ??= Node.GetComponent<SpriteRenderer>();
        centerPoint = _mData._distance - RANGE_LINE;
        IsRage = false;
        BossSkeleton.Restart(_skeleton, "idle");
        Tuto();
    }

    public void Twinkle()
    {
    }

    protected override void OnFrame()
    {
        if (IsTweenSet)
        {
            return;
        }

        var dt = ObjTime;
        if (_mData._distance <= 0f)
        {
            mType = BossActionType.MOVE;
            Walk(dt);
        }
        else if (!IsArrived)
        {
            if (Transform.Position.X < centerPoint)
            {
                IsMoving = true;
                IsArrived = true;
            }
            else
            {
                mType = BossActionType.MOVE;
                Walk(dt);
            }
        }
        else if (IsMoving)
        {
            Moving(dt);
        }

        FSM_Action();
    }

    private void Walk(float dt)
    {
        var p = Transform.Position;
        p.X -= dt * _mData._speed;
        Transform.Position = p;
    }

    private void FSM_Action()
    {
        switch (mType)
        {
            case BossActionType.IDLE:
                BossSkeleton.Play(_skeleton, "idle", true);
                AttackWait();
                break;
            case BossActionType.MOVE:
                BossSkeleton.Play(_skeleton, "walk", true);
                AttackWait();
                break;
            case BossActionType.READY:
                BossSkeleton.Play(_skeleton, "ready", false);
                break;
            case BossActionType.ATTACK:
                BossSkeleton.Play(_skeleton, "attack", false);
                AttackTimeCount();
                break;
            case BossActionType.HIDE:
                BossSkeleton.Play(_skeleton, "hide", false);
                break;
            case BossActionType.DIE:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mType), mType, "not a boss state");
        }
    }

    /// <summary>The attack timer; it counts only once the boss has arrived.</summary>
    public override void AttackWait()
    {
        if (IsAttack)
        {
            return;
        }

        if (_attack_Inteval > _mData._attackSpeed)
        {
            _attack_Inteval = 0f;
            IsAttack = true;
            IsMoving = false;
            AttackReady();
        }
        else if (IsArrived)
        {
            _attack_Inteval += ObjTime;
        }
    }

    private void Moving(float dt)
    {
        mType = BossActionType.MOVE;
        moveInteval += _mData._speed > 0f ? dt / _mData._speed : dt;
        if (moveInteval > duration)
        {
            duration = Engine.Random.Range(minDuration, maxDuration);
            moveInteval = 0f;
            return;
        }

        var p = Transform.Position;
        if (IsPlus)
        {
            if (p.X > centerPoint + changeRange)
            {
                IsPlus = false;
                return;
            }

            p.X += dt * _mData._speed;
        }
        else
        {
            if (p.X < centerPoint - changeRange)
            {
                IsPlus = true;
                return;
            }

            p.X -= dt * _mData._speed;
        }

        Transform.Position = p;
    }

    private void AttackReady()
    {
        IsMoving = false;
        mType = BossActionType.READY;
        _attackFrameIndex = 0;
        _waitsReady = true;
        _lastPos = Transform.Position;
    }

    // At the end of "ready": the weak point opens and the missile clock starts.
    private void BossAttack()
    {
        _waitsReady = false;
        if (_weakPoint is { } wp)
        {
            wp.Node.SetActive(true);
        }

        if (_skeleton is { } s)
        {
            s.SkeletonTime = 0f;
        }

        IsMoving = false;
        mType = BossActionType.ATTACK;
        StopWeakEffect();
        if (EffectManager.GetInstance?.GetEffect(EffectManager.BOSS_WEAK_POINT) is { } glow)
        {
            glow.Transform.Position = (_weakPoint?.Transform ?? Transform).Position;
            ParticleHelper.PlayReleased(glow);
            _weakEffect = glow;
        }
    }

    private void AttackTimeCount()
    {
        var clock = _skeleton?.SkeletonTime ?? 0f;
        if (_attackFrameIndex < attackFrame.Length && !IsComplete && clock > attackFrame[_attackFrameIndex] * ATTACK_FRAME_SCALE)
        {
            ShootMissile();
            Log.Debug(ShootLogs[Math.Min(_attackFrameIndex, ShootLogs.Length - 1)]);
            _attackFrameIndex++;
            if (_attackFrameIndex >= attackFrame.Length)
            {
                IsComplete = true;
            }
        }

        if (clock > ATTACK_LENGTH)
        {
            Hide();
        }
    }

    private static readonly string[] ShootLogs = ["Shoot 0", "Shoot 1", "Shoot 2"];

    /// <summary>A straight missile from the launcher at the ally attack point of lane 2.</summary>
    public void ShootMissile() =>
        Ghosts?.Straight(myShootPoint ?? Transform, AttackPoint(2), -_mData._attack, true, myBulletIndex, _currentScale, "friend_arrow", EffectManager.RANGEMONSTER_EFFECT_KEY);

    private void Hide()
    {
        if (_weakPoint is { } wp)
        {
            wp.Node.SetActive(false);
        }

        StopWeakEffect();
        mType = BossActionType.HIDE;
        _waitsHide = true;
    }

    // At the end of "hide": back to wandering, the timer counting from 0.
    private void AttackComplete()
    {
        IsAttack = false;
        IsComplete = false;
        _waitsHide = false;
        IsMoving = true;
        IsPlus = Engine.Random.Value() <= 0.5f;
    }

    /// <summary>Nothing calls it: cuts an attack short as a weak-point hit does.</summary>
    internal void HitAfterHiding()
    {
        IsComplete = true;
        Hide();
    }

    private void Completed(SkeletonAnimation skeleton)
    {
        // Only the end of the animation it waits for: a looping walk ends passes too.
        var name = skeleton.Current;
        if (_waitsReady && name == "ready")
        {
            BossAttack();
        }
        else if (_waitsHide && name == "hide")
        {
            AttackComplete();
        }
    }

    /// <summary>Bombs on the body: "0" and a dull knock, no damage.</summary>
    public override void Hit(float damage)
    {
        if (IsDie)
        {
            return;
        }

        PlaySfx("button");
        MonsterHits.Zero(this);
        HpBarOff();
    }

    public override void HitWithoutBonus(float damage)
    {
        if (!IsDie)
        {
            MonsterHits.Zero(this);
        }
    }

    public override void KnockBack(float distance)
    {
    }

    /// <summary>Message "WeakHit" from the weak point: damage with critical hit and life steal; an attack ends at once.</summary>
    public void WeakHit(float damage)
    {
        if (IsDie)
        {
            return;
        }

        if (EffectManager.GetInstance?.GetEffect(EffectManager.MON_HIT_EFFECT_KEY) is { } hit)
        {
            hit.Transform.Position = (_bombEffectPos ?? _weakPoint?.Transform ?? Transform).Position;
            hit.StartSize = 2f;
            ParticleHelper.PlayReleased(hit);
        }

        PlaySfx("bomb");
        var player = Ghosts?.player;
        damage = MonsterHits.Critical(this, damage, player?.GetCriPercent() ?? 0f);
        _remainHp -= damage * _weakCriticalPow;
        if (_remainHp <= 0f)
        {
            _remainHp = 0f;
            Die();
        }
        else if (mType == BossActionType.ATTACK)
        {
            IsComplete = true;
            Hide();
        }

        ShowOwnBar();
        player?.Restore(damage);
        if (!IsDie)
        {
            Shake();
        }
    }

    /// <summary>Message "WeakHitWithoutBonus": a tenth of the damage; the player heals by the whole.</summary>
    public void WeakHitWithoutBonus(float damage)
    {
        if (IsDie)
        {
            return;
        }

        Game.Battle.Hud.HudTextManager.GetInstance?.Push(Game.Battle.Hud.HudNumbers.F0(damage), 1f, Transform.Position);
        _remainHp -= 0.1f * damage;
        if (_remainHp <= 0f)
        {
            _remainHp = 0f;
            Die();
        }

        ShowOwnBar();
        Ghosts?.player?.Restore(damage);
    }

    /// <summary>The weak point while it is open, else the body.</summary>
    public override Vector2 GetTargetPos() =>
        _weakPoint is { } wp && wp.Node.ActiveSelf ? wp.Transform.Position : Transform.Position;

    // No attack, approach or wander left over from a previous life.
    private protected override void RestFight()
    {
        IsArrived = false;
        IsMoving = _sceneMoving;
        IsAttack = false;
        IsComplete = false;
        _attack_Inteval = 0f;
        _attackFrameIndex = 0;
        moveInteval = 0f;
        duration = 0f;
        IsPlus = false;
        _waitsReady = _waitsHide = false;
        if (_weakPoint is { } wp)
        {
            wp.Node.SetActive(false);
        }

        StopWeakEffect();
    }

    // The glow this attack started, stopped and off the pause list (it must not replay at an unpause).
    private void StopWeakEffect()
    {
        if (_weakEffect is not { } glow)
        {
            return;
        }

        _weakEffect = null;
        var time = TimeManager.GetInstance;
        glow.Node.GetComponent<EffectItem>()?.CancelEnd(time);
        glow.Stop(true, true);
        time?.RemoveParticle(glow);
    }
}
