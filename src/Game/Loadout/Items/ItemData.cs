using System.Globalization;
using Game.Foundation.Resources;

namespace Game.Loadout.Items;

/// <summary>
/// One item of the catalogue (all stats zero but the one it raises), or a sum of equipped items.
/// A value: every copy is the caller's own.
/// </summary>
public struct ItemData
{
    /// <summary>The key of the UI text group that names the stats.</summary>
    public const string ITEM_UI_START_KEY = "Item";

    /// <summary>The first stat-name text; the catalogue's start-up puts the group's start index here.</summary>
    public static int st_itemInfoKey = 101;

    public int _index;
    public int _socket;
    public int _startMulti;
    public int _startInfi;
    public int _startFire;
    public int _maxMulti;
    public int _maxInfi;
    public int _maxFire;
    public float _normalDamage;
    public float _multiDamage;
    public float _infiDamage;
    public float _fireDamage;
    public int _multiAmount;
    public int _infiAmount;
    public float _fireRange;
    public float _fireTime;
    public float _hp;
    public float _gold;
    public float _slow;
    public float _restoreHp;
    public float _coolTime;
    public float _reflection;
    public float _criPow;
    public float _criPercent;
    public float _gemDrop;
    public int _statIndex;
    public int _grade;
    public bool IsHave;

    /// <summary>Carried for the item screens; nothing sets it.</summary>
    public bool IsNew;

    private string? _uiAmountText;
    private string? _uiOperatorText;

    /// <summary>The item table's cell text of the item's stat.</summary>
    public string _uiAmount
    {
        readonly get => _uiAmountText ?? string.Empty;
        set => _uiAmountText = value;
    }

    /// <summary>"+" or empty, after the stat kind (<see cref="SetOperator"/>).</summary>
    public string _uiOperator
    {
        readonly get => _uiOperatorText ?? string.Empty;
        set => _uiOperatorText = value;
    }

    /// <summary>Every stat added field by field; the sum has no key, socket, kind, grade or texts.</summary>
    public static ItemData operator +(ItemData d1, ItemData d2) => new()
    {
        _startMulti = d1._startMulti + d2._startMulti,
        _startInfi = d1._startInfi + d2._startInfi,
        _startFire = d1._startFire + d2._startFire,
        _maxMulti = d1._maxMulti + d2._maxMulti,
        _maxInfi = d1._maxInfi + d2._maxInfi,
        _maxFire = d1._maxFire + d2._maxFire,
        _normalDamage = d1._normalDamage + d2._normalDamage,
        _multiDamage = d1._multiDamage + d2._multiDamage,
        _infiDamage = d1._infiDamage + d2._infiDamage,
        _fireDamage = d1._fireDamage + d2._fireDamage,
        _multiAmount = d1._multiAmount + d2._multiAmount,
        _infiAmount = d1._infiAmount + d2._infiAmount,
        _fireRange = d1._fireRange + d2._fireRange,
        _fireTime = d1._fireTime + d2._fireTime,
        _hp = d1._hp + d2._hp,
        _gold = d1._gold + d2._gold,
        _slow = d1._slow + d2._slow,
        _restoreHp = d1._restoreHp + d2._restoreHp,
        _coolTime = d1._coolTime + d2._coolTime,
        _reflection = d1._reflection + d2._reflection,
        _criPow = d1._criPow + d2._criPow,
        _criPercent = d1._criPercent + d2._criPercent,
        _gemDrop = d1._gemDrop + d2._gemDrop,
        _uiAmount = string.Empty,
        _uiOperator = string.Empty,
    };

    public static ItemData Add(ItemData d1, ItemData d2) => d1 + d2;

    /// <summary>The value of the stat this item raises; 0 for a default item or any index outside 0 to 19.</summary>
    public readonly float GetItemStat() => _statIndex switch
    {
        0 => _startMulti,
        1 => _startInfi,
        2 => _startFire,
        3 => _normalDamage,
        4 => _multiDamage,
        5 => _infiDamage,
        6 => _fireDamage,
        7 => _multiAmount,
        8 => _infiAmount,
        9 => _fireRange,
        10 => _fireTime,
        11 => _slow,
        12 => _hp,
        13 => _restoreHp,
        14 => _gold,
        15 => _coolTime,
        16 => _reflection,
        17 => _criPercent,
        18 => _criPow,
        19 => _gemDrop,
        _ => 0f,
    };

    /// <summary>Slowing and cool-down read without a sign; every other kind with "+".</summary>
    public void SetOperator(int index) => _uiOperator = index is 11 or 15 ? string.Empty : "+";

    /// <summary>Marks the item owned; the amount is not used.</summary>
    public void SetStar(int amount)
    {
        _ = amount;
        IsHave = true;
    }

