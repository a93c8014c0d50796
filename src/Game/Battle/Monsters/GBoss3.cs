using System.Numerics;
using Game.Battle.Effects;
using Platform;
using Platform.Animation;

namespace Game.Battle.Monsters;

/// <summary>
/// Boss 3 (kind 6), the summoner: walks in along lane 2 until in range, then on a timer plays its
/// "attack" and calls up one minion at a random lane's summon point when it ends. Killed by the
/// player's hit it takes every minion it called with it.
/// </summary>
public sealed class GBoss3 : BossMonster
{
    public const int TUTORIAL = 10;
    public const float PRIORITY_RANGE = 1.45f;

    public Transform[] _SummonPoint = [];
    public Transform? _summonEffectPoint;
    public int summonMonsterIndex = 7;
    public object? _entry;
    public bool IsComplete;

    private bool _waitsSummon;

    protected override void OnCreated()
    {
        base.OnCreated();
        BossCreated(Completed, TUTORIAL, () => IsComplete);
    }

    /// <summary>Set-up by the boss wave (kind 6, lane 2): a fresh fight from its start position.</summary>
    public override void Init(int index, int monsterLevel, int line)
    {
        BeginFight(index, monsterLevel);
        IsComplete = false;
        BossSkeleton.Restart(_skeleton, "walk");
        Tuto();
    }

    protected override void OnFrame()
    {
        if (IsTweenSet)
        {
            return;
        }

        if (_mData._distance > 0f && Transform.Position.X < _mData._distance - RANGE_LINE)
        {
            AttackWait();
            IsComplete = true;
        }
        else
        {
            mType = BossActionType.MOVE;
            var p = Transform.Position;
            p.X -= ObjTime * _mData._speed;
            Transform.Position = p;
        }

        FSM_Action();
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
            case BossActionType.READY:
                BossSkeleton.Play(_skeleton, "ready", false);
                break;
            case BossActionType.ATTACK:
                BossSkeleton.Play(_skeleton, "attack", false);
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

    /// <summary>The summoning timer; in range and idle it counts twice a frame.</summary>
    public override void AttackWait()
    {
        if (IsAttack)
        {
            return;
        }

        if (_attack_Inteval > _mData._attackSpeed)
        {
            _attack_Inteval = 0f;
            if (_skeleton is { } s)
            {
                s.SkeletonTime = 0f;
            }

            IsAttack = true;
            BossAttack();
        }
        else
        {
            mType = BossActionType.IDLE;
            _attack_Inteval += ObjTime;
        }
    }

    private void BossAttack()
    {
        mType = BossActionType.ATTACK;
        _waitsSummon = true;
    }

    private void Completed(SkeletonAnimation skeleton)
    {
        // The end of "attack" only: the looping walk ends passes too.
        if (_waitsSummon && skeleton.Current == "attack")
        {
            SummonMinion();
        }
    }

    private void SummonMinion()
    {
        _waitsSummon = false;
        IsAttack = false;
        var at = (_summonEffectPoint ?? Transform).Position;
        PlayAt(EffectManager.BOSS_SUMMON_EFFECT_KEY, at);
        PlaySfx("boss_summon");
        if (_SummonPoint.Length == 0 || Ghosts?.Summon() is not { } minion)
        {
            return;
        }

        var lane = Engine.Random.Range(0, _SummonPoint.Length);
        minion.Transform.Position = _SummonPoint[lane].Position;
        minion.Respone(summonMonsterIndex, _mLevel, lane);
        PlayAt(EffectManager.MINION_SUMMON_EFFECT_KEY, minion.Transform.Position);
    }

    private static void PlayAt(string key, Vector2 at)
    {
        if (EffectManager.GetInstance?.GetEffect(key) is { } effect)
        {
            effect.Transform.Position = at;
            ParticleHelper.PlayReleased(effect);
        }
    }

    /// <summary>Message "Hit": damage with critical hit and life steal; a lethal one takes the minions too.</summary>
    public override void Hit(float damage)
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
            DisposeSummoner();
            mType = BossActionType.DIE;
        }
        else
        {
            ShowOwnBar();
        }

        player?.Restore(damage);
    }

    private static void DisposeSummoner() => GhostManager.GetInstance?.DisposeSummon();

    public override void KnockBack(float distance)
    {
    }

    /// <summary>As a monster's, with 1.45 in place of 1.65: the summoner is aimed at a little sooner.</summary>
    public override float GetPriority()
    {
        base.GetPriority();
        _soloPriority = Transform.Position.X + (_mData._distance / -PRIORITY_RANGE);
        _finalPriority = _soloPriority + (_gLine / 4);
        return _finalPriority;
    }

    private protected override void RestFight()
    {
        IsAttack = false;
        IsComplete = false;
        _attack_Inteval = 0f;
        _waitsSummon = false;
    }
}
