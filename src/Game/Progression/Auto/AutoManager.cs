using System.Globalization;
using System.Numerics;
using Game.Battle.Flow;
using Game.Battle.Monsters;
using Game.Battle.Player;
using Game.Foundation.Core;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Foundation.Time;
using Game.Progression.Achievements;
using Game.Progression.Ads;
using Platform;
using Platform.UI;

namespace Game.Progression.Auto;

/// <summary>
/// Auto play and the 1.5-times speed-up of one battle scene, paid from the player's time banks:
/// auto play by the second of game time, the speed-up by the second of real time, neither while
/// its unlimited switch is owned. Every 1.3 game seconds auto play picks a target and a bomb and
/// throws through the player's auto throws. Both switches start off with each battle scene.
/// </summary>
public sealed class AutoManager : SingleTon<AutoManager>
{
    public const string AUTO = PlayerStat.AUTO_KEY;
    public const string SPEED = PlayerStat.SPEED_KEY;
    public const float THROW_EVERY = 1.3f;
    public const int NO_TIME_TEXT = 645;
    public const string ON = "ON";
    public const string OFF = "OFF";
    public const string UNLIMITED = "99:99:99";
    public const float DIM_AFTER = 5f;

    public bool IsAuto;
    public bool IsAccelate;
    public bool IsInfi;
    public bool IsSpeed;
    public float f;
    public float t;
    public float t2;
    public readonly List<GMonster> monList = new(64);
    public long rewardSpeedTime = 300;

    public UIImage? _toggleBtn;
    public UIText? _stateText;
    public UIText? remainAutoText;
    public UIImage? _timeToggleBtn;
    public UIText? _timeStateText;
    public Node? accelateBtn;
    public Node? _openPopup;
    public Node? _noTimePopup;
    public UIText? _noTimeText;
    public Node? _acceptBtn;
    public Node? _cancelBtn;
    public TimeCallBack? _hideEvent;

    // Carried with the class; nothing reads them.
    public float melee_Distance;
    public UIText? remainSpeedText;

    private static readonly Comparison<GMonster> ByPriority = static (a, b) => a._finalPriority.CompareTo(b._finalPriority);
    private readonly Action _dim;
    private readonly Action _autoReward;
    private readonly Action _speedReward;
    private bool _playedLocked;

    public AutoManager()
    {
        _dim = Dim;
        _autoReward = () => Rewarded(AUTO);
        _speedReward = () => Rewarded(SPEED);
    }

    private static PlayerStat? Stat => PlayerStat.GetInstance;

    private static PlayerManager? Player => PlayerManager.GetInstance;

    protected override void OnDestroyed()
    {
        // The main screen must not go on at the battle's speed.
        if (IsAccelate)
        {
            TimeManager.GetInstance?.SetTimeScale(false);
            IsAccelate = false;
        }
    }

    /// <summary>Battle start: the auto button shows fully, and dims after 5 game seconds.</summary>
    public void Init()
    {
        if (_hideEvent is not null)
        {
            TimeManager.GetInstance?.CancelInvoke(_hideEvent);
        }

        SetAlpha(_toggleBtn, 1f);
        _hideEvent = TimeManager.GetInstance?.Invoke(DIM_AFTER, _dim, owner: this);
        if (_noTimeText is not null)
        {
            _noTimeText.Text = UIStringData.GetString(NO_TIME_TEXT).Replace("#nline", "\r\n", StringComparison.Ordinal);
        }

        ShowState();
    }

    private void Dim()
    {
        _hideEvent = null;
        SetAlpha(_toggleBtn, 0.5f);
    }

    public void InfiAuto(bool bVal) => IsInfi = bVal;

    public void InfiSpeed(bool bVal) => IsSpeed = bVal;

    /// <summary>Shows or hides the auto button (the battle flow, by stage).</summary>
    public void OnOffAuto(bool IsActive) => _toggleBtn?.Node.SetActive(IsActive);

    /// <summary>The auto button: the game pauses under the auto popup, or the out-of-time popup when the bank is empty.</summary>
    public void OpenPopup()
    {
        TimeManager.GetInstance?.PauseTime();
        var remain = Stat?.GetTime(AUTO) ?? 0;
        IsInfi = Stat?.GetAuto() ?? IsInfi;
        if (remain <= 0 && !IsInfi)
        {
            _noTimePopup?.SetActive(true);
            return;
        }

        if (remainAutoText is not null)
        {
            remainAutoText.Text = IsInfi ? UNLIMITED : GetTimeText(remain);
        }

        SetSpeedState();
        _acceptBtn?.SetActive(!IsAuto);
        _cancelBtn?.SetActive(IsAuto);
        _openPopup?.SetActive(true);
    }

    public void Accept()
    {
        ToggleAuto(true);
        _acceptBtn?.SetActive(false);
        _cancelBtn?.SetActive(true);
    }

    public void Cancel()
    {
        ToggleAuto(false);
        _acceptBtn?.SetActive(true);
        _cancelBtn?.SetActive(false);
    }

    /// <summary>The auto popup's close button: auto play stays as it was and the game resumes.</summary>
    public void ClosePopup() => ToggleAuto(IsAuto);

