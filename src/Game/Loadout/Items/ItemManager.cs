using System.Globalization;
using Game.Foundation.Core;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Foundation.Tutorial;
using Game.Loadout.Gacha;
using Platform;
using Platform.UI;

namespace Game.Loadout.Items;

/// <summary>
/// The items: the catalogue built from "ItemData" (dense keys: per socket its default item, then its
/// items grade by grade), ownership, crafting pieces, the grant of items, the equip rules with their
/// saved sets, crafting and the gacha. Everything it owns is saved under the keys below.
/// </summary>
public sealed partial class ItemManager : SingleTon<ItemManager>
{
    public const string TABLE = "ItemData";
    public const int STAT_KINDS = 20;
    public const int GRADES = 5;

    // Saved keys (all int unless said); numbers inside keys are plain decimals.
    public const string HAVE_KEY = "hav";                          // bool per catalogue key, false
    public const string NORMAL_HEAD_SAVE_KEY = "NormalHead";
    public const string NORMAL_TOP_SAVE_KEY = "NormalTop";
    public const string NORMAL_BOTTOM_SAVE_KEY = "NormalBottom";
    public const string HARD_BASIC_HEAD_SAVE_KEY = "HardBasicHead";
    public const string HARD_BASIC_TOP_SAVE_KEY = "HardBasicTop";
    public const string HARD_BASIC_BOTTOM_SAVE_KEY = "HardBasicBottom";
    public const string HARD_BONUS_HEAD_SAVE_KEY = "HardBonusHead";
    public const string HARD_BONUS_TOP_SAVE_KEY = "HardBonusTop";
    public const string HADR_BONUS_BOTTOM_SAVE_KEY = "HardBonusBottom";
    public const string NORMAL_SET_KEY = "NOMRALITEMSET";           // selection, then + set + socket
    public const string HARD_SET_KEY = "HARDITEMSET";               // selection, then + set + column
    public const string NORMAL_GOTCHA_SAVE_KEY = "NormalRevision";
    public const string PREMIUM_GOTCHA_SAVE_KEY = "PremiumRevision";
    public const string INGREDIENT_KEY = "itemIngredient";
    public const string NORMAL_TIMES_KEY = "NormalRevisiontimes";

    /// <summary>Text: the keys drawn but not yet granted, joined by commas ("" when none).</summary>
    public const string PENDING_DRAW_KEY = "GotchaPending";

    /// <summary>The tutorial's target index of the cell of item 2.</summary>
    public const int TUTORIAL_ITEM_TARGET = 8;

    private static readonly string[] SocketFolders = ["PlayerTex/Head/", "PlayerTex/Body/", "PlayerTex/Legs/"];
    private static readonly string[] SocketPrefixes = ["p_head_", "p_body_", "p_legs_"];

    public readonly Dictionary<int, ItemData> _itemDic = new();

    /// <summary>The 20 stat column names of the item table, in stat-index order (scene data).</summary>
    public string[] statKeys = [];

    public int _headDefaultIndex;
    public int _topDefaultIndex = 1;
    public int _bottomDefaultIndex = 2;

    public readonly Dictionary<int, Action<bool>> setStarCallBack = new();
    public readonly Dictionary<int, Action<bool>> setImageCallBack = new();
    public readonly Dictionary<int, ItemUI> g_inter_ItemBtnList = new();

    public Action<bool> onNormalItemBtnCallBack = DoNothing;
    public Action<bool> onHardItemBtnCallBack = DoNothing;
    public Action<bool> onHardBonus = DoNothing;
    public Action<bool> MakeItemCallBack = DoNothing;

    public int _itemInGredient;
    public int _requireMake_C;
    public int _requireMake_B;
    public int _requireMake_A;
    public int _requireMake_S;
    public int _requireMake_SS;
    public int _overlapItem_C;
    public int _overlapItem_B;
    public int _overlapItem_A;
    public int _overlapItem_S;
    public int _overlapItem_SS;

    public UIText? makeItemPieceText;
    public Toggle? headToggle;
    public ItemGroupUIParent? _headUI;
    public ItemGroupUIParent? _topUI;
    public ItemGroupUIParent? _bottomUI;

    private bool _loaded;
    private bool _joined;

    /// <summary>The catalogue's lists per socket, as the last load made them (default item first).</summary>
    public List<ItemData> HeadList { get; } = [];

    public List<ItemData> TopList { get; } = [];

    public List<ItemData> LegList { get; } = [];

    /// <summary>True once <see cref="Load"/> has run: saving before it would wipe the player's items.</summary>
    public bool IsLoaded => _loaded;

