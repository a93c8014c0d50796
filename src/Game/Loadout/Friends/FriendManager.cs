using System.Globalization;
using Game.Battle.Flow;
using Game.Battle.Modes;
using Game.Foundation.Core;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Foundation.Tutorial;
using Game.Foundation.Widgets;
using Game.Progression.Achievements;
using Platform;
using Platform.UI;

namespace Game.Loadout.Friends;

/// <summary>
/// The allies as a group (a main-scene manager that lives all run): the table "FriendData", each
/// ally's level and grade, the four lane slots of each mode, placing the allies in the houses at a
/// battle start and taking them out on the way back, and the in-battle hooks of skills and player.
/// </summary>
public sealed class FriendManager : SingleTon<FriendManager>
{
    public const string TABLE = "FriendData";
    public const int LANES = 4;
    public const int KINDS = (int)FriendType.END;

    // Saved keys, int each: + ally kind for levels and grades, + lane slot for the slots.
    public const string LEVEL_KEY = "FLv";
    public const string GRADE_KEY = "FGrade";
    public const string SLOT_KEY = "SelectFriend";
    public const string HARD_SLOT_KEY = "HardSelectFriend";

    /// <summary>The tutorial that teaches the skill button in the first battle with an ally.</summary>
    public const int SKILL_TUTORIAL = 3;
    public const int EQUIP_TUTORIAL = 2;

    /// <summary>The ally the equip tutorial places, and where.</summary>
    public const int TUTORIAL_ALLY = (int)FriendType.LINE;

    public Friend?[] houseArray = new Friend?[LANES];
    public Transform?[] attackPoint = new Transform?[LANES];
    public Node?[] _disableObj = new Node?[LANES];

    /// <summary>The "Allies" root: shown while a battle runs (the main camera would show it otherwise).</summary>
    public Node? alliesRoot;

    public int[] _normalTypeArray = [-1, -1, -1, -1];
    public int[] _hardTypeArray = [-1, -1, -1, -1];
    public readonly List<FriendData> friendDataArray = [];

    public FriendUIParent? normalUiParent;
    public FriendUIParent? hardUiParent;

    /// <summary>Makes the row of an ally kind under the list content (the scene's row template).</summary>
    public Func<int, FriendUI>? rowTemplate;

    public RectTransform? rectTr;
    public float rowPitch = 100f;
    public float listPadding;
    public ScrollDrawCallManager? _drawManager;
    public FriendAdvPopup? _advPopup;
    public List<FriendUI> _tutorialUI = [];
    public EGameMode _selectUIMode;

    private readonly List<FriendUI> _rows = [];
    private bool _joined;
    private bool _loaded;
    private TaskHandle _tutoWait;

    /// <summary>The rows, one per ally kind (shared by both screens).</summary>
    public IReadOnlyList<FriendUI> Rows => _rows;

    /// <summary>Whether tutorial 3 waits on the battle.</summary>
    public bool SkillTutorialRunning { get; private set; }

    /// <summary>The second advancement bonus of the slow ally, placed or not.</summary>
    public float GetSlowBonus =>
        friendDataArray.Count > (int)FriendType.SLOW ? friendDataArray[(int)FriendType.SLOW].m_advanceAmount2 : 0f;

    protected override void OnCreated()
    {
        base.OnCreated();
        Engine.Scenes.Unloading += OnSceneUnloading;
    }

    protected override void OnStarted() => Join();

    protected override void OnDestroyed() => Engine.Scenes.Unloading -= OnSceneUnloading;

    /// <summary>Start-up step 9: the table, the sprites, the rows, then the saved state.</summary>
    public void Init()
    {
        Join();
        ReadTable();
        SpriteCollector.GetInstance?.FriendInit(friendDataArray.Count);
        MakeRows();
        _normalTypeArray = [-1, -1, -1, -1];
        _hardTypeArray = [-1, -1, -1, -1];
        Load();
    }

    private void Join() => _joined = _joined || SaveManager.JoinChains(Save, Load, nameof(FriendManager));