    /// <summary>The out-of-time popup's close button: the game goes on with auto play off.</summary>
    public void CloseNoTime()
    {
        _noTimePopup?.SetActive(false);
        Cancel();
    }

    /// <summary>Auto play on or off; closes the popup and resumes the game either way.</summary>
    public void ToggleAuto(bool IsToggle)
    {
        // Nothing to spend: auto play cannot start (an empty bank ends it).
        if (IsToggle && !IsInfi && (Stat?.GetTime(AUTO) ?? 0) <= 0)
        {
            IsToggle = false;
        }

        IsAuto = IsToggle;
        if (IsAuto)
        {
            SetText(_stateText, IsInfi ? ON : GetTimeText(Stat?.GetTime(AUTO) ?? 0));
            accelateBtn?.SetActive(true);
            SetSpeedState();
        }
        else
        {
            SetText(_stateText, OFF);
            AccelateToggle(false);
            accelateBtn?.SetActive(false);
        }

        _openPopup?.SetActive(false);
        TimeManager.GetInstance?.UnPauseTime();
        Player?.AutoAttack(IsAuto);
    }

    /// <summary>The speed-up switch: 1.5 times the battle's speed while on. It never runs with auto play off or an empty bank.</summary>
    public void AccelateToggle(bool istoggle)
    {
        SetSpeedState();
        if (istoggle && (!IsAuto || (!IsSpeed && (Stat?.GetTime(SPEED) ?? 0) <= 0)))
        {
            istoggle = false;
        }

        TimeManager.GetInstance?.SetTimeScale(istoggle);
        IsAccelate = istoggle;
        if (istoggle && IsSpeed)
        {
            SetText(_timeStateText, OFF);
        }
    }

    /// <summary>The switch on the HUD flips the speed-up.</summary>
    public void FlipSpeed() => AccelateToggle(!IsAccelate);

    /// <summary>A rewarded video that adds <see cref="rewardSpeedTime"/> seconds to the "auto" or "speed" bank.</summary>
    public void PlayAd(string key)
    {
        if (AdsManager.GetInstance is not { } ads)
        {
            Log.Warning("no advert manager; the time bank is not topped up");
            return;
        }

        ads.RewardAd(key == SPEED ? _speedReward : _autoReward);
    }

    private void Rewarded(string key)
    {
        // The video may end after the battle was left: the bank is topped up all the same.
        Stat?.AddTime(key, rewardSpeedTime);
        if (Destroyed)
        {
            return;
        }

        if (_noTimePopup is { ActiveSelf: true })
        {
            // Auto play is off here: the auto popup's on and off buttons settle both switches.
            _noTimePopup.SetActive(false);
            OpenPopup();
            return;
        }

        if (_openPopup is { ActiveSelf: true } && remainAutoText is not null)
        {
            remainAutoText.Text = IsInfi ? UNLIMITED : GetTimeText(Stat?.GetTime(AUTO) ?? 0);
        }

        AccelateToggle(true);
    }

    protected override void OnFrame()
    {
        var player = Player;
        var locked = player?.GetAttack() ?? false;
        if (!IsAuto && !locked)
        {
            // A boss lesson's lock played from the bank and showed its time: lifted, the button reads off again.
            if (_playedLocked)
            {
                _playedLocked = false;
                SetText(_stateText, OFF);
            }

            return;
        }

        _playedLocked = !IsAuto;

        // Under a boss lesson's lock with nothing in the bank there is nothing to play or charge.
        if (!IsAuto && !IsInfi && (Stat?.GetTime(AUTO) ?? 0) <= 0)
        {
            return;
        }

        var dt = TimeManager.GetManageTime();
        f += dt;
        t += dt;
        if (f > THROW_EVERY)
        {
            SelectType();
        }

        if (t > 1f)
        {
            ChargeAuto();
            t = 0f;
        }

        if (IsAccelate)
        {
            var scale = Time.Scale;
            t2 += scale > 0f ? dt / scale : 0f;
            if (t2 > 1f)
            {
                ChargeSpeed();
                t2 = 0f;
            }
        }
    }

    private void ChargeAuto()
    {
        if (Stat is not { } stat)
        {
            return;
        }

        if (IsInfi)
        {
            SetText(_stateText, ON);
            stat.UpTotalTime(1);
            return;
        }

        if (stat.SpendTime(AUTO, 1) <= 0)
        {
            ToggleAuto(false);
        }

        SetText(_stateText, GetTimeText(stat.GetTime(AUTO)));
    }

    private void ChargeSpeed()
    {
        if (Stat is not { } stat)
        {
            return;
        }

        if (IsSpeed)
        {
            SetText(_timeStateText, ON);
            return;
        }

        if (stat.SpendTime(SPEED, 1) <= 0)
        {
            IsAccelate = false;
            AccelateToggle(false);
        }

        SetText(_timeStateText, GetTimeText(stat.GetTime(SPEED)));
    }