    private static void DoNothing(bool value)
    {
    }

    /// <summary>Start-up step 5: the catalogue, the gacha's pools and settings, the saved state, the tutorial hook.</summary>
    public void Init()
    {
        BuildCatalogue();
        GotchaItemCollect();
        Load();
        GrantPendingDraws();
        TutorialHook();
        // Releasing unused resources: every texture loaded here stays in use, so there is nothing to release.
        MakeMode(false);
    }

    protected override void OnStarted()
    {
        _joined = _joined || SaveManager.JoinChains(Save, Load, nameof(ItemManager));
    }

    /// <summary>A record of stat kind setInt with the table cell's value; a cell that does not convert gives the all-zero record.</summary>
    public ItemData ItemSet(int setInt, object? obj)
    {
        var item = default(ItemData);
        try
        {
            switch (setInt)
            {
                case 0: item._startMulti = WholeCell(obj); break;
                case 1: item._startInfi = WholeCell(obj); break;
                case 2: item._startFire = WholeCell(obj); break;
                case 3: item._normalDamage = FloatCell(obj); break;
                case 4: item._multiDamage = FloatCell(obj); break;
                case 5: item._infiDamage = FloatCell(obj); break;
                case 6: item._fireDamage = FloatCell(obj); break;
                case 7: item._multiAmount = WholeCell(obj); break;
                case 8: item._infiAmount = WholeCell(obj); break;
                case 9: item._fireRange = FloatCell(obj); break;
                case 10: item._fireTime = FloatCell(obj); break;
                case 11: item._slow = FloatCell(obj); break;
                case 12: item._hp = FloatCell(obj); break;
                case 13: item._restoreHp = FloatCell(obj); break;
                case 14: item._gold = FloatCell(obj); break;
                case 15: item._coolTime = FloatCell(obj); break;
                case 16: item._reflection = FloatCell(obj); break;
                case 17: item._criPercent = FloatCell(obj); break;
                case 18: item._criPow = FloatCell(obj); break;
                case 19: item._gemDrop = FloatCell(obj); break;
            }
        }
        catch (FormatException)
        {
            return default;
        }

        return item;
    }

    private static int WholeCell(object? obj) => obj is int i ? i : throw new FormatException();

    private static float FloatCell(object? obj) => obj switch
    {
        float f => f,
        int i => i,
        _ => throw new FormatException(),
    };

    /// <summary>Is this key in the catalogue?</summary>
    public bool Has(int key) => _itemDic.ContainsKey(key);

    public ItemData GetItem(int key) => _itemDic.TryGetValue(key, out var item) ? item : default;

    public int DefaultKey(int socket) => socket switch
    {
        0 => _headDefaultIndex,
        1 => _topDefaultIndex,
        _ => _bottomDefaultIndex,
    };

    public bool IsDefaultKey(int key) => key == _headDefaultIndex || key == _topDefaultIndex || key == _bottomDefaultIndex;

    private void BuildCatalogue()
    {
        ItemData.st_itemInfoKey = UIStringData.GetStartIndex(ItemData.ITEM_UI_START_KEY);
        _itemDic.Clear();
        var rows = CSVReader.Read(TABLE);
        if (statKeys.Length != STAT_KINDS)
        {
            Log.Error($"ItemManager: {statKeys.Length.ToString(CultureInfo.InvariantCulture)} stat columns are named, {STAT_KINDS.ToString(CultureInfo.InvariantCulture)} expected.");
        }

        var key = 0;
        for (var s = 0; s < 3; s++)
        {
            var def = new ItemData { _index = key, _socket = s, _statIndex = -1, _grade = -1 };
            switch (s)
            {
                case 0: _headDefaultIndex = key; break;
                case 1: _topDefaultIndex = key; break;
                default: _bottomDefaultIndex = key; break;
            }

            _itemDic[key] = def;
            MakeSprite(key, s, 0, 0);
            key++;
            for (var r = 5 * s; r < (5 * s) + GRADES; r++)
            {
                if (r >= rows.Count)
                {
                    Log.Error($"ItemManager: table {TABLE} has no row {(r + 2).ToString(CultureInfo.InvariantCulture)} for socket {s.ToString(CultureInfo.InvariantCulture)}.");
                    continue;
                }

                var row = rows[r];
                var n = 0;
                for (var k = 0; k < statKeys.Length; k++)
                {
                    if (!row.TryGetValue(statKeys[k], out var value) || value is null)
                    {
                        continue;
                    }

                    var item = ItemSet(k, value);
                    if (item.Equals(default(ItemData)))
                    {
                        Log.Error($"ItemManager: table {TABLE} row {row.Row.ToString(CultureInfo.InvariantCulture)} column {statKeys[k]}: \"{Convert.ToString(value, CultureInfo.InvariantCulture)}\" is no value of that stat; the item has no stat.");
                    }

                    item._index = key;
                    item._socket = s;
                    item._statIndex = k;
                    item._grade = r % GRADES;
                    item._uiAmount = Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
                    item.SetOperator(k);
                    n++;
                    MakeSprite(key, s, n, (r % GRADES) + 1);
                    if (s == 2)
                    {
                        Log.Debug("fileName : " + SpriteName(s, n, (r % GRADES) + 1));
                    }

                    _itemDic[key] = item;
                    key++;
                }
            }
        }

        if (SpriteCollector.GetInstance is { } sprites)
        {
            sprites.SocketDefaultIndex = s => s is >= 0 and <= 2 ? DefaultKey(s) : null;
        }
    }

