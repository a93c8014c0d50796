using System.Numerics;
using Game.Battle.Effects;
using Game.Battle.Flow;
using Game.Battle.Player;
using Game.Foundation.Resources;
using Game.Foundation.Time;
using Platform.Particles;

namespace Game.Loadout.Friends;

/// <summary>
/// The rules of one ally kind: its figures from the table row, level and grade, its skill, its
/// normal shot and its texts. A lane unit owns one per set-up; a screen row makes a throw-away one
/// (without an owner) only for the figures. Every game-time timer of a skill belongs to its owner.
/// </summary>
public abstract class FriendClass
{
    public const string NAME_START_KEY = "Friend_name";
    public const string DESC_START_KEY = "Friend_Stat";

    /// <summary>Start of a shot: a normal shot leaves from this x, at the height of its lane's attack point.</summary>
    public const float NORMAL_SHOT_X = -4f;

    public const float SECOND_SHOT_DELAY = 0.5f;

    public int m_index;
    public FriendData m_data = new();
    public float m_amount;
    public float m_interval;
    public float m_coolTime;
    public float m_duration;
    public bool IsComplete;
    public int line;
    public float m_attackInterval;
    public float m_attackSecond;
    public float m_attackBonusSpeed;
    public float m_fAttackAmount;
    public Vector2 offset = new(0f, -0.86f);
    public bool _IsAuto;
    public ParticleSystem? m_Effect;

    /// <summary>The lane unit that set this skill up; null for a screen's figures.</summary>
    public Friend? owner;

    private readonly Action _releaseEffect;
    private readonly List<TimeCallBack> _timers = new(5);

    protected FriendClass()
    {
        _releaseEffect = ReleaseEffect;
    }

    /// <summary>A new skill object for kind 0..13; any other kind is refused.</summary>
    public static FriendClass Create(int kind)
    {
        FriendClass skill = (FriendType)kind switch
        {
            FriendType.SINGLE => new FSingle(),
            FriendType.LINE => new FLine(),
            FriendType.MULTI => new FMulti(),
            FriendType.INFI => new FInfi(),
            FriendType.FIRE => new FFire(),
            FriendType.BULLETSIZE => new FBulletSize(),
            FriendType.GOLD => new FGold(),
            FriendType.BACK => new FBack(),
            FriendType.SLOW => new FSlow(),
            FriendType.CRI => new FCri(),
            FriendType.USEFREE => new FUseFree(),
            FriendType.BULLETUTIL => new FBulletUtil(),
            FriendType.RESTORE => new FRestore(),
            FriendType.NINJA => new FNinja(),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no ally kind " + kind.ToString(System.Globalization.CultureInfo.InvariantCulture) + " (kinds are 0 to 13)"),
        };
        skill.m_index = kind;
        return skill;
    }

    protected float A1 => m_data.m_advanceAmount1;

    protected float A2 => m_data.m_advanceAmount2;

    protected int Grade => m_data.m_grade;

    /// <summary>The figures from the row, level and grade; the timers start empty.</summary>
    public virtual void SetStat(FriendData data)
    {
        m_data = data;
        var level = data.m_frinedLevel;
        m_coolTime = data.m_coolDown - (data.m_coolDownLevelAmount * level);
        if (m_coolTime <= data.m_fMinimum_Time)
        {
            m_coolTime = data.m_fMinimum_Time;
        }

        m_amount = data.m_fSkDef + (data.m_fSkInc * level);
        if (m_amount >= data.m_fSkMax)
        {
            m_amount = data.m_fSkMax;
        }

        m_duration = data.m_duration + (data.m_durationLevelAmount * level);
        if (m_duration >= data.m_fMaxDuration)
        {
            m_duration = data.m_fMaxDuration;
        }

        m_fAttackAmount = data.m_fAtkDef + (data.m_fAtkInc * level);
        m_attackSecond = data.m_fAttackSeconds;
        m_attackBonusSpeed = 0f;
        m_interval = 0f;
        m_attackInterval = 0f;
        IsComplete = false;
        _IsAuto = false;

        // The grade's bonus goes onto the floored and capped figures, so it may pass them.
        ApplyGrade();
    }

