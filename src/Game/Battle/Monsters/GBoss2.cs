using System.Numerics;
using Game.Battle.Effects;
using Platform;
using Platform.Animation;
using Platform.Physics;
using Platform.Tweening;

namespace Game.Battle.Monsters;

/// <summary>
/// Boss 2 (kind 5), the snake: its body walks in along lane 2 and stands behind a shield; in range
/// it wakes a head in every lane, and on a timer one head rises and strikes its lane's ally with a
/// straight shot. Only a raised head can be hurt; bombs on the body just flash the shield.
/// </summary>
public sealed class GBoss2 : BossMonster
{
    public const int TUTORIAL = 9;

    public SnakeHead[] _snakeHead = [];
    public Collider2D[] _snakeBody = [];
    public object? _entry;
    public bool IsComplete;
    public int select_Snake;
    public bool IsAwake;
    public bool IsActiveEffect = true;

    private bool _waitsHit;
    private float _shieldLeft;
    private TweenHandle _bodyShake;

    protected override void OnCreated()
    {
        base.OnCreated();
        BossCreated(Completed, TUTORIAL, () => IsAwake);
    }

    /// <summary>Set-up by the boss wave (kind 5, lane 2): a fresh fight, every head resting.</summary>
    public override void Init(int index, int monsterLevel, int line)
    {
        BeginFight(index, monsterLevel);
        IsAwake = false;
        myBulletIndex = 3;
        IsActiveEffect = true;
        BossSkeleton.Restart(_skeleton, "walk");
        Tuto();
    }

    protected override void OnFrame()
    {
        if (IsTweenSet)
        {
            return;
        }

        var dt = ObjTime;
        if (_shieldLeft > 0f)
        {
            _shieldLeft -= dt;
            if (_shieldLeft <= 0f)
            {
                CanActiveEffect();
            }
        }

        if (_mData._distance > 0f && Transform.Position.X < _mData._distance - RANGE_LINE)
        {
            if (!IsAwake)
            {
                SnakeAwake();
            }

            AttackWait();
        }
        else
        {
            mType = BossActionType.MOVE;
            var p = Transform.Position;
            p.X -= dt * _mData._speed;
            Transform.Position = p;
        }

        if (IsActiveEffect)
        {
            FSM_Action();
        }
    }

    private void SnakeAwake()
    {
        foreach (var head in _snakeHead)
        {
            head.OnIdle();
            head.Node.SetActive(true);
        }

        IsAwake = true;
    }

    private void FSM_Action()
    {
        switch (mType)
        {
            case BossActionType.IDLE:
                AttackWait();
                BossSkeleton.Play(_skeleton, "walk", true);
                break;
            case BossActionType.MOVE:
                BossSkeleton.Play(_skeleton, "walk", true);
                break;
            case BossActionType.ATTACK:
                BossSkeleton.Play(_skeleton, "attack", false);
                break;
        }
    }

    /// <summary>The attack timer: when it runs out a random head rises.</summary>
    public override void AttackWait()
    {
        if (IsAttack)
        {
            return;
        }

        if (_attack_Inteval > _mData._attackSpeed)
        {
            _attack_Inteval = 0f;
            mType = BossActionType.ATTACK;
            SnakeSelect();
            if (_skeleton is { } s)
            {
                s.SkeletonTime = 0f;
            }

            IsAttack = true;
        }
        else
        {
            mType = BossActionType.IDLE;
            _attack_Inteval += ObjTime;
        }
    }

    private void SnakeSelect()
    {
        if (_snakeHead.Length == 0)
        {
            return;
        }

        select_Snake = Engine.Random.Range(0, _snakeHead.Length);
        _snakeHead[select_Snake].OnAwake();
    }

    /// <summary>Message "SnakeAttack" from a head going back: the shot at that head's lane.</summary>
    public void SnakeAttack(int myLine)
    {
        if (IsDie)
        {
            return;
        }

        var from = myLine >= 0 && myLine < _snakeHead.Length ? _snakeHead[myLine].shootPostion ?? _snakeHead[myLine].Transform : Transform;
        StraightAttack(from, myLine, "friend_arrow", EffectManager.MONSTER_ATK_KEY);
        PlaySfx("friend_arrow");
        IsAttack = false;
    }

