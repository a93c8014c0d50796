using Game.Battle.Flow;
using Game.Battle.Player;
using Game.Foundation.Resources;
using Game.Foundation.Time;
using Game.Foundation.Widgets;
using Game.Progression.Achievements;
using Platform;
using Platform.Animation;

namespace Game.Loadout.Friends;

/// <summary>
/// The ally standing in one lane house: a main-scene object reused by every battle. While set up
/// and a battle runs, it charges its skill gauge in game time, fires the skill by itself or from
/// the lane's button, shoots on its period, drains the gauge while a skill lasts and flashes it
/// while it is full. It owns every timer of its skill and of its drain.
/// </summary>
public sealed class Friend : Component
{
    public const string DO_TRIGGER = "Do";

    public FriendType type = FriendType.NONE;
    public SpriteArray? sprites;
    public SpriteRenderer? _mRend;
    public Animator? anim;
    public int line;
    public GaugeBar? _fillBar;
    public bool IsInit;
    public FriendClass? m_FriendClass;
    public bool IsReduce;
    public bool _IsTwinkle;

    private readonly Action _drainEnd;
    private TimeCallBack? _drainTimer;

    public Friend()
    {
        _drainEnd = DrainEnd;
    }

    /// <summary>The skill's charge share: ready at 1 and above; a divisor of 0 or less is ready at once.</summary>
    public float Fill
    {
        get
        {
            if (m_FriendClass is not { } skill)
            {
                return 0f;
            }

            var divisor = skill.m_coolTime - CoolReduction;
            return divisor <= 0f ? 1f : skill.m_interval / divisor;
        }
    }

    public bool IsReady => m_FriendClass is { } skill && (skill.m_coolTime - CoolReduction <= 0f || skill.m_interval >= skill.m_coolTime - CoolReduction);

    /// <summary>The gauge, unless it went with its scene.</summary>
    private GaugeBar? Gauge => _fillBar is { Destroyed: false } g ? g : null;

    private static float CoolReduction => PlayerManager.GetInstance?._coolTime ?? 0f;

    // Units act only while a battle runs: their gauges, pools and player live in its scene.
    private static bool BattleLive => GameFrameWork.GetInstance is { Destroyed: false } flow && !flow.Scene.Unloading;

    /// <summary>Sets the unit up with an ally; false (and the unit stopped) when its kind has no skill.</summary>
    public bool Init(FriendData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        anim ??= Node.GetComponent<Animator>();
        _mRend ??= Node.GetComponent<SpriteRenderer>();
        EndSkill();

        FriendClass skill;
        try
        {
            skill = FriendClass.Create(data.m_type);
        }
        catch (ArgumentOutOfRangeException e)
        {
            Log.Error("lane " + line.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + e.Message);
            Stop();
            return false;
        }

        type = (FriendType)data.m_type;
        var set = SpriteCollector.GetInstance?.GetFriendSprite(data.m_type, data.m_grade);
        if (set is null || set.sprite.Length == 0 || set.sprite[0] is null)
        {
            set = SpriteCollector.GetInstance?.GetFriendSprite(0, 0);
        }

        sprites = set;
        if (_mRend is not null)
        {
            _mRend.Enabled = true;
            _mRend.Sprite = set is { sprite.Length: > 0 } ? set.sprite[0] : null;
        }

        if (anim is not null)
        {
            anim.Enabled = true;
        }

        skill.owner = this;
        skill.line = line;
        skill.SetStat(data);
        m_FriendClass = skill;
        IsReduce = false;
        _IsTwinkle = false;
        return true;
    }

    /// <summary>Empties the unit: no picture, nothing runs, its skill ended.</summary>
    public void Stop()
    {
        EndSkill();
        m_FriendClass = null;
        type = FriendType.NONE;
        IsInit = false;
        IsReduce = false;
        _IsTwinkle = false;
        if (_mRend is not null)
        {
            _mRend.Sprite = null;
            _mRend.Enabled = false;
        }

        if (anim is not null)
        {
            anim.Enabled = false;
        }

        Gauge?.Dispose();
    }

    /// <summary>Keeps the lane's gauge; shown only for a placed ally.</summary>
    public void SetAmountUI(GaugeBar? amoutUI)
    {
        _fillBar = amoutUI;
        if (Gauge is { } g)
        {
            g.Node.SetActive(type != FriendType.NONE);
            g.Dispose();
            g.SetAmount(0f);
        }
    }

    /// <summary>The lane's skill button: a manual skill that is ready fires.</summary>
    public void UseSkill()
    {
        if (!Running() || m_FriendClass is not { } skill || skill._IsAuto || !IsReady)
        {
            return;
        }

        Fire(skill, resetCharge: true);
    }

