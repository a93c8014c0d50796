using System.Globalization;
using Game.Battle.Flow;
using Game.Battle.Modes;
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Persistence;
using Game.Foundation.Resources;
using Game.Loadout.Items;
using Game.Progression.Achievements;
using Game.Progression.MainScreen;
using Game.Progression.Auto;
using Game.Progression.Upgrades;
using Platform;

namespace Game.Foundation.Player;

/// <summary>
/// The player's persistent progress: the four currencies, the stage records and the auto and
/// speed time banks. Every subsystem spends and grants through it.
/// </summary>
public sealed class PlayerStat : SingleTon<PlayerStat>
{
    public const string BEST_LEVEL = "BESTLEVEL";
    public const string CHALLENGE_LEVEL = "CHALLENGELEVEL";

    /// <summary>UI string of the stage suffix on the start and training buttons.</summary>
    public const int STAGE_TEXT_INDEX = 22;

    /// <summary>UI string of the challenge floor suffix.</summary>
    public const int FLOOR_TEXT_INDEX = 23;

    /// <summary>UI string of the challenge panel's caption.</summary>
    public const int CHALLENGE_CAPTION_INDEX = 808;

    // Saved keys with their defaults; each is written and read with the one type shown.
    public const string STAGE_KEY = "Stage";                // int, 0
    public const string HAVE_GOLD_KEY = "Gold";             // long, written only
    public const string GOLD_KEY = "stGold";                // text, "0"
    public const string GEM_KEY = "Gem";                    // int, 30
    public const string WOOD_KEY = "wood";                  // int, 0
    public const string TOKEN_KEY = "cToken";               // int, 0
    public const string INFI_AUTO_KEY = "infiAuto";         // bool, false
    public const string INFI_SPEED_KEY = "infiSpeed";       // bool, false
    public const string AUTO_KEY = "auto";                  // long, 180
    public const string SPEED_KEY = "speed";                // long, 0
    public const string AUTO_TOTAL_KEY = "autoMin";         // long, 0

    public const int DEFAULT_GEM = 30;

    /// <summary>A hit monster walks at 60 % of its speed for the slow's 3 s.</summary>
    public const float BASE_SLOW = 0.4f;
    public const long DEFAULT_AUTO_SECONDS = 180;

    // The shortage notices: fixed Korean texts, with their English rows in the UI strings.
    public const string GoldShortage = "골드가 부족합니다";
    public const string GemShortage = "보석이 부족합니다";
    public const string WoodShortage = "나무가 부족합니다";
    public const string TokenShortage = "마왕석이 부족합니다";
    public const int GOLD_SHORTAGE_TEXT = 2546;
    public const int GEM_SHORTAGE_TEXT = 2547;
    public const int WOOD_SHORTAGE_TEXT = 2548;
    public const int TOKEN_SHORTAGE_TEXT = 2549;

    private readonly StringAppender _appender = new();
    private BigInt _gold;
    private readonly long _haveGold = 0; // saved as "Gold"; nothing changes or reads it
    private int _gem;
    private int _stageLevel;
    private bool _joined;
    private bool _loaded;

    /// <summary>Wood, the town currency.</summary>
    public int wood;

    /// <summary>Challenge tokens, the hard mode's currency.</summary>
    public int cToken;

    /// <summary>The next unplayed normal stage, from 0 (shown as the value + 1).</summary>
    public int g_BestStage;

    /// <summary>The highest challenge level won; 0 when none.</summary>
    public int g_ChallengeStage;

    /// <summary>Seconds of auto play left.</summary>
    public long autoTime;

    /// <summary>Seconds of speed-up left.</summary>
    public long speedTime;

    /// <summary>Unlimited auto play owned.</summary>
    public bool IsInfi;

    /// <summary>Unlimited speed-up owned.</summary>
    public bool IsSpeed;

    /// <summary>Seconds (not minutes) of auto play ever played.</summary>
    public long totalMin;

