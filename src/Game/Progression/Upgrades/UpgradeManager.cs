using System.Globalization;
using Game.Foundation.Core;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Game.Progression.Achievements;
using Platform;

namespace Game.Progression.Upgrades;

/// <summary>
/// The upgrade shop: eight levels bought with gold or gems, each raising one battle number. The only
/// source of upgrade amounts (<see cref="GetBonus"/>).
/// </summary>
public sealed class UpgradeManager : SingleTon<UpgradeManager>
{
    public const string TABLE = "BombUpgrade";

    /// <summary>UI text of the first row's effect line; row i shows text i + this.</summary>
    public const int UPGRADE_UI_START_INDEX = 6;

    // The keys, in the table's column order. Each is also the int preference of that upgrade's level (default 0).
    public const string NORM = "Norm";
    public const string MULTI = "Multi";
    public const string INFI = "Infi";
    public const string FIRE = "Fire";
    public const string HP = "HP";
    public const string R_M = "R_M";
    public const string R_I = "R_I";
    public const string R_F = "R_F";

    public static readonly string[] KEYS = [NORM, MULTI, INFI, FIRE, HP, R_M, R_I, R_F];

    // Data rows of the transposed table, by position.
    private const int START_VALUE_ROW = 0;
    private const int INC_VALUE_ROW = 1;
    private const int START_PRICE_ROW = 2;
    private const int INC_PRICE_ROW = 3;
    private const int PRICE_UP_LEVEL_ROW = 4;

    public UpgradeUI? m_normalUI;
    public UpgradeUI? m_multiUI;
    public UpgradeUI? m_infiUI;
    public UpgradeUI? m_fireUI;
    public UpgradeUI? m_hpUI;
    public UpgradeUI? m_multiRingUI;
    public UpgradeUI? m_infiRingUI;
    public UpgradeUI? m_fireRingUI;

    /// <summary>Carried; nothing reads it.</summary>
    public int m_hpIncPriceLevel;

    private readonly Dictionary<string, UpgradeUI> _UI = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UpgradeData> _dataDic = new(StringComparer.Ordinal);
    private readonly List<string> _dataKeys = [];
    private bool _joined;

    /// <summary>The keys in table column order.</summary>
    public IReadOnlyList<string> DataKeys => _dataKeys;

    /// <summary>A copy of the definition and level of <paramref name="key"/>; an unknown key throws.</summary>
    public UpgradeData GetData(string key) => _dataDic[key];