    /// <summary>Reads "FriendData"; a row whose kind is not its place is logged and the rows stop there.</summary>
    internal void ReadTable()
    {
        friendDataArray.Clear();
        List<CsvRow> rows;
        try
        {
            rows = CSVReader.Read(TABLE);
        }
        catch (Exception e)
        {
            Log.Error($"{TABLE}: the table cannot be read, so there are no allies: {e.Message}");
            return;
        }

        foreach (var row in rows)
        {
            var data = FriendData.FromRow(row);
            if (data.m_type != friendDataArray.Count || data.m_type >= KINDS)
            {
                Log.Error($"{TABLE} row {row.Row.ToString(CultureInfo.InvariantCulture)} column _type: {data.m_type.ToString(CultureInfo.InvariantCulture)} where kind {friendDataArray.Count.ToString(CultureInfo.InvariantCulture)} belongs; later rows are ignored.");
                break;
            }

            friendDataArray.Add(data);
        }
    }

    private void MakeRows()
    {
        if (rowTemplate is null || _rows.Count > 0)
        {
            return;
        }

        for (var i = 0; i < friendDataArray.Count; i++)
        {
            var index = i;
            var row = rowTemplate(i);
            row._mIndex = i;
            row.Node.Transform.LocalScale = System.Numerics.Vector2.One;
            row._upgradeBtn?.SceneListeners.Add(row.UpLevel);
            row._equipBtn?.SceneListeners.Add(() => EquipButton(index));
            if (SpriteCollector.GetInstance?.GetFriendSprite(i, friendDataArray[i].m_grade) is { sprite.Length: > 0 } set)
            {
                row.SetMainImage(set.sprite[0]);
            }

            _rows.Add(row);
            normalUiParent?._UIGroup.Add(row);
            hardUiParent?._UIGroup.Add(row);
        }

        foreach (var extra in _tutorialUI)
        {
            extra.Init();
        }

        if (_drawManager is not null)
        {
            _drawManager.DrawCallSet([.. _rows]);
        }

        rectTr?.SetSize(new System.Numerics.Vector2(rectTr.Size.X, (rowPitch * _rows.Count) + listPadding));
    }

    /// <summary>The data of an ally kind; null for a kind the table does not have.</summary>
    public FriendData? Data(int kind) => kind >= 0 && kind < friendDataArray.Count ? friendDataArray[kind] : null;

    public FriendUI? RowOf(int kind) => kind >= 0 && kind < _rows.Count ? _rows[kind] : null;

    public Transform? HouseOf(int line) => line >= 0 && line < LANES ? houseArray[line]?.Transform : null;

    public Transform? AttackPointOf(int line) => line >= 0 && line < LANES ? attackPoint[line] : null;

    public int[] Slots(EGameMode mode) => mode == EGameMode.CHALLENGE ? _hardTypeArray : _normalTypeArray;

    public void Save()
    {
        if (!_loaded)
        {
            Log.Error("FriendManager: save before the allies were loaded is refused.");
            return;
        }

        for (var n = 0; n < friendDataArray.Count; n++)
        {
            SaveAlly(n);
        }

        for (var s = 0; s < LANES; s++)
        {
            SaveManager.Save(SlotKey(EGameMode.NORMAL, s), _normalTypeArray[s]);
            SaveManager.Save(SlotKey(EGameMode.CHALLENGE, s), _hardTypeArray[s]);
        }
    }

    /// <summary>
    /// Reads levels, grades and every slot, then places the slots anew through the equip rule, so a
    /// second load (a restore) keeps allies where they are. Bad stored values load as defaults.
    /// </summary>
    public void Load()
    {
        for (var n = 0; n < friendDataArray.Count; n++)
        {
            var data = friendDataArray[n];
            var levelKey = LEVEL_KEY + Number(n);
            var level = SaveManager.Load(levelKey, 0);
            if (level < 0)
            {
                Log.Warning($"FriendManager: {levelKey} holds {Number(level)}, loaded as 0.");
                level = 0;
            }

            var gradeKey = GRADE_KEY + Number(n);
            var grade = SaveManager.Load(gradeKey, 0);
            if (grade is < 0 or > 2)
            {
                Log.Warning($"FriendManager: {gradeKey} holds {Number(grade)}, loaded as 0.");
                grade = 0;
            }

            data.m_frinedLevel = level;
            data.m_grade = grade;
            data.Init();
            RowOf(n)?.Init();
        }

        var normal = new int[LANES];
        var hard = new int[LANES];
        for (var s = 0; s < LANES; s++)
        {
            normal[s] = LoadSlot(EGameMode.NORMAL, s);
            hard[s] = LoadSlot(EGameMode.CHALLENGE, s);
        }

        // Emptied without saving, then applied: what is stored is written back as it is applied.
        Array.Fill(_normalTypeArray, -1);
        Array.Fill(_hardTypeArray, -1);
        _loaded = true;
        for (var s = 0; s < LANES; s++)
        {
            ApplyEquip(EGameMode.NORMAL, s, normal[s]);
            ApplyEquip(EGameMode.CHALLENGE, s, hard[s]);
        }

        normalUiParent?.SelectGrid(-1);
        hardUiParent?.SelectGrid(-1);
        normalUiParent?.RefreshSlots();
        hardUiParent?.RefreshSlots();
        ReleaseLevel(PlayerStat.GetInstance?.g_BestStage ?? 0);
    }