    /// <summary>Challenge-mode slots per socket: element 0 the basic slot, 1 the bonus slot.</summary>
    public const int HARD_SLOT_COUNT = 2;

    // Normal-mode equipment, one item per socket; the item manager writes them when the player equips.
    public ItemData _equipHead = ItemData.Empty;
    public ItemData _equipTop = ItemData.Empty;
    public ItemData _equipBottom = ItemData.Empty;

    // Challenge-mode equipment, one array per socket, all of the same length.
    public ItemData[] _HardEquipHead = [ItemData.Empty, ItemData.Empty];
    public ItemData[] _HardEquipTop = [ItemData.Empty, ItemData.Empty];
    public ItemData[] _HardEquipBottom = [ItemData.Empty, ItemData.Empty];

    // Ring slots: kept, never summed.
    public ItemData _normalRing;
    public ItemData _HardRing;

    // Base combat values before items and upgrades. _hp and the four damages are carried but unused:
    // hit points and damages come from the upgrades alone, scaled by the items.
    public int _startMulti = 3;
    public int _startInfi = 3;
    public int _startFire = 3;
    public int _maxMulti = 10;
    public int _maxInfi = 10;
    public int _maxFire = 10;
    public int _multiAmount = 3;
    public int _infiAmount = 3;
    public float _fireRange = 1f;
    public float _fireTime = 5f;
    public float _hp = 100f;
    /// <summary>The share of its walk a bomb hit takes from a monster for 3 s (items add theirs); see docs/design.md.</summary>
    public float _slow = BASE_SLOW;
    public float _criPercent = 0.05f;
    public float _criPow;
    public float _restoreHp;
    public float _coolTime;
    public float _reflection;
    public float _gem_Drop;
    public float _normalDamage;
    public float _multiDamage;
    public float _infiDamage;
    public float _fireDamage;

    public BigInt Gold => _gold;

    public int Gem => _gem;

    /// <summary>What the start button shows, refreshed by <see cref="BestStage"/>.</summary>
    public string StageText { get; private set; } = string.Empty;

    /// <summary>What the training button shows, refreshed by <see cref="BestStage"/>.</summary>
    public string PreviousStageText { get; private set; } = string.Empty;

    /// <summary>Third start-up step: joins the save and load chains once, then loads.</summary>
    public void Init()
    {
        _joined = _joined || SaveManager.JoinChains(Save, Load, nameof(PlayerStat));

        Load();
    }

    /// <summary>Writes every key of the player state.</summary>
    public void Save()
    {
        // Before the first load the fields hold defaults; writing them would wipe the player's progress.
        if (!_loaded)
        {
            Log.Error("PlayerStat: save before the player state was loaded is refused.");
            return;
        }

        SaveManager.Save(STAGE_KEY, _stageLevel);
        SaveManager.Save(BEST_LEVEL, g_BestStage);
        SaveManager.Save(CHALLENGE_LEVEL, g_ChallengeStage);
        SaveManager.Save(HAVE_GOLD_KEY, _haveGold);
        SaveManager.Save(GOLD_KEY, _gold.GetString());
        SaveManager.Save(GEM_KEY, _gem);
        SaveManager.Save(WOOD_KEY, wood);
        SaveManager.Save(TOKEN_KEY, cToken);
        SaveManager.Save(INFI_AUTO_KEY, IsInfi);
        SaveManager.Save(INFI_SPEED_KEY, IsSpeed);
        SaveManager.Save(AUTO_KEY, autoTime);
        SaveManager.Save(SPEED_KEY, speedTime);
        SaveManager.Save(AUTO_TOTAL_KEY, totalMin);
    }

