using System.Globalization;
using Game.Battle.Flow;
using Game.Battle.Monsters;
using Game.Foundation.Core;
using Game.Foundation.Player;
using Game.Loadout.Friends;
using Game.Loadout.Items;
using Game.Progression.Auto;
using Platform;

namespace Game.Battle.Player;

/// <summary>Where the player's hit points are shown (the battle HUD's bar and text).</summary>
public interface IPlayerHpView
{
    void Twinkle(float ratio);

    void SetFill(float ratio);

    void SetHpBar(string hp, float ratio);
}

/// <summary>
/// The player's battle numbers for one battle and the attack button's three phases. The one place
/// where the player's hit points change. Lives in the battle scene and is found on first use.
/// </summary>
public sealed class PlayerManager : SingleTon<PlayerManager>, IPlayerCombat
{
    /// <summary>A parameterless callback of one attack-button phase.</summary>
    public delegate void PlayerObjFunc();

    private static readonly PlayerObjFunc Nothing = static () => { };

    public double _playerHP;
    public double _maxHp;
    public int _multiBullet;
    public int _infiBullet;
    public int _fireBullet;
    public int _maxMultiBullet;
    public int _maxFireBullet;
    public int _maxInfiBullet;
    public double _normalDamage;
    public double _multiDamage;
    public double _infiDamage;
    public double _fireDamage;
    public float _multiAmount;
    public int _infiAmount;
    public float _fireRange;
    public float _fireTime;
    public float _criPercent;
    public float _criPow;
    public float _slow;
    public float _goldBonus;
    public float _bonusCri;
    public float _bonusAtk = 1f;
    public float _bonusBlt = 1f;
    public float _bonusUtil;
    public float _restoreHp;
    public float _coolTime;
    public float _reflection;
    public float _gem_Drop;
    public bool _IsInfiUse;
    public bool m_IsTotalAttack;

    /// <summary>The player character (scene).</summary>
    public GPlayer? _mPlayer;

    /// <summary>The weapon bar whose counters and buttons follow the stocks (scene).</summary>
    public Swipe? _swipe;

    public PlayerObjFunc _fReady = Nothing;
    public PlayerObjFunc _fCharge = Nothing;
    public PlayerObjFunc _fShoot = Nothing;

    public bool IsClickPressed;
    public bool IsAuto;
    public bool IsLock;
    public ItemData g_curData;
    public readonly List<int> _affectList = new();

    /// <summary>The battle HUD's hit-point bar and text; none in a scene without a HUD.</summary>
    public IPlayerHpView? hpView;

    // The hit points last written as text: life steal at full health would format the same number
    // on every hit.
    private double _hpTextValue = double.NaN;
    private string _hpText = "";

    /// <summary>Raised every time the hit points reach 0; the battle flow's PlayerDie joins it.</summary>
    public event Action? PlayerDie;

    /// <summary>Joins nobody as the cached instance: <see cref="SingleTon{T}.GetInstance"/> finds it on first use.</summary>
    protected override void OnCreated()
    {
    }

    /// <summary>Battle set-up from the player's state; runs at every start inside the scene load.</summary>
    public void Init()
    {
        if (PlayerStat.GetInstance is not { } stat)
        {
            Log.Error("PlayerManager: there is no PlayerStat, so the battle keeps its numbers as they are.");
            return;
        }

        var data = stat.GetItemData();
        g_curData = data;
        _normalDamage = stat.InitNormalDamage(data);
        _multiDamage = stat.InitMultiDamage(data);
        _infiDamage = stat.InitInfiDamage(data);
        _fireDamage = stat.InitFireDamage(data);
        _multiAmount = stat.InitMultiAmount(data);
        _maxMultiBullet = stat.InitMaxMulti(data);
        _maxInfiBullet = stat.InitMaxInfi(data);
        _maxFireBullet = stat.InitMaxFire(data);
        SetStartStocks(stat, data);
        _infiAmount = stat.InitInfiAmount(data);
        _fireRange = stat.InitFireRange(data);
        _fireTime = stat.InitFireTime(data);
        _criPercent = stat.InitCriPercent(data);
        _criPow = stat.InitCriPow(data);
        _restoreHp = stat.InitRestore(data);
        _coolTime = stat.InitCoolTime(data);
        _reflection = stat.InitReflection(data);
        _slow = stat.InitSlow(data);
        _maxHp = stat.InitHp(data);
        _gem_Drop = stat.InitGemDrop(data);
        _goldBonus = stat.InitGoldBonus(data);

        if (AutoManager.GetInstance is { } auto)
        {
            auto.InfiAuto(stat.IsInfi);
            auto.InfiSpeed(stat.IsSpeed);
        }
        SetMaxHp(_maxHp);
    }