    private int LoadSlot(EGameMode mode, int s)
    {
        var key = SlotKey(mode, s);
        var value = SaveManager.Load(key, -1);
        if (value < -1 || value >= friendDataArray.Count)
        {
            Log.Warning($"FriendManager: {key} holds {Number(value)}, no ally kind; the slot loads empty.");
            return -1;
        }

        return value;
    }

    /// <summary>Sets an ally's level (a reward); saved at once. An unknown kind or a negative level changes nothing.</summary>
    public void SetLevel(int index, int level)
    {
        if (Data(index) is not { } data || level < 0)
        {
            Log.Error($"FriendManager: SetLevel({Number(index)}, {Number(level)}) names no ally or no level; nothing changes.");
            return;
        }

        data.m_frinedLevel = level;
        data.Init();
        SaveAlly(index);
        RowOf(index)?.Init();
    }

    /// <summary>Locks each ally row while the best stage is below its release stage.</summary>
    public void ReleaseLevel(int nowLevel)
    {
        for (var i = 0; i < friendDataArray.Count; i++)
        {
            RowOf(i)?.LockSwitch(nowLevel < friendDataArray[i].m_release_Level);
        }
    }

    public bool GetIsEquipFriend(EGameMode gameMode, int slot, int index) =>
        slot >= 0 && slot < LANES && Slots(gameMode)[slot] == index;

    public int GetFriendSlot(EGameMode gameMode, int index) =>
        index < 0 || index >= LANES ? -1 : Slots(gameMode)[index];

    /// <summary>Writes a slot and saves it at once.</summary>
    public void Equip(int friendIndex, int slot, EGameMode gameMode)
    {
        if (slot < 0 || slot >= LANES)
        {
            return;
        }

        var value = friendIndex >= 0 && friendIndex < friendDataArray.Count ? friendIndex : -1;
        Slots(gameMode)[slot] = value;
        SaveManager.Save(SlotKey(gameMode, slot), value);
        if (gameMode == EGameMode.CHALLENGE)
        {
            HardModeUI.GetInstance?.SetFriends();
        }
    }

    /// <summary>
    /// The screens' equip rule on slot <paramref name="slot"/>: -1 empties it; the ally already there
    /// leaves it (a second press unequips); an ally from another slot moves here.
    /// </summary>
    public void ApplyEquip(EGameMode mode, int slot, int index)
    {
        if (slot < 0 || slot >= LANES)
        {
            return;
        }

        var slots = Slots(mode);
        if (index < 0 || slots[slot] == index)
        {
            Equip(-1, slot, mode);
            return;
        }

        for (var s = 0; s < LANES; s++)
        {
            if (s != slot && slots[s] == index)
            {
                Equip(-1, s, mode);
            }
        }

        Equip(index, slot, mode);
    }

    public void EquipButton(int index) => ScreenOf(_selectUIMode)?.Equip(index);

    public void OpenUI(EGameMode gameMode) => _selectUIMode = gameMode;

    /// <summary>The equip tutorial's step: the line ally into normal slot 0.</summary>
    public void Tuto()
    {
        if (GetIsEquipFriend(EGameMode.NORMAL, 0, TUTORIAL_ALLY))
        {
            return;
        }

        if (normalUiParent is { } screen)
        {
            var previous = screen.currentSelect;
            screen.currentSelect = 0;
            screen.Equip(TUTORIAL_ALLY);
            screen.currentSelect = previous;
        }
        else
        {
            Equip(TUTORIAL_ALLY, 0, EGameMode.NORMAL);
        }
    }