    /// <summary>Reads every key (at start-up and after a restore), then refreshes what shows them.</summary>
    public void Load()
    {
        _stageLevel = InRange(STAGE_KEY, SaveManager.Load(STAGE_KEY, 0), MaxStage);
        // Not SetAuto/SetSpeed: they save, and half the state is still unread here.
        ApplyAuto(SaveManager.Load(INFI_AUTO_KEY, false));
        ApplySpeed(SaveManager.Load(INFI_SPEED_KEY, false));
        var goldText = SaveManager.Load(GOLD_KEY, "0");
        _gem = InRange(GEM_KEY, SaveManager.Load(GEM_KEY, DEFAULT_GEM), int.MaxValue);
        g_ChallengeStage = InRange(CHALLENGE_LEVEL, SaveManager.Load(CHALLENGE_LEVEL, 0), MaxStage);
        g_BestStage = InRange(BEST_LEVEL, SaveManager.Load(BEST_LEVEL, 0), MaxStage);
        // The banks may stand below zero (a spend past the end); the auto-play manager stops there.
        autoTime = SaveManager.Load(AUTO_KEY, DEFAULT_AUTO_SECONDS);
        speedTime = SaveManager.Load(SPEED_KEY, 0L);
        wood = InRange(WOOD_KEY, SaveManager.Load(WOOD_KEY, 0), int.MaxValue);
        cToken = InRange(TOKEN_KEY, SaveManager.Load(TOKEN_KEY, 0), int.MaxValue);
        HardModeUI.GetInstance?.SetCTokenText(cToken);
        if (!BigInt.TryParse(goldText, out _gold))
        {
            // The next save writes the balance over it; the text is kept aside first.
            GameServices.Store.SetAside(GOLD_KEY);
            Log.Error($"PlayerStat: the saved gold \"{LogText.Quote(goldText)}\" is not a saved number; the balance starts at 0 (the text is kept aside).");
            _gold = new BigInt(0);
        }

        totalMin = InRange(AUTO_TOTAL_KEY, SaveManager.Load(AUTO_TOTAL_KEY, 0L));
        _loaded = true;
        BestStage();
        if (ChallengeUIMaker.GetInstance is { } challenges)
        {
            challenges.SetChallengeLevelText(ChallengeLevelText());
            challenges.SetLevel();
        }
    }

    /// <summary>Empties the equipment slots before a restore's load chain equips the restored items again. Rings stay.</summary>
    public void Reset()
    {
        _equipHead = ItemData.Empty;
        _equipTop = ItemData.Empty;
        _equipBottom = ItemData.Empty;
        Array.Fill(_HardEquipHead, ItemData.Empty);
        Array.Fill(_HardEquipTop, ItemData.Empty);
        Array.Fill(_HardEquipBottom, ItemData.Empty);
    }

    /// <summary>The stat sum of the equipment of <paramref name="mode"/>; rings are never included.</summary>
    public ItemData GetItemData(EGameMode mode)
    {
        if (mode == EGameMode.NORMAL)
        {
            return _equipHead + _equipTop + _equipBottom;
        }

        var sum = default(ItemData);
        for (var i = 0; i < _HardEquipHead.Length; i++)
        {
            sum += _HardEquipHead[i] + _HardEquipTop[i] + _HardEquipBottom[i];
        }

        return sum;
    }

    /// <summary>The stat sum for the running battle's mode.</summary>
    public ItemData GetItemData() => GetItemData(GameFrameWork.GetInstance?.g_CurrentMODE ?? EGameMode.NORMAL);

    public int InitStartMulti(ItemData data) => data._startMulti + _startMulti + (int)Bonus(UpgradeManager.R_M);

    public int InitStartInfi(ItemData data) => data._startInfi + _startInfi + (int)Bonus(UpgradeManager.R_I);

    public int InitStartFire(ItemData data) => data._startFire + _startFire + (int)Bonus(UpgradeManager.R_F);

    public int InitMaxMulti(ItemData data) => data._maxMulti + _maxMulti + (int)Bonus(UpgradeManager.R_M);

    public int InitMaxInfi(ItemData data) => data._maxInfi + _maxInfi + (int)Bonus(UpgradeManager.R_I);

    public int InitMaxFire(ItemData data) => data._maxFire + _maxFire + (int)Bonus(UpgradeManager.R_F);

    public double InitNormalDamage(ItemData data) => Bonus(UpgradeManager.NORM) * ((double)data._normalDamage + 1);