    protected virtual void ApplyGrade()
    {
    }

    /// <summary>Performs the skill; false when it could not act (it then stays charged).</summary>
    public abstract bool Do();

    /// <summary>The values the description template of this kind shows, in marker order.</summary>
    protected abstract float[] DescValues();

    public string GetDesc() => FriendText.Desc(m_index, 0, DescValues());

    public string GetAdv1() => FriendText.Desc(m_index, 1, [A1]);

    public string GetAdv2() => FriendText.Desc(m_index, 2, [A2]);

    public string GetName() => FriendText.Name(m_index, 0);

    public string GetNameAdv1() => FriendText.Name(m_index, 1);

    public string GetNameAdv2() => FriendText.Name(m_index, 2);

    public virtual void PlaySfx(string key) => SoundManager.GetInstance?.PlaySfx(key);

    public float GetCoolTime() => m_coolTime;

    public float GetSkillAmount() => m_amount;

    public float GetAttack() => m_fAttackAmount;

    public float GetDuration() => m_duration;

    public float GetAttackSpeed() => m_attackSecond - m_attackBonusSpeed;

    /// <summary>One normal shot from the lane's attack point height.</summary>
    public void NormalAttack()
    {
        if (BulletManager.GetInstance?.GetFriendBullet() is not { } bullet)
        {
            return;
        }

        var y = FriendManager.GetInstance?.AttackPointOf(line)?.Position.Y ?? HousePosition.Y;
        bullet.Node.SetActive(true);
        bullet.Go(m_fAttackAmount, 1, new Vector2(NORMAL_SHOT_X, y));
    }

    /// <summary>The duration effect under the house, unless one is already running.</summary>
    public void ActiveEffect(float time)
    {
        if (m_Effect is not null)
        {
            return;
        }

        if (EffectManager.GetInstance?.GetEffect(EffectManager.FRIEND_EFFECT_KEY) is not { } effect)
        {
            return;
        }

        effect.Stop(true);
        effect.Duration = time;
        effect.Transform.Position = HousePosition + offset;
        m_Effect = effect;
        ParticleHelper.CustomPlay(effect, _releaseEffect);
    }

    public void DeActiveEffect()
    {
        if (m_Effect is { } effect)
        {
            effect.Stop(true);
            m_Effect = null;
        }
    }

    /// <summary>
    /// Ends this skill object for good: its timers are cancelled and a skill still running gets its
    /// end at once (factors back, effect off), so nothing of it reaches the next set-up.
    /// </summary>
    public void Shutdown()
    {
        var time = TimeManager.GetInstance;
        foreach (var t in _timers)
        {
            time?.CancelInvoke(t);
        }

        _timers.Clear();
        if (IsComplete)
        {
            EndNow();
        }

        IsComplete = false;
        DeActiveEffect();
        OnShutdown();
    }

    /// <summary>Undoes a running skill's effect on the battle; called by <see cref="Shutdown"/> while it runs.</summary>
    protected virtual void EndNow()
    {
    }

    protected virtual void OnShutdown()
    {
    }

    /// <summary>A game-time timer that the unit owns; none without a unit or a clock.</summary>
    protected void After(float seconds, Action callback, bool bonus = false)
    {
        if (TimeManager.GetInstance is not { } time)
        {
            return;
        }

        // Fired timers are dropped here, so the list only holds what may still run.
        for (var i = _timers.Count - 1; i >= 0; i--)
        {
            if (!_timers[i].IsActive)
            {
                _timers.RemoveAt(i);
            }
        }

        _timers.Add(time.Invoke(seconds, callback, bonus, owner));
    }