    /// <summary>A battle start: the allies of the running mode into their houses, the empty houses marked.</summary>
    public void ActiveFriend()
    {
        StopSkillTutorial();
        alliesRoot?.SetActive(true);
        var mode = GameFrameWork.GetInstance?.g_CurrentMODE ?? EGameMode.NORMAL;
        var slots = Slots(mode);
        for (var i = 0; i < LANES; i++)
        {
            var unit = houseArray[i];
            var placed = false;
            if (unit is not null && Data(slots[i]) is { } data)
            {
                try
                {
                    placed = unit.Init(data);
                }
                catch (Exception e)
                {
                    Log.Error($"FriendManager: the ally of lane {Number(i)} could not be set up: {e.Message}");
                    placed = false;
                }
            }

            if (placed)
            {
                unit!.IsInit = true;
            }
            else
            {
                unit?.Stop();
            }

            attackPoint[i]?.Node.SetActive(placed);
            _disableObj[i]?.SetActive(!placed);
        }

        StartSkillTutorial();
    }

    /// <summary>The return to the main screen: every unit stops and the allies leave the view.</summary>
    public void DeActiveFriend()
    {
        StopSkillTutorial();
        StopUnits();
        alliesRoot?.SetActive(false);
    }

    public void ReduceFillBar(int line, float time)
    {
        if (line >= 0 && line < LANES)
        {
            houseArray[line]?.ReduceBar(time);
        }
    }

    public void BonusWaitingTime(float f)
    {
        foreach (var unit in houseArray)
        {
            unit?.AddBonus(f);
        }
    }

    public void UseFriendSkillUse(int index)
    {
        if (index >= 0 && index < LANES)
        {
            houseArray[index]?.UseSkill();
        }
    }

    public void UseFriendAttack()
    {
        foreach (var unit in houseArray)
        {
            unit?.TotalAttack();
        }
    }

    /// <summary>The advancement bonus of a placed ally of kind and grade; 0 when none is placed.</summary>
    public float GetBonus(int index, int grade)
    {
        foreach (var unit in houseArray)
        {
            if (unit is { IsInit: true, m_FriendClass: { } skill } && skill.m_index == index && skill.m_data.m_grade == grade)
            {
                return grade == 2 ? skill.m_data.m_advanceAmount2 : grade == 1 ? skill.m_data.m_advanceAmount1 : 0f;
            }
        }

        return 0f;
    }

    /// <summary>Extra starting bombs of a kind from its grade-2 ally in a house.</summary>
    public int GetBonusBullet(AttackType type)
    {
        if (type is not (AttackType.MULTI or AttackType.INFINITE or AttackType.FIRE))
        {
            return 0;
        }

        var kind = (int)type + 1;
        foreach (var unit in houseArray)
        {
            if (unit is { IsInit: true, m_FriendClass: { } skill } && skill.m_index == kind && skill.m_data.m_grade == 2)
            {
                return (int)skill.m_data.m_advanceAmount2;
            }
        }

        return 0;
    }

    /// <summary>A level for gold; the level is saved with the payment, so neither outlives the other.</summary>
    public bool Upgrade(int i, Action<bool>? callback)
    {
        if (Data(i) is not { } data || PlayerStat.GetInstance is not { } stat)
        {
            callback?.Invoke(false);
            return false;
        }

        var price = data.upPri;
        if (!stat.CanBuyMoney(price))
        {
            callback?.Invoke(false);
            return false;
        }

        // The payment, the level and the mission step are one saved change.
        SaveManager.Settle("ally level-up", () =>
        {
            stat.SpendMoney(price);
            data.LevelUP();
            SaveAlly(i);
            AchieveManager.GetInstance?.SendMission(EACHIEVEMENT.UPGFRI, 1);
        });
        callback?.Invoke(true);
        return true;
    }

    /// <summary>Buys grade 1 or 2 for gems; a change between grades asks first through the popup.</summary>
    public bool Advance(int index, int grade, Action<bool>? callback)
    {
        if (Data(index) is not { } data || grade is < 1 or > 2 || PlayerStat.GetInstance is not { } stat)
        {
            callback?.Invoke(false);
            return false;
        }

        if (data.m_grade == 0)
        {
            if (!BuyGrade(stat, index, data, grade))
            {
                callback?.Invoke(false);
                return false;
            }

            callback?.Invoke(true);
            return true;
        }

        callback?.Invoke(false);
        if (_advPopup is null)
        {
            Log.Warning("FriendManager: no confirmation popup; the grade stays.");
            return false;
        }

        var action = new CAction();
        action.AddListener(() =>
        {
            if (BuyGrade(stat, index, data, grade))
            {
                callback?.Invoke(true);
            }
        });
        _advPopup.AddSubscribe(action, data.m_AdvPrice);
        return false;
    }