    public double InitMultiDamage(ItemData data) => Bonus(UpgradeManager.MULTI) * ((double)data._multiDamage + 1);

    public double InitInfiDamage(ItemData data) => Bonus(UpgradeManager.INFI) * ((double)data._infiDamage + 1);

    /// <summary>Unlike the other damages, the fire bonus counts one more than its upgrade amount.</summary>
    public double InitFireDamage(ItemData data) => (Bonus(UpgradeManager.FIRE) + 1) * ((double)data._fireDamage + 1);

    public double InitHp(ItemData data) => Bonus(UpgradeManager.HP) * ((double)data._hp + 1);

    public int InitMultiAmount(ItemData data) => data._multiAmount + _multiAmount;

    public int InitInfiAmount(ItemData data) => data._infiAmount + _infiAmount;

    public float InitFireRange(ItemData data) => _fireRange + data._fireRange;

    public float InitFireTime(ItemData data) => _fireTime + data._fireTime;

    public float InitCriPercent(ItemData data) => _criPercent + data._criPercent;

    /// <summary>A critical hit deals at least double.</summary>
    public float InitCriPow(ItemData data) => _criPow + 2 + data._criPow;

    public float InitRestore(ItemData data) => _restoreHp + data._restoreHp;

    public float InitCoolTime(ItemData data) => _coolTime + data._coolTime;

    public float InitReflection(ItemData data) => _reflection + data._reflection;

    public float InitSlow(ItemData data) => _slow + data._slow;

    public float InitGemDrop(ItemData data) => _gem_Drop + data._gemDrop;

    public float InitGoldBonus(ItemData data) => data._gold + 1;

    // No shop in the loaded scenes (a test, a tool) means no upgrades bought. A shop whose table lacks
    // the key throws: that table is broken and must not pass as "no upgrade".
    private static double Bonus(string key) => UpgradeManager.GetInstance?.GetBonus(key) ?? 0;

    public bool CanBuyMoney(BigInt amount)
    {
        if (_gold >= amount)
        {
            return true;
        }

        ShowNotice(UIStringData.FixedText(GOLD_SHORTAGE_TEXT, GoldShortage));
        return false;
    }

    /// <summary>Spends gold and saves; more than the balance changes nothing (callers check with <see cref="CanBuyMoney"/>).</summary>
    public void SpendMoney(BigInt amount)
    {
        if (_gold < amount)
        {
            Log.Warning($"PlayerStat: spending {amount.GetString()} gold with only {_gold.GetString()}; nothing is spent.");
            return;
        }

        _gold -= amount;
        Save();
    }

    public void GetMoney(BigInt acquire)
    {
        _gold += acquire;
        Save();
    }

    public bool CanBuyGem(int amount)
    {
        if (_gem >= amount)
        {
            return true;
        }

        ShowNotice(UIStringData.FixedText(GEM_SHORTAGE_TEXT, GemShortage));
        return false;
    }

    /// <summary>Checks and spends in one: false (with the shortage notice) when there are too few gems.</summary>
    public bool CanBuyGem(ref int amount)
    {
        if (_gem < amount)
        {
            ShowNotice(UIStringData.FixedText(GEM_SHORTAGE_TEXT, GemShortage));
            return false;
        }

        _gem = Count((long)_gem - amount);
        Save();
        return true;
    }

    /// <summary>More than the balance is ignored silently.</summary>
    public void SpendGem(int amount)
    {
        if (_gem < amount)
        {
            return;
        }

        _gem = Count((long)_gem - amount);
        Save();
    }

    public void GetGem(int amount)
    {
        _gem = Count((long)_gem + amount);
        Save();
    }

    public bool CanBuyWood(int amount)
    {
        if (wood >= amount)
        {
            return true;
        }

        ShowNotice(UIStringData.FixedText(WOOD_SHORTAGE_TEXT, WoodShortage));
        return false;
    }