    /// <summary>The picture path of the n-th item of a row (n 0: the default item) at grade number gg (0 default, 1 C … 5 SS).</summary>
    public static string SpritePath(int socket, int n, int gg) => SocketFolders[Math.Clamp(socket, 0, 2)] + SpriteName(socket, n, gg);

    private static string SpriteName(int socket, int n, int gg) =>
        SocketPrefixes[Math.Clamp(socket, 0, 2)] + n.ToString("00", CultureInfo.InvariantCulture) + "_" + gg.ToString("00", CultureInfo.InvariantCulture);

    private void MakeSprite(int key, int socket, int n, int gg)
    {
        if (SpriteCollector.GetInstance is not { } sprites)
        {
            return;
        }

        var path = SpritePath(socket, n, gg);
        var texture = Engine.Resources.LoadTexture(SpriteCollector.SpriteRoot + path);
        Sprite? sprite;
        if (texture is null)
        {
            // The item keeps its key, cell and ownership; only its picture is a stand-in.
            Log.Error("ItemManager: item picture " + path + " is missing; a placeholder is drawn.");
            sprite = sprites._uiSprites.GetValueOrDefault("slot");
        }
        else
        {
            sprite = new Sprite(texture, new Platform.Backend.RectF(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f), 50f)
            {
                Name = SpriteName(socket, n, gg),
            };
        }

        if (sprite is not null)
        {
            sprites._itemSprites[key] = sprite;
        }
    }

    /// <summary>Grants one item by key; an owned one becomes crafting pieces. Saves.</summary>
    public void Acquire(int index)
    {
        if (_itemDic.TryGetValue(index, out var item))
        {
            Grant(item, item._grade);
        }

        Save();
    }

    /// <summary>Grants the catalogue item of <paramref name="item"/>'s key; a duplicate gives the pieces of the passed grade. Saves.</summary>
    public void Acquire(ItemData item)
    {
        if (_itemDic.TryGetValue(item._index, out var record))
        {
            Grant(record, item._grade);
        }

        Save();
    }

    /// <summary>Grants a batch: new items become owned, duplicates (also a second copy in the batch) add up to one pieces notice. Saves.</summary>
    public void Acquire(int[] itemIndexArray)
    {
        var overlap = 0;
        foreach (var key in itemIndexArray)
        {
            if (!_itemDic.TryGetValue(key, out var item))
            {
                continue;
            }

            if (item.IsHave)
            {
                overlap += OverlapOf(item._grade);
            }
            else
            {
                Own(key);
            }
        }

        if (overlap > 0)
        {
            GetItemIngredient(overlap);
        }

        Save();
        Log.Debug("Overlap : " + overlap.ToString(CultureInfo.InvariantCulture));
    }

    private void Grant(ItemData item, int grade)
    {
        if (item.IsHave)
        {
            GetItemIngredient(OverlapOf(grade));
        }
        else
        {
            Own(item._index);
        }
    }

    private int OverlapOf(int grade) => grade is >= 0 and < GRADES ? ItemData.GetOverlap((EGrade)grade) : 0;

    private void Own(int key)
    {
        var item = _itemDic[key];
        item.IsHave = true;
        _itemDic[key] = item;
        if (setStarCallBack.TryGetValue(key, out var star))
        {
            star(true);
        }

        if (setImageCallBack.TryGetValue(key, out var image))
        {
            image(true);
        }
    }