    // The gems and the grade are one saved change; a shortage shows its notice and changes nothing.
    private bool BuyGrade(PlayerStat stat, int index, FriendData data, int grade)
    {
        if (!stat.CanBuyGem(data.m_AdvPrice))
        {
            return false;
        }

        SaveManager.Settle("ally advancement", () =>
        {
            stat.SpendGem(data.m_AdvPrice);
            data.m_grade = grade;
            SaveAlly(index);
        });
        normalUiParent?.AdvChange(index);
        hardUiParent?.AdvChange(index);
        HardModeUI.GetInstance?.SetFriends();
        return true;
    }

    public void AcquireFriend(int index)
    {
        if (Data(index) is { } data)
        {
            data.m_frinedLevel++;
        }
    }

    public void ChangeLevel(int index, int level)
    {
        if (Data(index) is { } data && level >= 0)
        {
            data.m_frinedLevel = level;
        }
    }

    private FriendUIParent? ScreenOf(EGameMode mode) => mode == EGameMode.CHALLENGE ? hardUiParent : normalUiParent;

    private void SaveAlly(int n)
    {
        var data = friendDataArray[n];
        SaveManager.Save(LEVEL_KEY + Number(n), data.m_frinedLevel);
        SaveManager.Save(GRADE_KEY + Number(n), data.m_grade);
    }

    public static string SlotKey(EGameMode mode, int slot) =>
        (mode == EGameMode.CHALLENGE ? HARD_SLOT_KEY : SLOT_KEY) + Number(slot);

    private void StopUnits()
    {
        foreach (var unit in houseArray)
        {
            unit?.Stop();
        }
    }

    // The battle scene's unload ends every skill timer and drain with it.
    private void OnSceneUnloading(Scene scene)
    {
        if (scene.Name == TimeManagerBattleScene)
        {
            StopSkillTutorial();
            StopUnits();

            // Out of view with the field, not a frame later over the main screen.
            alliesRoot?.SetActive(false);
        }
    }

    private const string TimeManagerBattleScene = Foundation.Time.TimeManager.BattleSceneName;

    // Tutorial 3: the first battle after the equip tutorial teaches the skill button of lane 0.
    private void StartSkillTutorial()
    {
        if (TutorialManager.GetInstance is not { } tuto
            || !tuto.IsCompleteTuto(EQUIP_TUTORIAL) || tuto.IsCompleteTuto(SKILL_TUTORIAL)
            || houseArray[0] is not { IsInit: true, type: not FriendType.NONE } unit)
        {
            return;
        }

        SkillTutorialRunning = true;
        tuto.StartTuto(SKILL_TUTORIAL, () => SkillTutorialRunning = false);
        _tutoWait = tuto.StartTutoCorutine(
            () => BattleIsLive() && unit.Fill >= 1f,
            null,
            () =>
            {
                LevelManager.GetInstance?.TutoLevel(1);
                tuto.NextTell();
                tuto.WaitTarget();
                tuto._tutorialUI?.SetActiveBackground(false);
                if (GameFrameWork.GetInstance?.tutotarget[1] is { } target)
                {
                    tuto._tutorialUI?.ArrowTarget(target);
                }

                tuto.SetTimeIndepent(true);
                _tutoWait = tuto.StartTutoCorutine(
                    () => BattleIsLive() && unit.Fill < 1f,
                    null,
                    () =>
                    {
                        tuto.CallBackComplete();
                        tuto._tutorialUI?.SetActiveBackground(true);
                    });
            });
    }

    // Leaving or restarting mid-lesson: the waits go, the overlay clears, and the next start begins it again.
    private void StopSkillTutorial()
    {
        if (!SkillTutorialRunning)
        {
            return;
        }

        SkillTutorialRunning = false;
        Engine.Tasks.Stop(_tutoWait);
        _tutoWait = default;
        if (TutorialManager.GetInstance is { } tuto && tuto._tutoNumber == SKILL_TUTORIAL)
        {
            tuto.IsTarget = false;
            tuto.TargetComplete();
            tuto.OffUI(false);
            tuto.SetTimeIndepent(false);
            tuto.completeAction = null;
            tuto._currentIndex = 0;
        }
    }

    private static bool BattleIsLive() => GameFrameWork.GetInstance is { Destroyed: false } flow && !flow.Scene.Unloading;

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