    public bool CanBuyToken(int amount)
    {
        if (cToken >= amount)
        {
            return true;
        }

        ShowNotice(UIStringData.FixedText(TOKEN_SHORTAGE_TEXT, TokenShortage));
        return false;
    }

    /// <summary>More than the balance is ignored.</summary>
    public void SpendWood(int amount)
    {
        if (wood < amount)
        {
            return;
        }

        wood = Count((long)wood - amount);
        Save();
    }

    /// <summary>More than the balance is ignored.</summary>
    public void SpendToken(int amount)
    {
        if (cToken < amount)
        {
            return;
        }

        cToken = Count((long)cToken - amount);
        HardModeUI.GetInstance?.SetCTokenText(cToken);
        Save();
    }

    // Wood and tokens come from the server's rewards too; saving at once keeps a crash from losing them.
    public void GetWood(int amount)
    {
        wood = Count((long)wood + amount);
        Save();
    }

    public void GetToken(int amount)
    {
        cToken = Count((long)cToken + amount);
        HardModeUI.GetInstance?.SetCTokenText(cToken);
        Save();
    }

    /// <summary>A win of the next unplayed stage advances the best stage; replays change nothing. Not saved here.</summary>
    public void ClearStage(int clearLevel)
    {
        if (clearLevel != g_BestStage)
        {
            return;
        }

        g_BestStage = clearLevel + 1;
        AchieveManager.GetInstance?.SetMission(EACHIEVEMENT.NSTAGE, g_BestStage);
        SendLevelEvent("normalBest", clearLevel);
    }

    /// <summary>A new highest challenge level: recorded, saved at once and shown.</summary>
    public void ClearChallenge(int clearLevel)
    {
        if (clearLevel <= g_ChallengeStage)
        {
            return;
        }

        g_ChallengeStage = clearLevel;
        AchieveManager.GetInstance?.SetMission(EACHIEVEMENT.CSTAGE, g_ChallengeStage);
        SaveManager.Save(CHALLENGE_LEVEL, g_ChallengeStage);
        ChallengeUIMaker.GetInstance?.SetChallengeLevelText(ChallengeLevelText());
        SendLevelEvent("challengeBest", clearLevel);
    }

    /// <summary>Refreshes the stage buttons' texts and the ally unlocks from the best stage.</summary>
    public void BestStage()
    {
        var suffix = UIStringData.GetString(STAGE_TEXT_INDEX);
        StageText = _appender.Append("<", Number(g_BestStage + 1), suffix, ">", "", "");
        PreviousStageText = _appender.Append("<", Number(Math.Max(g_BestStage - 4, 1)), suffix, ">", "", "");
        if (MainUIManager.GetInstance is { } main)
        {
            main.SetStageUI(StageText);
            main.PreviousStageUI(PreviousStageText);
        }

        Loadout.Friends.FriendManager.GetInstance?.ReleaseLevel(g_BestStage);
    }

    /// <summary>The challenge panel's caption: caption, line break, level and floor suffix.</summary>
    public string ChallengeLevelText() =>
        _appender.Append(UIStringData.GetString(CHALLENGE_CAPTION_INDEX), "\r\n", Number(g_ChallengeStage),
            UIStringData.GetString(FLOOR_TEXT_INDEX), "", "");

    /// <summary>Sets the stage kept under "Stage" and the best stage; a text that is no number keeps the current stage.</summary>
    public void SetStage(string str)
    {
        var value = int.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : _stageLevel;
        _stageLevel = value;
        g_BestStage = value;
    }

    // Time banks come from server rewards and adverts; saved at once like gold and gems.
    public void AddTime(string key, long second)
    {
        switch (key)
        {
            case AUTO_KEY:
                autoTime = Add(autoTime, second);
                Log.Debug(string.Create(CultureInfo.InvariantCulture, $"PlayerStat: auto time {autoTime} s"));
                break;
            case SPEED_KEY:
                speedTime = Add(speedTime, second);
                Log.Debug(string.Create(CultureInfo.InvariantCulture, $"PlayerStat: speed time {speedTime} s"));
                break;
            default:
                return;
        }

        Save();
    }