    protected Vector2 HousePosition =>
        FriendManager.GetInstance?.HouseOf(line)?.Position ?? owner?.Transform.Position ?? Vector2.Zero;

    protected static PlayerManager? Player => PlayerManager.GetInstance;

    protected static GameFrameWork? Flow => GameFrameWork.GetInstance;

    private void ReleaseEffect()
    {
        if (m_Effect is { } effect)
        {
            TimeManager.GetInstance?.RemoveParticle(effect);
        }
    }
}

/// <summary>Skills that hold the charge for a duration: an effect on at the start, off at the end.</summary>
public abstract class FTimed : FriendClass
{
    private readonly Action _start;
    private readonly Action _end;
    private readonly Action _effectOn;
    private readonly Action _effectOff;

    protected FTimed()
    {
        _start = Start;
        _end = End;
        _effectOn = () => ActiveEffect(m_duration + (FriendManager.GetInstance?.GetSlowBonus ?? 0f));
        _effectOff = DeActiveEffect;
    }

    public override bool Do()
    {
        After(0f, _start);
        After(m_duration, _end, bonus: true);
        After(0f, _effectOn);
        After(m_duration, _effectOff);
        return true;
    }

    // Grade 1 makes the skill stronger, grade 2 makes it last longer.
    protected override void ApplyGrade()
    {
        if (Grade == 1)
        {
            m_amount += A1;
        }
        else if (Grade == 2)
        {
            m_duration += A2;
        }
    }

    protected abstract void On();

    protected abstract void Off();

    protected override void EndNow() => Off();

    private void Start()
    {
        On();
        IsComplete = true;
    }

    private void End()
    {
        Off();
        IsComplete = false;
    }
}

public sealed class FSingle : FriendClass
{
    private readonly Action _secondShot;

    public FSingle()
    {
        _secondShot = Adv2Atk;
    }

    protected override void ApplyGrade()
    {
        if (Grade == 1)
        {
            m_coolTime -= A1;
        }
    }

    public override bool Do()
    {
        if (!Shoot())
        {
            return false;
        }

        if (Grade == 2)
        {
            After(SECOND_SHOT_DELAY, _secondShot);
        }

        return true;
    }

    /// <summary>One more exploding shot, as the skill's first.</summary>
    public void Adv2Atk() => Shoot();

    private bool Shoot()
    {
        if (BulletManager.GetInstance?.GetFriendBullet() is not { } bullet)
        {
            return false;
        }

        bullet.Node.SetActive(true);
        bullet.VerticalAttack(m_amount, 1, HousePosition);
        return true;
    }

    protected override float[] DescValues() => [m_amount];
}

public sealed class FLine : FriendClass
{
    public const int PIERCE = 999;
    public Vector2 _effectOffset = new(0.35f, -0.19f);

    protected override void ApplyGrade()
    {
        if (Grade == 1)
        {
            m_amount *= A1;
        }
        else if (Grade == 2)
        {
            m_attackBonusSpeed = -A2;
        }
    }

    public override bool Do()
    {
        if (BulletManager.GetInstance?.GetFriendBullet() is not { } bullet)
        {
            return false;
        }

        bullet.Node.SetActive(true);
        bullet.LineGo(m_amount, PIERCE, HousePosition + _effectOffset);
        PlaySfx("friend_arrow");
        return true;
    }

    protected override float[] DescValues() => [m_amount];
}

/// <summary>The three kinds that add special bombs to the stock, by themselves when charged.</summary>
public abstract class FBombGiver : FriendClass
{
    protected abstract AttackType Bomb { get; }

    public override void SetStat(FriendData data)
    {
        base.SetStat(data);
        _IsAuto = true;
    }

    protected override void ApplyGrade()
    {
        if (Grade == 1)
        {
            m_amount += A1;
        }
    }