    /// <summary>Message "AttackComplete" from a head back at rest: the cycle ends, the heads wake again.</summary>
    public void AttackComplete()
    {
        if (IsDie)
        {
            return;
        }

        IsAttack = false;
        IsAwake = false;
        mType = BossActionType.IDLE;
    }

    /// <summary>Bombs on the body: "0", and the shield flashes at most once per its effect.</summary>
    public override void Hit(float damage)
    {
        if (IsDie)
        {
            return;
        }

        MonsterHits.Zero(this);
        if (Shield())
        {
            PlaySfx("boss_stone");
            HpBarOff();
        }
    }

    public override void HitWithoutBonus(float damage)
    {
        if (IsDie)
        {
            return;
        }

        MonsterHits.Zero(this);
        Shield();
    }

    private bool Shield()
    {
        if (!IsActiveEffect)
        {
            return false;
        }

        IsActiveEffect = false;
        var length = 0.5f;
        if (EffectManager.GetInstance?.GetEffect(EffectManager.BOSS2_SHIELD_KEY) is { } flash)
        {
            flash.Transform.Position = Transform.Position + new Vector2(0f, 1f);
            ParticleHelper.PlayReleased(flash);
            length = flash.Duration;
        }

        _shieldLeft = MathF.Max(length, 0.0001f);
        return true;
    }

    private void CanActiveEffect()
    {
        _shieldLeft = 0f;
        IsActiveEffect = true;
    }

    /// <summary>Message "Damaged" from a raised head that was hit: damage with critical hit and life steal.</summary>
    public void Damaged(float damage)
    {
        if (IsDie)
        {
            return;
        }

        var player = Ghosts?.player;
        damage = MonsterHits.Critical(this, damage, player?.GetCriPercent() ?? 0f);
        _remainHp -= damage;
        if (_remainHp <= 0f)
        {
            _remainHp = 0f;
            Die();
        }
        else
        {
            if (_skeleton is { } s)
            {
                s.Loop = false;
                s.AnimationName = "attacked";
            }

            mType = BossActionType.DIE;
            _waitsHit = true;
            ShowOwnBar();
        }

        player?.Restore(damage);
    }

    /// <summary>Message "DamageWithoutBonus" from a head: damage, no critical hit, no pause.</summary>
    public void DamageWithoutBonus(float damage)
    {
        if (IsDie)
        {
            return;
        }

        Game.Battle.Hud.HudTextManager.GetInstance?.Push(Game.Battle.Hud.HudNumbers.F0(damage), 1f, Transform.Position);
        _remainHp -= damage;
        if (_remainHp <= 0f)
        {
            _remainHp = 0f;
            Die();
        }
        else
        {
            ShowOwnBar();
        }

        Ghosts?.player?.Restore(damage);
    }

    private void Completed(SkeletonAnimation skeleton)
    {
        if (_waitsHit)
        {
            _waitsHit = false;
            mType = BossActionType.IDLE;
        }
    }

    /// <summary>The chosen head while it is raised; the zero vector otherwise (auto play waits).</summary>
    public override Vector2 GetTargetPos() =>
        select_Snake >= 0 && select_Snake < _snakeHead.Length && _snakeHead[select_Snake].GetEnableCollider()
            ? _snakeHead[select_Snake].Transform.Position
            : Vector2.Zero;

    public override void PlayEffect(string effectKey)
    {
    }

    public override void KnockBack(float distance)
    {
    }

    /// <summary>Shakes the body's animated object; nothing in the battle calls it.</summary>
    public override void Shake()
    {
        var target = _skeleton?.Transform ?? Transform;
        if (_bodyShake != default)
        {
            _bodyShake.Kill();
        }
        else
        {
            _lastPos = target.LocalPosition;
        }

        var back = _lastPos;
        _bodyShake = Engine.Tweens.ShakePosition(target, 0.5f, 0.17f, 10, 90f).OnComplete(() => target.LocalPosition = back);
    }

    // Every head resting and hidden with its strike stopped: a dead boss fires nothing.
    private protected override void RestFight()
    {
        foreach (var head in _snakeHead)
        {
            head.Rest();
        }

        IsAwake = false;
        IsAttack = false;
        _attack_Inteval = 0f;
        _waitsHit = false;
        _shieldLeft = 0f;
        IsActiveEffect = true;
        select_Snake = 0;
    }
}