    public static void CopyTo(ref ItemData origin, ItemData tmp) => origin = tmp;

    /// <summary>An empty slot before the catalogue fills it: no kind, no grade.</summary>
    public static ItemData Empty => new() { _statIndex = -1, _grade = -1 };

    /// <summary>Pieces to craft an item of the grade (the item manager's make amounts; 0 without one).</summary>
    public static int GetRequire(EGrade grade)
    {
        var m = ItemManager.GetInstance;
        return grade switch
        {
            EGrade.C => m?._requireMake_C ?? 0,
            EGrade.B => m?._requireMake_B ?? 0,
            EGrade.A => m?._requireMake_A ?? 0,
            EGrade.S => m?._requireMake_S ?? 0,
            EGrade.SS => m?._requireMake_SS ?? 0,
            _ => throw new ArgumentOutOfRangeException(nameof(grade), grade, "no such grade"),
        };
    }

    /// <summary>Pieces given for a duplicate of the grade (the item manager's overlap amounts; 0 without one).</summary>
    public static int GetOverlap(EGrade grade)
    {
        var m = ItemManager.GetInstance;
        return grade switch
        {
            EGrade.C => m?._overlapItem_C ?? 0,
            EGrade.B => m?._overlapItem_B ?? 0,
            EGrade.A => m?._overlapItem_A ?? 0,
            EGrade.S => m?._overlapItem_S ?? 0,
            EGrade.SS => m?._overlapItem_SS ?? 0,
            _ => throw new ArgumentOutOfRangeException(nameof(grade), grade, "no such grade"),
        };
    }

    /// <summary>The grade letter, or the empty text outside C to SS.</summary>
    public static string GetGradeUI(int grade) => grade switch
    {
        0 => "C",
        1 => "B",
        2 => "A",
        3 => "S",
        4 => "SS",
        _ => string.Empty,
    };

    /// <summary>The short amount of a stat for a grid cell: "+2", "+1.3", "+15%", "20%", "+2.5%".</summary>
    public static string GetAmount(int index, float fValue)
    {
        var text = index switch
        {
            0 or 1 or 2 or 7 or 8 or 9 or 10 => "+" + FixedText(fValue),
            3 or 4 or 5 or 6 or 12 or 14 or 16 or 17 or 18 or 19 => "+" + PercentText(fValue, 0),
            11 => PercentText(fValue, 0),
            13 => "+" + PercentText(fValue, 1),
            15 => FixedText(fValue),
            _ => string.Empty,
        };
        return text.Replace(" ", string.Empty, StringComparison.Ordinal);
    }

    /// <summary>The stat's name followed by its amount, for description lines; numbers keep their decimals.</summary>
    public static string GetItemStr(int index, float fValue)
    {
        var name = UIStringData.GetString(st_itemInfoKey + index);
        return index switch
        {
            0 or 1 or 2 or 7 or 8 or 9 or 10 => name + "+" + PlainText(fValue),
            3 or 4 or 5 or 6 or 12 or 14 or 16 or 17 or 18 or 19 => name + "+" + PercentText(fValue, 0),
            11 => name + PercentText(fValue, 0),
            13 => name + "+" + PercentText(fValue, 1),
            15 => name + PlainText(fValue),
            _ => name,
        };
    }

    /// <summary>The shortest form with up to seven significant digits: 2, 1.5, 1.25.</summary>
    public static string PlainText(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>No decimals for a whole number, else one, rounded half away from zero: 2, 1.3.</summary>
    public static string FixedText(float value)
    {
        var plain = PlainText(value);
        if (int.TryParse(plain, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            return plain;
        }

        return TryDecimal(value, out var d)
            ? Math.Round(d, 1, MidpointRounding.AwayFromZero).ToString("F1", CultureInfo.InvariantCulture)
            : plain;
    }

    /// <summary>The value times 100, rounded half away from zero, and "%": 0.15 gives 15%, 0.025 with one decimal 2.5%.</summary>
    public static string PercentText(float value, int decimals)
    {
        var format = decimals == 0 ? "F0" : "F1";
        var number = TryDecimal(value, out var d)
            ? Math.Round(d * 100m, decimals, MidpointRounding.AwayFromZero).ToString(format, CultureInfo.InvariantCulture)
            : (value * 100.0).ToString(format, CultureInfo.InvariantCulture);
        return number + "%";
    }

    // The decimal a float shows as (seven significant digits), so 0.145 rounds to 15% as the table means.
    private static bool TryDecimal(float value, out decimal result)
    {
        if (float.IsFinite(value) && MathF.Abs(value) < 1e20f)
        {
            result = (decimal)value;
            return true;
        }

        result = 0m;
        return false;
    }
}