    public override bool Do()
    {
        if (Player is not { } player)
        {
            return false;
        }

        player.AddBullet(Bomb, out var added, (int)m_amount);
        if (!added)
        {
            // The stock is full: the skill stays charged and tries again next frame.
            return false;
        }

        m_interval = 0f;
        IsComplete = false;
        SoundManager.GetInstance?.PlaySfx("friend_effect");
        return true;
    }

    // The sound comes from Do, only when bombs were added.
    public override void PlaySfx(string key)
    {
    }

    protected override float[] DescValues() => [m_coolTime, m_amount];
}

public sealed class FMulti : FBombGiver
{
    protected override AttackType Bomb => AttackType.MULTI;
}

public sealed class FInfi : FBombGiver
{
    protected override AttackType Bomb => AttackType.INFINITE;
}

public sealed class FFire : FBombGiver
{
    protected override AttackType Bomb => AttackType.FIRE;
}

public sealed class FBulletSize : FTimed
{
    protected override void On()
    {
        if (Player is { } p)
        {
            p._bonusBlt = m_amount;
        }
    }

    protected override void Off()
    {
        if (Player is { } p)
        {
            p._bonusBlt = 1f;
        }
    }

    protected override float[] DescValues() => [m_duration];
}

public sealed class FGold : FriendClass
{
    private Action? _clearHandler;

    public override void SetStat(FriendData data)
    {
        base.SetStat(data);
        _IsAuto = true;

        // Only a unit's set-up for a battle rolls; a screen's figures never subscribe.
        if (Grade == 2 && owner is { } unit && Flow is { } flow && unit.Engine.Random.Value() < A2)
        {
            Action? handler = null;
            handler = () =>
            {
                flow.onClear -= handler;
                _clearHandler = null;
                if (flow.g_CurrentMODE != EGameMode.CHALLENGE)
                {
                    Foundation.Player.PlayerStat.GetInstance?.GetGem(1);
                }
            };
            _clearHandler = handler;
            flow.onClear += handler;
        }
    }

    protected override void ApplyGrade()
    {
        if (Grade == 1)
        {
            m_amount += A1;
        }
    }

    public override bool Do()
    {
        if (Flow is not { } flow || flow.g_CurrentMODE == EGameMode.CHALLENGE)
        {
            return false;
        }

        var share = new Foundation.Core.BigInt(flow._rewardGold) * m_amount;
        flow.AddGold(share.GetString());
        m_interval = 0f;
        IsComplete = false;
        return true;
    }

    protected override void OnShutdown()
    {
        if (_clearHandler is { } handler && Flow is { } flow)
        {
            flow.onClear -= handler;
        }

        _clearHandler = null;
    }

    /// <summary>Whether the grade-2 roll of this set-up succeeded and waits for the clear.</summary>
    public bool BonusGemPending => _clearHandler is not null;

    protected override float[] DescValues() => [m_amount];
}

public sealed class FBack : FriendClass
{
    public float Distance => Grade == 1 ? A1 : m_amount;

    public float Damage => Grade == 2 ? m_fAttackAmount * A2 : 0f;

    public override bool Do()
    {
        if (EffectManager.GetInstance?.GetEffect(EffectManager.FRIEND_KNOCKBACK_KEY) is not { } effect
            || effect.Node.GetComponent<FKnockBack>() is not { } wave)
        {
            return false;
        }

        wave.SetToPosition(line);
        wave.distance = Distance;
        wave.damage = Damage;
        effect.Transform.Position = HousePosition;
        wave.Play();
        PlaySfx("friend_earthquake");
        return true;
    }

    protected override float[] DescValues() => [m_amount];
}

public sealed class FSlow : FriendClass
{
    private readonly Action _start;
    private readonly Action _end;
    private readonly Action _effectOn;
    private readonly Action _effectOff;
    private ParticleSystem? _slowEffect;