    private void SetStartStocks(PlayerStat stat, ItemData data)
    {
        var allies = FriendManager.GetInstance;
        _multiBullet = stat.InitStartMulti(data) + (allies?.GetBonusBullet(AttackType.MULTI) ?? 0);
        _infiBullet = stat.InitStartInfi(data) + (allies?.GetBonusBullet(AttackType.INFINITE) ?? 0);
        _fireBullet = stat.InitStartFire(data) + (allies?.GetBonusBullet(AttackType.FIRE) ?? 0);
        RefreshCounters();
    }

    private void RefreshCounters()
    {
        _swipe?.SetBulletText(AttackType.MULTI, _multiBullet);
        _swipe?.SetBulletText(AttackType.INFINITE, _infiBullet);
        _swipe?.SetBulletText(AttackType.FIRE, _fireBullet);
    }

    /// <summary>Attack button pressed.</summary>
    public void Ready()
    {
        if (IsAuto)
        {
            return;
        }

        IsClickPressed = true;
        _fReady();
    }

    /// <summary>Attack button let go: throws when it was held.</summary>
    public void Shoot()
    {
        if (IsAuto)
        {
            return;
        }

        if (IsClickPressed)
        {
            _fShoot();
        }

        IsClickPressed = false;
    }

    protected override void OnFrame()
    {
        if (IsClickPressed && !IsAuto && !IsLock)
        {
            Charge();
        }
    }

    public void Charge()
    {
        if (!IsAuto)
        {
            _fCharge();
        }
    }

    /// <summary>Auto play owns the attack while on. Turning it on mid-charge drops the held button, so no throw hangs over.</summary>
    public void AutoAttack(bool autoAttack)
    {
        IsAuto = autoAttack;
        if (autoAttack && IsClickPressed)
        {
            IsClickPressed = false;
            _mPlayer?.CancelCharge();
        }
    }

    public void SetAttack(bool @lock) => IsLock = @lock;

    public bool GetAttack() => IsLock;

    /// <summary>Changes the hit points by amount (negative is damage), clamped to 0 and the maximum.</summary>
    public void HpSend(float amount, bool IsTwinkle)
    {
        _playerHP += amount;
        if (_playerHP > _maxHp)
        {
            _playerHP = _maxHp;
        }
        else if (_playerHP <= 0)
        {
            _playerHP = 0;
            PlayerDie?.Invoke();
        }

        ShowHp(IsTwinkle);
    }

    /// <summary>Life steal for damage dealt by a bomb or a fire wall.</summary>
    public void Restore(float damage) => HpSend(_restoreHp * damage, false);

    public void FriendRestore(float percent) => HpSend((float)(percent * _maxHp), false);

    public void SetMaxHp(double amount)
    {
        _playerHP = _maxHp = amount;
        ShowHp(true);
    }

    public void Revive()
    {
        _playerHP = _maxHp;
        ShowHp(true);
        if (PlayerStat.GetInstance is { } stat)
        {
            SetStartStocks(stat, g_curData);
        }
    }

    private void ShowHp(bool twinkle)
    {
        // A maximum of 0 would make 0/0; an empty bar is what the player should see.
        var ratio = _maxHp > 0 ? (float)_playerHP / (float)_maxHp : 0f;
        if (hpView is not { } view)
        {
            return;
        }

        if (twinkle)
        {
            view.Twinkle(ratio);
        }

        view.SetFill(ratio);
        if (_playerHP != _hpTextValue)
        {
            _hpTextValue = _playerHP;
            _hpText = _playerHP.ToString("F0", CultureInfo.InvariantCulture);
        }

        view.SetHpBar(_hpText, ratio);
    }