    public void ReduceBar(float Time)
    {
        if (m_FriendClass is not { } skill)
        {
            return;
        }

        CancelDrain();
        if (Time <= 0f)
        {
            FlashOff();
            return;
        }

        IsReduce = true;
        skill.m_interval = skill.m_duration;
        Gauge?.SetAmount(1f);
        FlashOn();
        if (TimeManager.GetInstance is { } tm)
        {
            _drainTimer = tm.Invoke(Time, _drainEnd, false, this);
        }
    }

    /// <summary>The slow ally's bonus: seconds of charge, also for a skill that runs.</summary>
    public void AddBonus(float time)
    {
        if (Running() && m_FriendClass is { } skill)
        {
            skill.m_interval += time;
        }
    }

    /// <summary>The joint attack: one normal shot at once, and the period starts again.</summary>
    public void TotalAttack()
    {
        if (Running() && m_FriendClass is { } skill)
        {
            skill.m_attackInterval = 0f;
            skill.NormalAttack();
        }
    }

    /// <summary>Animation event: the picture becomes one of the grade's sprites.</summary>
    public void ChangeSprite(int index)
    {
        if (_mRend is null || sprites is null || index < 0 || index >= sprites.sprite.Length || sprites.sprite[index] is not { } s)
        {
            return;
        }

        _mRend.Sprite = s;
    }

    public void Play() => IsInit = true;

    public FriendClass? GetInfo() => m_FriendClass;

    protected override void OnFrame()
    {
        if (!IsInit || !BattleLive)
        {
            return;
        }

        if (type == FriendType.NONE)
        {
            Gauge?.Node.SetActive(false);
            return;
        }

        if (Gauge is not { } gauge || m_FriendClass is not { } skill)
        {
            return;
        }

        if (!gauge.Node.ActiveSelf)
        {
            gauge.Node.SetActive(true);
        }

        if (anim is { Enabled: true } a)
        {
            a.Step(TimeManager.GetManageTime());
        }

        Charge(skill, gauge);
    }

    private bool Running() => IsInit && type != FriendType.NONE && BattleLive;

    private void Charge(FriendClass skill, GaugeBar gauge)
    {
        var t = TimeManager.GetManageTime();
        var autoPlay = PlayerManager.GetInstance?.IsAuto ?? false;
        if ((autoPlay || skill._IsAuto) && IsReady)
        {
            Fire(skill, resetCharge: !skill._IsAuto);
        }

        if (skill.m_attackInterval >= skill.m_attackSecond - skill.m_attackBonusSpeed)
        {
            skill.m_attackInterval = 0f;
            skill.NormalAttack();
        }

        skill.m_attackInterval += t;

        if (!skill.IsComplete)
        {
            skill.m_interval += t;
            var fill = Fill;
            gauge.SetAmount(Math.Clamp(fill, 0f, 1f));
            if (!_IsTwinkle && fill >= 1f)
            {
                FlashOn();
            }
        }

        if (IsReduce)
        {
            skill.m_interval -= t;
            gauge.SetAmount(skill.m_duration > 0f ? Math.Clamp(skill.m_interval / skill.m_duration, 0f, 1f) : 0f);
        }
    }

    // A skill that could not act (a full stock, gold in a challenge) stays charged, in silence.
    private void Fire(FriendClass skill, bool resetCharge)
    {
        var before = skill.m_interval;
        if (resetCharge)
        {
            skill.m_interval = 0f;
        }

        if (!skill.Do())
        {
            skill.m_interval = before;
            return;
        }

        anim?.SetTrigger(DO_TRIGGER);
        skill.PlaySfx("friend_effect");
        FriendManager.GetInstance?.ReduceFillBar(line, skill.m_duration);
        AchieveManager.GetInstance?.SendMission(EACHIEVEMENT.SKILL, 1);
    }

    private void FlashOn()
    {
        if (_IsTwinkle)
        {
            return;
        }

        _IsTwinkle = true;
        Gauge?.Twinkle(-1);
    }

    private void FlashOff()
    {
        _IsTwinkle = false;
        Gauge?.Dispose();
    }

    private void DrainEnd()
    {
        _drainTimer = null;
        IsReduce = false;
        FlashOff();
    }

    private void CancelDrain()
    {
        if (_drainTimer is not null)
        {
            TimeManager.GetInstance?.CancelInvoke(_drainTimer);
            _drainTimer = null;
        }
    }

    private void EndSkill()
    {
        CancelDrain();
        m_FriendClass?.Shutdown();
    }
}