    /// <summary>The pieces for a duplicate of that grade, with the duplicate notice; saved at once.</summary>
    public void GetItemIngredient(EGrade grade) => GetItemIngredient(ItemData.GetOverlap(grade));

    public void GetItemIngredient(int piece)
    {
        _itemInGredient += piece;
        ShowPieces();
        ItemMakeUI.GetInstance?.OpenOverLap(piece);
        SaveManager.Save(INGREDIENT_KEY, _itemInGredient);
    }

    /// <summary>Pieces from a reward: no notice, saved at once so a quit cannot lose them.</summary>
    public void GetItemToken(int piece)
    {
        _itemInGredient += piece;
        ShowPieces();
        SaveManager.Save(INGREDIENT_KEY, _itemInGredient);
    }

    private void ShowPieces()
    {
        if (makeItemPieceText is not null)
        {
            makeItemPieceText.Text = _itemInGredient.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Writes ownership, the nine slots, the gacha counters, both sets and the pieces. Nothing before the first load.</summary>
    public void Save()
    {
        if (!_loaded)
        {
            Log.Warning("ItemManager: save before the items were loaded is refused.");
            return;
        }

        foreach (var (key, item) in _itemDic)
        {
            SaveManager.Save(HAVE_KEY + Num(key), item.IsHave);
        }

        if (PlayerStat.GetInstance is { } stat)
        {
            SaveManager.Save(NORMAL_HEAD_SAVE_KEY, stat._equipHead._index);
            SaveManager.Save(NORMAL_TOP_SAVE_KEY, stat._equipTop._index);
            SaveManager.Save(NORMAL_BOTTOM_SAVE_KEY, stat._equipBottom._index);
            SaveManager.Save(HARD_BASIC_HEAD_SAVE_KEY, stat._HardEquipHead[0]._index);
            SaveManager.Save(HARD_BASIC_TOP_SAVE_KEY, stat._HardEquipTop[0]._index);
            SaveManager.Save(HARD_BASIC_BOTTOM_SAVE_KEY, stat._HardEquipBottom[0]._index);
            SaveManager.Save(HARD_BONUS_HEAD_SAVE_KEY, stat._HardEquipHead[1]._index);
            SaveManager.Save(HARD_BONUS_TOP_SAVE_KEY, stat._HardEquipTop[1]._index);
            SaveManager.Save(HADR_BONUS_BOTTOM_SAVE_KEY, stat._HardEquipBottom[1]._index);
        }

        SaveManager.Save(NORMAL_GOTCHA_SAVE_KEY, g_normalRevision);
        SaveManager.Save(PREMIUM_GOTCHA_SAVE_KEY, g_premiumRevision);
        SaveManager.Save(NORMAL_SET_KEY, _normalSetSelect);
        for (var s = 0; s < 3; s++)
        {
            for (var c = 0; c < 3; c++)
            {
                SaveManager.Save(NORMAL_SET_KEY + Num(s) + Num(c), _normalSet[s, c]);
            }
        }

        SaveManager.Save(HARD_SET_KEY, _hardSetSelect);
        for (var s = 0; s < 3; s++)
        {
            for (var c = 0; c < 6; c++)
            {
                SaveManager.Save(HARD_SET_KEY + Num(s) + Num(c), _hardSet[s, c]);
            }
        }

        SaveManager.Save(INGREDIENT_KEY, _itemInGredient);
        SaveManager.Save(NORMAL_TIMES_KEY, g_normGotcha_time);
    }

    /// <summary>Reads everything back (start-up and after a restore), rebuilds the grids and re-equips the nine slots.</summary>
    public void Load()
    {
        g_inter_ItemBtnList.Clear();
        HeadList.Clear();
        TopList.Clear();
        LegList.Clear();
        foreach (var key in _itemDic.Keys.Order().ToList())
        {
            var item = _itemDic[key];
            item.IsHave = SaveManager.Load(HAVE_KEY + Num(key), false);
            _itemDic[key] = item;
            (item._socket switch { 0 => HeadList, 1 => TopList, _ => LegList }).Add(item);
        }

        _headUI?.Init([.. HeadList]);
        _topUI?.Init([.. TopList]);
        _bottomUI?.Init([.. LegList]);

        // Cells for the keys no grid shows (the defaults, or every key without a screen): the rules address them all.
        foreach (var key in _itemDic.Keys)
        {
            if (!g_inter_ItemBtnList.ContainsKey(key))
            {
                g_inter_ItemBtnList[key] = new ItemUI();
            }
        }

        // The selections and both set tables first: every equip below writes into the selected set,
        // so reading them afterwards would copy the worn items into set 0 and lose the choice.
        _normalSetSelect = Math.Clamp(SaveManager.Load(NORMAL_SET_KEY, 0), 0, 2);
        _hardSetSelect = Math.Clamp(SaveManager.Load(HARD_SET_KEY, 0), 0, 2);
        for (var s = 0; s < 3; s++)
        {
            for (var c = 0; c < 3; c++)
            {
                _normalSet[s, c] = ValidKey(SaveManager.Load(NORMAL_SET_KEY + Num(s) + Num(c), DefaultKey(c)), c);
            }

            for (var c = 0; c < 6; c++)
            {
                _hardSet[s, c] = ValidKey(SaveManager.Load(HARD_SET_KEY + Num(s) + Num(c), DefaultKey(c % 3)), c % 3);
            }
        }

        _loaded = true;
        onNormalItemBtnCallBack = DoNothing;
        onHardItemBtnCallBack = DoNothing;
        onHardBonus = DoNothing;
        (string Normal, string Basic, string Bonus)[] keys =
        [
            (NORMAL_HEAD_SAVE_KEY, HARD_BASIC_HEAD_SAVE_KEY, HARD_BONUS_HEAD_SAVE_KEY),
            (NORMAL_TOP_SAVE_KEY, HARD_BASIC_TOP_SAVE_KEY, HARD_BONUS_TOP_SAVE_KEY),
            (NORMAL_BOTTOM_SAVE_KEY, HARD_BASIC_BOTTOM_SAVE_KEY, HADR_BONUS_BOTTOM_SAVE_KEY),
        ];
        for (var s = 0; s < 3; s++)
        {
            var def = DefaultKey(s);
            EquipItem(GetItem(ValidKey(SaveManager.Load(keys[s].Normal, def), s)), true);
            EquipHardItem(GetItem(ValidKey(SaveManager.Load(keys[s].Basic, def), s)), 0, 1, BasicEquipAction, true);
            EquipHardItem(GetItem(ValidKey(SaveManager.Load(keys[s].Bonus, def), s)), 1, 0, BonusEquipAction, true);
        }

        g_normalRevision = SaveManager.Load(NORMAL_GOTCHA_SAVE_KEY, 0);
        g_premiumRevision = SaveManager.Load(PREMIUM_GOTCHA_SAVE_KEY, 0);
        _itemInGredient = SaveManager.Load(INGREDIENT_KEY, 0);
        ShowPieces();
        if (_normalSetToggle is { } tabs)
        {
            tabs.Select(_normalSetSelect);
            tabs.ChangeTargetImage();
        }

        if (_hardSetToggle is { } hardTabs)
        {
            hardTabs.Select(_hardSetSelect);
            hardTabs.ChangeTargetImage();
        }

        g_normGotcha_time = Math.Max(0, SaveManager.Load(NORMAL_TIMES_KEY, 0));
        g_normal_price = GetNormalPrice(1);
        ItemGotchaResult.GetInstance?.SetPriceText(GetNormalPrice(1), GetNormalPrice(10));
    }

    /// <summary>A saved key when it is a catalogue item of that socket, else the socket's default (logged).</summary>
    private int ValidKey(int key, int socket)
    {
        if (_itemDic.TryGetValue(key, out var item) && item._socket == socket)
        {
            return key;
        }

        Log.Warning($"ItemManager: saved item {Num(key)} is no item of socket {Num(socket)}; the socket's default is used.");
        return DefaultKey(socket);
    }

    private void TutorialHook()
    {
        if (TutorialManager.GetInstance is not { } tuto || tuto.IsCompleteTuto(4))
        {
            return;
        }

        if (!g_inter_ItemBtnList.TryGetValue(2, out var cell) || cell.Node is null || cell.btns is not { } button)
        {
            Log.Warning("ItemManager: item 2 has no grid cell; tutorial 4 has no item to point at.");
            return;
        }

        var copy = cell.Node.GetComponent<TutorialCopyObject>() ?? cell.Node.AddComponent<TutorialCopyObject>();
        copy._IsOrigin = true;
        copy.eventKey = 1;
        copy._mButton = button;
        copy.action = new CAction();
        copy.IsCustomPos = false;
        tuto._tutoBtnCallback[1] = () =>
        {
            button.Click();
            headToggle?.ValueChanged.Invoke(false);
        };
        if (TUTORIAL_ITEM_TARGET < tuto._targetObj.Length)
        {
            tuto._targetObj[TUTORIAL_ITEM_TARGET] = cell.Node;
        }
    }

    internal static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);
}