    public float GetCriPercent() => _criPercent + _bonusCri;

    float IPlayerCombat.CriPow => _criPow;

    // _slow is how much of its walk a hit takes from a monster (base plus items, a fraction); the
    // monster walks at what is left, never below a floor, so no amount of items freezes it.
    float IPlayerCombat.Slow => SlowedWalk(_slow);

    /// <summary>The least share of its speed a slowed monster keeps.</summary>
    public const float MIN_SLOWED_WALK = 0.2f;

    /// <summary>The walking factor of a monster hit with this slowing.</summary>
    public static float SlowedWalk(float slowing) => Math.Clamp(1f - slowing, MIN_SLOWED_WALK, 1f);

    float IPlayerCombat.OwnCriPercent => _criPercent;

    float IPlayerCombat.Reflection => _reflection;

    double IPlayerCombat.NormalDamage => _normalDamage;

    /// <summary>On a critical hit: the allies attack once per throw while the total-attack skill runs.</summary>
    public void TotalAttack(int entity)
    {
        if (!m_IsTotalAttack || _affectList.Contains(entity))
        {
            return;
        }

        _affectList.Add(entity);
        FriendManager.GetInstance?.UseFriendAttack();
    }

    /// <summary>Takes one special bomb; IsUse false (and the weapon's button shakes) when none is left.</summary>
    public void UseBullet(AttackType type, out bool IsUse)
    {
        var amount = Stock(type);
        if (_IsInfiUse)
        {
            IsUse = true;
        }
        else if (amount - 1 >= 0)
        {
            IsUse = true;
            amount--;
        }
        else
        {
            IsUse = false;
            _swipe?.ShakeBtn((int)type);
            amount = 0;
        }

        if (IsSpecial(type))
        {
            SetStock(type, amount);
            _swipe?.SetBulletText(type, amount);
        }
    }

    /// <summary>Adds special bombs up to the cap; IsAdd false (nothing added) when they would pass it.</summary>
    public void AddBullet(AttackType type, out bool IsAdd, int increase)
    {
        if (!IsSpecial(type))
        {
            IsAdd = increase <= 0;
            return;
        }

        var amount = Stock(type);
        IsAdd = amount + increase <= Cap(type);
        if (IsAdd)
        {
            amount += increase;
            SetStock(type, amount);
        }

        _swipe?.SetBulletText(type, amount);
    }

    /// <summary>The bomb tutorial's stocks and counts.</summary>
    public void TutoSet(int startMulti, int startInfi, int startFire, int multiAmount, int infiAmount, float fireRange, float fireTime)
    {
        _multiBullet = startMulti;
        _infiBullet = startInfi;
        _fireBullet = startFire;
        _multiAmount = multiAmount;
        _infiAmount = infiAmount;
        _fireRange = fireRange;
        _fireTime = fireTime;
        RefreshCounters();
    }

    private static bool IsSpecial(AttackType type) => type is AttackType.MULTI or AttackType.INFINITE or AttackType.FIRE;

    private int Stock(AttackType type) => type switch
    {
        AttackType.MULTI => _multiBullet,
        AttackType.INFINITE => _infiBullet,
        AttackType.FIRE => _fireBullet,
        _ => 0,
    };

    private int Cap(AttackType type) => type switch
    {
        AttackType.MULTI => _maxMultiBullet,
        AttackType.INFINITE => _maxInfiBullet,
        AttackType.FIRE => _maxFireBullet,
        _ => 0,
    };

    private void SetStock(AttackType type, int amount)
    {
        switch (type)
        {
            case AttackType.MULTI:
                _multiBullet = amount;
                break;
            case AttackType.INFINITE:
                _infiBullet = amount;
                break;
            case AttackType.FIRE:
                _fireBullet = amount;
                break;
        }
    }
}