    public FSlow()
    {
        _start = Start;
        _end = End;
        _effectOn = () => ActiveEffect(m_duration + (FriendManager.GetInstance?.GetSlowBonus ?? 0f));
        _effectOff = DeActiveEffect;
    }

    protected override void ApplyGrade()
    {
        if (Grade == 1)
        {
            m_amount += A1;
        }
    }

    public override bool Do()
    {
        After(0f, _start);
        After(m_duration, _end);
        After(0f, _effectOn);
        After(m_duration, _effectOff);
        if (EffectManager.GetInstance?.GetEffect(EffectManager.FRIEND_SLOW_KEY) is { } effect)
        {
            effect.Transform.Position = HousePosition;
            effect.Stop(true);
            effect.Duration = m_duration;
            effect.StartLifetime = m_duration;
            _slowEffect = effect;
            ParticleHelper.CustomPlay(effect, EffectRelease.For(effect));
        }

        return true;
    }

    protected override void EndNow()
    {
        SetSpeed(1f);
        _slowEffect?.Stop(true);
    }

    private void Start()
    {
        SetSpeed(1f - m_amount);
        IsComplete = true;
        if (Grade == 2)
        {
            FriendManager.GetInstance?.BonusWaitingTime(A2);
        }
        else
        {
            ActiveEffect(m_duration);
        }
    }

    private void End()
    {
        SetSpeed(1f);
        IsComplete = false;
        DeActiveEffect();
    }

    private static void SetSpeed(float factor)
    {
        if (Battle.Monsters.GhostManager.GetInstance is { } ghosts)
        {
            ghosts.monsterTotalSpeed = factor;
        }
    }

    protected override float[] DescValues() => [m_duration, m_amount];
}

public sealed class FCri : FTimed
{
    protected override void ApplyGrade()
    {
        if (Grade == 2)
        {
            m_amount += A2;
        }
    }

    protected override void On()
    {
        if (Player is { } p)
        {
            p._bonusCri = m_amount;
            if (Grade == 1)
            {
                p.m_IsTotalAttack = true;
            }
        }
    }

    protected override void Off()
    {
        if (Player is { } p)
        {
            p._bonusCri = 0f;
            p.m_IsTotalAttack = false;
        }
    }

    protected override float[] DescValues() => [m_duration, m_amount];
}

public sealed class FUseFree : FTimed
{
    protected override void ApplyGrade()
    {
        if (Grade == 1)
        {
            m_duration += A1;
        }
        else if (Grade == 2)
        {
            m_coolTime -= A2;
        }
    }

    protected override void On()
    {
        if (Player is { } p)
        {
            p._IsInfiUse = true;
        }
    }

    protected override void Off()
    {
        if (Player is { } p)
        {
            p._IsInfiUse = false;
        }
    }

    protected override float[] DescValues() => [m_duration];
}

public sealed class FBulletUtil : FTimed
{
    protected override void On()
    {
        if (Player is { } p)
        {
            p._bonusUtil = m_amount;
        }
    }

    protected override void Off()
    {
        if (Player is { } p)
        {
            p._bonusUtil = 0f;
        }
    }

    protected override float[] DescValues() => [m_duration, m_amount];
}

public sealed class FRestore : FriendClass
{
    protected override void ApplyGrade()
    {
        if (Grade == 1)
        {
            m_amount += A1;
        }
        else if (Grade == 2)
        {
            m_coolTime -= A2;
        }
    }

    public override bool Do()
    {
        if (Player is not { } p)
        {
            return false;
        }

        p.FriendRestore(m_amount);
        return true;
    }

    protected override float[] DescValues() => [m_amount];
}

public sealed class FNinja : FTimed
{
    // More clones than the player has: as many as there are (the player logs the rest).
    protected override void On() => Player?._mPlayer?.ActiveDummy((int)m_amount);

    protected override void Off() => Player?._mPlayer?.DeActiveDummy();

    protected override float[] DescValues() => [m_duration, m_amount];
}