    /// <summary>Takes seconds from a bank and returns what is left, which may go below zero. Not saved here.</summary>
    public long SpendTime(string key, long second)
    {
        switch (key)
        {
            case AUTO_KEY:
                autoTime = Add(autoTime, -Math.Max(second, -long.MaxValue));
                totalMin = Math.Max(0, Add(totalMin, second));
                AchieveManager.GetInstance?.SetMission(EACHIEVEMENT.AUTOTIME, AutoMinutes());
                return autoTime;
            case SPEED_KEY:
                speedTime = Add(speedTime, -Math.Max(second, -long.MaxValue));
                return speedTime;
            default:
                return 0;
        }
    }

    /// <summary>Counts seconds of unlimited auto play toward the total.</summary>
    public void UpTotalTime(int second)
    {
        totalMin = Math.Max(0, Add(totalMin, second));
        AchieveManager.GetInstance?.SetMission(EACHIEVEMENT.AUTOTIME, AutoMinutes());
    }

    public long GetTime(string key) => key switch
    {
        AUTO_KEY => autoTime,
        SPEED_KEY => speedTime,
        _ => 0,
    };

    public bool GetAuto() => IsInfi;

    public bool GetSpeed() => IsSpeed;

    // Unlimited switches are bought or granted; saved at once so a crash cannot take them back.
    public void SetAuto(bool isInfi)
    {
        ApplyAuto(isInfi);
        Save();
    }

    public void SetSpeed(bool isSpeed)
    {
        ApplySpeed(isSpeed);
        Save();
    }

    private void ApplyAuto(bool isInfi)
    {
        IsInfi = isInfi;
        if (IsInfi)
        {
            // Only while a battle is loaded.
            AutoManager.GetInstance?.InfiAuto(IsInfi);
        }
    }

    private void ApplySpeed(bool isSpeed)
    {
        IsSpeed = isSpeed;
        if (IsSpeed)
        {
            AutoManager.GetInstance?.InfiSpeed(IsSpeed);
        }
    }

    private static void ShowNotice(string text)
    {
        Log.Info("Notice: " + text);
        NoticeManager.GetInstance?.Popup(text);
    }

    private static void SendLevelEvent(string name, int level) =>
        GameServices.Analytics.SendEvent(name, new Dictionary<string, object>(StringComparer.Ordinal) { ["level"] = level });

    // Whole minutes of auto play ever played, the achievement's counter.
    private int AutoMinutes() => (int)Math.Min(totalMin / 60, int.MaxValue);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    // Stage numbers are shown as the value + 1, so the largest one leaves room for that.
    private const int MaxStage = int.MaxValue - 1;

    // Counts saturate: a grant at the top stays at the top, a spend never goes below zero.
    private static int Count(long value) => (int)Math.Clamp(value, 0L, int.MaxValue);

    private static long Add(long a, long b)
    {
        var sum = a + b;
        // Overflow only when both have the same sign and the sum's sign differs.
        return ((a ^ sum) & (b ^ sum)) < 0 ? (a < 0 ? long.MinValue : long.MaxValue) : sum;
    }

    // A saved value out of its range (edited, or written by a faulty build) is clamped, logged, and its
    // original kept aside before the next save replaces it.
    private static int InRange(string key, int value, int max)
    {
        if (value >= 0 && value <= max)
        {
            return value;
        }

        var clamped = Math.Clamp(value, 0, max);
        GameServices.Store.SetAside(key);
        Log.Error(string.Create(CultureInfo.InvariantCulture, $"PlayerStat: the saved \"{key}\" {value} is out of range; {clamped} is used (the original is kept aside)."));
        return clamped;
    }

    private static long InRange(string key, long value)
    {
        if (value >= 0)
        {
            return value;
        }

        GameServices.Store.SetAside(key);
        Log.Error(string.Create(CultureInfo.InvariantCulture, $"PlayerStat: the saved \"{key}\" {value} is below zero; 0 is used (the original is kept aside)."));
        return 0;
    }
}