    /// <summary>Seventh start-up step: reads the table, then the levels, then fills the rows.</summary>
    public void Init()
    {
        _dataKeys.Clear();
        _dataDic.Clear();
        List<CsvRow> rows;
        try
        {
            rows = CSVReader.Read(TABLE);
        }
        catch (Exception e)
        {
            Log.Error($"{TABLE}: the table cannot be read, no upgrade is on sale: {e.Message}");
            return;
        }

        if (rows.Count <= PRICE_UP_LEVEL_ROW)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"{TABLE}: {rows.Count} data rows where five are needed (start value, increment, start price, price increment, price-up level); missing cells read as 0."));
        }

        if (rows.Count == 0)
        {
            return;
        }

        _dataKeys.AddRange(rows[START_VALUE_ROW].Keys.Skip(1));
        foreach (var key in _dataKeys)
        {
            var data = new UpgradeData { key = key };
            Read(rows, START_VALUE_ROW, key, ref data._startValue);
            Read(rows, INC_VALUE_ROW, key, ref data._incValue);
            Read(rows, START_PRICE_ROW, key, ref data._startPrice);
            Read(rows, INC_PRICE_ROW, key, ref data._incPrice);
            if (rows.Count > PRICE_UP_LEVEL_ROW)
            {
                CSVReader.ToParse(ref data._priceUpLevel, rows[PRICE_UP_LEVEL_ROW], key);
            }

            if (data._startPrice < 1 || data._startPrice > int.MaxValue)
            {
                Log.Error($"{TABLE} line {rows[Math.Min(START_PRICE_ROW, rows.Count - 1)].Row.ToString(CultureInfo.InvariantCulture)}, column {key}: start price {data._startPrice.ToString(CultureInfo.InvariantCulture)} is not a whole price from 1 up.");
            }

            data.Init();
            _dataDic[key] = data;
        }

        foreach (var key in KEYS)
        {
            if (!_dataDic.ContainsKey(key))
            {
                Log.Error($"{TABLE}: no column \"{key}\"; the stats that read it cannot be computed.");
            }
        }

        Load();
    }

    /// <summary>Writes each upgrade's level under its key.</summary>
    public void Save()
    {
        foreach (var key in _dataKeys)
        {
            SaveManager.Save(key, _dataDic[key]._Level);
        }
    }

    /// <summary>Reads each level, recomputes its gold price and refreshes the rows (also after a restore).</summary>
    public void Load()
    {
        foreach (var key in _dataKeys)
        {
            var data = _dataDic[key];
            data._Level = SaveManager.Load(key, 0);
            if (data._Level < 0)
            {
                Log.Error(string.Create(CultureInfo.InvariantCulture, $"UpgradeManager: saved level {data._Level} of \"{key}\" is below 0; level 0 is used."));
                data._Level = 0;
            }

            data.Init();
            _dataDic[key] = data;
        }

        UISetting();
    }

    /// <summary>Ties the rows to the keys by position and writes every row.</summary>
    public void UISetting()
    {
        _UI.Clear();
        UpgradeUI?[] rows = [m_normalUI, m_multiUI, m_infiUI, m_fireUI, m_hpUI, m_multiRingUI, m_infiRingUI, m_fireRingUI];
        for (var i = 0; i < _dataKeys.Count && i < rows.Length; i++)
        {
            if (rows[i] is not { } row)
            {
                continue;
            }

            var key = _dataKeys[i];
            _UI[key] = row;
            var data = _dataDic[key];
            if (row.IsGem)
            {
                data.IsGem = true;
                _dataDic[key] = data;
            }

            row.SetText(data._Level, PriceText(data), (float)data.GetAmount(), (float)data.GetAmount(data._Level + 1),
                UIStringData.GetString(UPGRADE_UI_START_INDEX + i));
        }
    }

    /// <summary>The current amount of an upgrade; a key the table does not define throws <see cref="KeyNotFoundException"/>.</summary>
    public double GetBonus(string key) => _dataDic[key].GetAmount();

    /// <summary>The buy button of a gold row.</summary>
    public void UpgradeGoldQuery(string key)
    {
        if (!TryGetData(key, out var data) || PlayerStat.GetInstance is not { } stat)
        {
            return;
        }

        if (!stat.CanBuyMoney(data._price))
        {
            return;
        }

        // The price and the level are one saved change.
        SaveManager.Settle("gold upgrade", () =>
        {
            stat.SpendMoney(data._price);
            data.LevelUP();
            SaveManager.Save(data.key, data._Level);
            _dataDic[key] = data;
        });
        if (_UI.TryGetValue(key, out var row))
        {
            row.SetText(data._Level, data._price.ToString(), (float)data.GetAmount(), (float)data.GetAmount(data._Level + 1));
        }

        _dataDic[key] = data;
        AchieveManager.GetInstance?.SendMission(key == HP ? EACHIEVEMENT.UPGHP : EACHIEVEMENT.UPGBOMB, 1);
        if (IsStartingBombKey(key))
        {
            RefreshStartingBombPanels();
        }
    }

    /// <summary>The buy button of a gem row. Reports no achievement progress.</summary>
    public void UpgradeQuery(string key)
    {
        if (!TryGetData(key, out var data) || PlayerStat.GetInstance is not { } stat)
        {
            return;
        }

        var price = data.GetGemPrice();
        if (!stat.CanBuyGem(price))
        {
            return;
        }

        SaveManager.Settle("gem upgrade", () =>
        {
            stat.SpendGem(price);
            data._Level++;
            SaveManager.Save(data.key, data._Level);
            _dataDic[key] = data;
        });
        if (_UI.TryGetValue(key, out var row))
        {
            row.SetText(data._Level, data.GetGemPrice().ToString(CultureInfo.InvariantCulture), (float)data.GetAmount(), (float)data.GetAmount(data._Level + 1));
        }

        _dataDic[key] = data;
        RefreshStartingBombPanels();
    }

    protected override void OnStarted()
    {
        _joined = _joined || SaveManager.JoinChains(Save, Load, nameof(UpgradeManager));
    }

    private static bool IsStartingBombKey(string key) => key is R_M or R_I or R_F;

    // The main screen and the hard-mode panel show the starting bombs, which the ring upgrades raise.
    // Each refresh stands alone: a failure in one is logged and the purchase stands.
    private static void RefreshStartingBombPanels()
    {
        try
        {
            Game.Progression.MainScreen.PlayerMainUI.GetInstance?.Init();
        }
        catch (Exception e)
        {
            Log.Error("UpgradeManager: the main screen's starting bombs were not refreshed: " + e.Message);
        }

        try
        {
            Game.Battle.Modes.HardModeUI.GetInstance?.Init();
        }
        catch (Exception e)
        {
            Log.Error("UpgradeManager: the hard-mode panel's starting bombs were not refreshed: " + e.Message);
        }
    }

    private static string PriceText(UpgradeData data) =>
        data.IsGem ? data.GetGemPrice().ToString(CultureInfo.InvariantCulture) : data._price.ToString();

    private bool TryGetData(string key, out UpgradeData data)
    {
        if (_dataDic.TryGetValue(key, out data))
        {
            return true;
        }

        Log.Error($"UpgradeManager: no upgrade \"{key}\" in {TABLE}; nothing is bought.");
        return false;
    }

    private static void Read(List<CsvRow> rows, int index, string key, ref double field)
    {
        if (index < rows.Count)
        {
            CSVReader.ToParse(ref field, rows[index], key);
        }
    }

    /// <summary>One upgrade: its definition from the table, its level and its current gold price.</summary>
    public struct UpgradeData
    {
        /// <summary>Carried; nothing reads it.</summary>
        public double _Amount;
        public int _Level;
        public double _startValue;
        public double _incValue;
        public double _startPrice;
        public double _incPrice;

        /// <summary>Read from the table; nothing reads it.</summary>
        public int _priceUpLevel;
        public bool IsGem;
        public BigInt _price;
        public string key;

        /// <summary>The gold price from scratch: the start price times (level + 1).</summary>
        public void Init() => _price = StartPrice() * (_Level + 1);

        /// <summary>One gold level: the price grows by the start price.</summary>
        public void LevelUP()
        {
            _Level++;
            _price += StartPrice();
        }

        public readonly BigInt GetPrice() => _price;

        /// <summary>Start price plus the increment per level, the fraction cut.</summary>
        public readonly int GetGemPrice() => (int)(_startPrice + (_incPrice * _Level));

        public readonly double GetAmount() => GetAmount(_Level);

        public readonly double GetAmount(int level) => _startValue + (_incValue * level);

        private readonly BigInt StartPrice() => new((int)_startPrice);
    }
}