    /// <summary>The candidates on screen, shown and alive, the most urgent first.</summary>
    public void Sort()
    {
        GhostManager.GetInstance?.FillActiveMonsters(monList);
        for (var i = 0; i < monList.Count; i++)
        {
            monList[i].GetPriority();
        }

        monList.Sort(ByPriority);
    }

    /// <summary>Picks the bomb for the front monster and throws it.</summary>
    public void SelectType()
    {
        Sort();
        if (monList.Count == 0)
        {
            return;
        }

        var front = monList[0];
        if (front.Transform.Position.X > GhostManager.SCREEN_EDGE)
        {
            monList.Clear();
            return;
        }

        Attack(Choose(front));
        monList.Clear();
    }

    internal AttackType Choose(GMonster front)
    {
        var pm = Player;
        if (pm is null || pm._mPlayer is not { } gp || gp.LockWeapon())
        {
            return AttackType.NORMAL;
        }

        var d = front._mData._distance;
        var c = front.GetAroundLength();
        if (d > 0f || c < 3)
        {
            if (c < 3)
            {
                return AttackType.NORMAL;
            }

            return First(pm, AttackType.INFINITE, AttackType.FIRE, AttackType.MULTI);
        }

        if (pm._fireBullet > 0 && !(BulletManager.GetInstance?.IsFireActive() ?? false))
        {
            return AttackType.FIRE;
        }

        return First(pm, AttackType.MULTI, AttackType.INFINITE, AttackType.FIRE);
    }

    private static AttackType First(PlayerManager pm, AttackType a, AttackType b, AttackType c) =>
        Stock(pm, a) > 0 ? a : Stock(pm, b) > 0 ? b : Stock(pm, c) > 0 ? c : AttackType.NORMAL;

    private static int Stock(PlayerManager pm, AttackType type) => type switch
    {
        AttackType.MULTI => pm._multiBullet,
        AttackType.INFINITE => pm._infiBullet,
        AttackType.FIRE => pm._fireBullet,
        _ => 0,
    };

    /// <summary>One auto throw at the front monster; a target at (0, 0) (a snake with no head up) waits for the next frame.</summary>
    public void Attack(AttackType _aType)
    {
        if (monList.Count == 0 || Player?._mPlayer is not { } gp)
        {
            return;
        }

        gp._entity++;
        var target = monList[0].GetTargetPos();
        if (target == Vector2.Zero)
        {
            return;
        }

        f = 0f;
        switch (_aType)
        {
            case AttackType.MULTI:
                gp.AMultiShoot(target);
                break;
            case AttackType.INFINITE:
                gp.AInfiniteShoot(target);
                break;
            case AttackType.FIRE:
                gp.AFireShoot(target);
                break;
            default:
                gp.ANormalShoot(target);
                break;
        }

        AchieveManager.GetInstance?.SendMission(EACHIEVEMENT.TAPBOMB, 1);
    }

    /// <summary>Remaining seconds as "mm:ss" under an hour, else "h:mm:ss"; nothing below zero is shown.</summary>
    public static string GetTimeText(long remainTime)
    {
        if (remainTime <= 0)
        {
            return "00:00:00";
        }

        var ci = CultureInfo.InvariantCulture;
        var minutes = (remainTime % 3600 / 60).ToString("D2", ci);
        var seconds = (remainTime % 60).ToString("D2", ci);
        if (remainTime < 3600)
        {
            return minutes + ":" + seconds;
        }

        return (remainTime / 3600).ToString("D1", ci) + ":" + minutes + ":" + seconds;
    }

    /// <summary>The speed-up's text: its time left, or the advert offer when there is none.</summary>
    public void SetSpeedState()
    {
        var remain = Stat?.GetTime(SPEED) ?? 0;
        IsSpeed = Stat?.GetSpeed() ?? IsSpeed;
        if (Log.IsEnabled(LogLevel.Debug))
        {
            Log.Debug("speed remainTime : " + remain.ToString(CultureInfo.InvariantCulture));
        }
        if (remain <= 0 && !IsSpeed)
        {
            _timeStateText?.Node.SetActive(false);
            _timeToggleBtn?.Node.SetActive(true);
            return;
        }

        if (_timeStateText is { } text)
        {
            text.Node.SetActive(true);
            text.Text = IsSpeed ? OFF : GetTimeText(remain);
        }

        _timeToggleBtn?.Node.SetActive(false);
    }

    // Nothing calls these; they come with the class.
    public void Add(GMonster m) => monList.Add(m);

    public void Remove(GMonster m) => monList.Remove(m);

    public void Load() => Player?.AutoAttack(IsAuto);

    private void ShowState()
    {
        SetText(_stateText, IsAuto ? (IsInfi ? ON : GetTimeText(Stat?.GetTime(AUTO) ?? 0)) : OFF);
        accelateBtn?.SetActive(IsAuto);
    }

    private static void SetText(UIText? text, string value)
    {
        if (text is not null && !ReferenceEquals(text.Text, value) && text.Text != value)
        {
            text.Text = value;
        }
    }

    private static void SetAlpha(UIImage? image, float alpha)
    {
        if (image is not null)
        {
            image.Color = Platform.Backend.Color.White;
            image.Alpha = alpha;
        }
    }
}
