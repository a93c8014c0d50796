using System.Globalization;
using Game.Foundation.Core;
using Game.Foundation.Player;
using Platform;

namespace Game.Progression.Towns;

/// <summary>
/// One town: its two upgrade tracks (production per hour and storage cap), their prices, and the
/// server time from which production counts, with all of the town's arithmetic. Gold is a
/// <see cref="BigInt"/> saved form, gems a decimal with one digit after the point, wood a whole number.
/// </summary>
public sealed class TownData
{
    public const float MAX_HOURS = 1000f;
    public const string FAIL_TEXT = "Fail";

    private const string GemPriceFormat = "\"wood\": {0} , \"cToken\": {1} ";
    private const string GoldPriceFormat = " \"wood\": {0} ";
    private const string GoldStoragePriceFormat = "\"wood\": {0}";

    public string townId = "";
    public TownReward rewardType;
    public int upgradeLevel;
    public int st_upgradeLevel;
    public string price = "";
    public string amount = "";
    public string st_price = "";
    public string st_amount = "";

    /// <summary>Table cells: an int, or for the Gem town a float too.</summary>
    public object? upgradeStart;
    public object? upgradeInc;
    public string upgradePriStart = "";
    public string upgradePriInc = "";
    public object? st_upgradeStart;
    public object? st_upgradeInc;
    public string st_upgradePriStart = "";
    public string st_upgradePriInc = "";

    /// <summary>Server seconds since 1970 from which production counts.</summary>
    public long lastAcquireTime;

    public static TownReward RewardOf(string townId) => townId switch
    {
        "Gold" => TownReward.GOLD,
        "Gem" => TownReward.GEM,
        "Wood" => TownReward.WOOD,
        _ => TownReward.NONE,
    };

    /// <summary>Sets levels and clock; the table fields must be set first.</summary>
    public void Init(string id, int upgLevel, int stLevel, long lastTime)
    {
        townId = id;
        rewardType = RewardOf(id);
        price = upgradePriStart;
        amount = Text(upgradeStart);
        st_price = st_upgradePriStart;
        st_amount = Text(st_upgradeStart);
        upgradeLevel = upgLevel;
        st_upgradeLevel = stLevel;
        SetLevel(upgradeLevel);
        st_SetLevel(st_upgradeLevel);
        lastAcquireTime = lastTime;
    }

    public void SetLevel(int level)
    {
        upgradeLevel = level;
        (amount, price) = Level(level, upgradeStart, upgradeInc, price, upgradePriInc, storage: false);
    }

    public void st_SetLevel(int level)
    {
        st_upgradeLevel = level;
        (st_amount, st_price) = Level(level, st_upgradeStart, st_upgradeInc, st_price, st_upgradePriInc, storage: true);
    }

    /// <summary>Hours since the clock, 0 to <see cref="MAX_HOURS"/>.</summary>
    public float GetDiffer(long now) => Math.Clamp((float)(now - lastAcquireTime) / 3600f, 0f, MAX_HOURS);

    public string GetPrice() => price;

    public string UIAmountString() => Display(amount);

    public string st_UIAmountString() => Display(st_amount);

    /// <summary>"accrued / cap" in the product's display form; null for a town of no kind.</summary>
    public string? GetProcess(long now)
    {
        var h = GetDiffer(now);
        switch (rewardType)
        {
            case TownReward.GEM:
            {
                var acc = Gem(amount) * h;
                var cap = Gem(st_amount);
                if (acc > cap)
                {
                    return Pair(OneDecimal(cap), OneDecimal(cap));
                }

                var general = acc.ToString("G7", CultureInfo.InvariantCulture);
                // Tiny amounts print in exponent form, which three characters would cut to nonsense.
                var head = general.Length < 3 || general.Contains('E', StringComparison.Ordinal) ? OneDecimal(acc) : general[..3];
                return Pair(head, OneDecimal(cap));
            }

            case TownReward.WOOD:
            {
                var p = (int)(Whole(amount) * h);
                var cap = Whole(st_amount);
                return Pair(Number(p > cap ? cap : p), st_amount);
            }

            case TownReward.GOLD:
            {
                var acc = new BigInt(amount) * h;
                var cap = new BigInt(st_amount);
                return Pair((acc > cap ? cap : acc).ToString(), cap.ToString());
            }

            default:
                return null;
        }
    }

    /// <summary>Buys a production level; what has accrued is kept by moving the clock.</summary>
    public bool Purchase(long now)
    {
        var stat = PlayerStat.GetInstance;
        switch (rewardType)
        {
            case TownReward.GEM:
            {
                var (wood, token) = Price(price, withToken: true);
                if (stat is null || !stat.CanBuyWood(wood) || !stat.CanBuyToken(token))
                {
                    return false;
                }

                var old = Gem(amount);
                stat.SpendWood(wood);
                stat.SpendToken(token);
                SetLevel(upgradeLevel + 1);
                var r = (double)old / Gem(amount);
                Log.Debug("inc : " + r.ToString(CultureInfo.InvariantCulture));
                lastAcquireTime = now - (long)((now - lastAcquireTime) * r);
                return true;
            }

            case TownReward.GOLD:
            {
                var (wood, _) = Price(price, withToken: false);
                if (stat is null || !stat.CanBuyWood(wood))
                {
                    return false;
                }

                var old = new BigInt(amount);
                stat.SpendWood(wood);
                SetLevel(upgradeLevel + 1);
                var r = old / new BigInt(amount);
                lastAcquireTime = now - (long)((now - lastAcquireTime) * (double)r);
                return true;
            }

            default:
                // The Wood town's production cannot be upgraded.
                return false;
        }
    }

    /// <summary>Buys a storage level (free for the Wood town).</summary>
    public bool st_Purchase(long now)
    {
        var stat = PlayerStat.GetInstance;
        switch (rewardType)
        {
            case TownReward.WOOD:
                st_SetLevel(st_upgradeLevel + 1);
                return true;
            case TownReward.GEM:
            {
                var (wood, token) = Price(st_price, withToken: true);
                if (stat is null || !stat.CanBuyWood(wood) || !stat.CanBuyToken(token))
                {
                    return false;
                }

                stat.SpendWood(wood);
                stat.SpendToken(token);
                var a = Gem(amount);
                var c = Gem(st_amount);
                if (a >= c)
                {
                    // An hour fills the old storage: keep it full and no more, as the Gold town does.
                    lastAcquireTime = now - (long)(c / a * 3600f);
                }

                st_SetLevel(st_upgradeLevel + 1);
                return true;
            }

            case TownReward.GOLD:
            {
                var (wood, _) = Price(st_price, withToken: false);
                if (stat is null || !stat.CanBuyWood(wood))
                {
                    return false;
                }

                stat.SpendWood(wood);
                var a = new BigInt(amount);
                var c = new BigInt(st_amount);
                if (a >= c)
                {
                    lastAcquireTime = now - (long)(c / a * 3600f);
                }

                st_SetLevel(st_upgradeLevel + 1);
                return true;
            }

            default:
                return false;
        }
    }

    /// <summary>Pays out what has accrued (up to the cap) and moves the clock; <paramref name="callBack"/> is not called.</summary>
    public void Acquire(long now, Action? callBack = null)
    {
        _ = callBack;
        var stat = PlayerStat.GetInstance;
        if (stat is null)
        {
            return;
        }

        var h = GetDiffer(now);
        switch (rewardType)
        {
            case TownReward.GEM:
            {
                var a = Gem(amount);
                var c = Gem(st_amount);
                var g = a * h > c ? c : a * h;
                var whole = MathF.Floor(g);
                stat.GetGem((int)whole);
                var f = g - whole;
                if (f > 0f)
                {
                    // The unpaid fraction of a gem stays on the clock.
                    var s = (long)Math.Round(f / a * 3600f, MidpointRounding.ToEven);
                    Log.Debug(string.Create(CultureInfo.InvariantCulture, $"ramin Amount : {f}// plus second : {s}"));
                    lastAcquireTime = now - s;
                }
                else
                {
                    lastAcquireTime = now;
                }

                break;
            }

            case TownReward.WOOD:
            {
                var p = (int)(Whole(amount) * h);
                var c = Whole(st_amount);
                if (p > c)
                {
                    stat.GetWood(c);
                    lastAcquireTime = now;
                }
                else if (p >= 1)
                {
                    stat.GetWood(p);
                    lastAcquireTime += p * 3600L;
                }

                break;
            }

            case TownReward.GOLD:
            {
                var acc = new BigInt(amount) * h;
                var cap = new BigInt(st_amount);
                stat.GetMoney(acc > cap ? cap : acc);
                lastAcquireTime = now;
                break;
            }
        }
    }

    /// <summary>True when a Wood or Gem town's storage is full; the Gold town never reports full.</summary>
    public bool IsMax(long now) => rewardType switch
    {
        TownReward.WOOD => (int)(Whole(amount) * GetDiffer(now)) >= Whole(st_amount),
        TownReward.GEM => Gem(amount) * GetDiffer(now) >= Gem(st_amount),
        TownReward.GOLD or TownReward.NONE => false,
        _ => throw new ArgumentOutOfRangeException(nameof(rewardType), rewardType, "no such town kind"),
    };

    private (string Amount, string Price) Level(int level, object? start, object? inc, string currentPrice, string incPrice, bool storage)
    {
        if (rewardType == TownReward.NONE)
        {
            return (storage ? st_amount : amount, currentPrice);
        }

        var (w, t) = Price(currentPrice, rewardType == TownReward.GEM);
        // The increment price is read too, so a broken cell shows, though no track's price grows.
        _ = Price(incPrice, rewardType == TownReward.GEM);
        switch (rewardType)
        {
            case TownReward.WOOD:
                return (Number(Int(start) + (level * Int(inc))), currentPrice);
            case TownReward.GEM:
            {
                var a = Convert.ToSingle(start, CultureInfo.InvariantCulture);
                if (level > 0)
                {
                    a += Convert.ToSingle(inc, CultureInfo.InvariantCulture) * level;
                }

                return (OneDecimal(a), "{" + string.Format(CultureInfo.InvariantCulture, GemPriceFormat, w, t) + "}");
            }

            default:
            {
                var a = new BigInt(Int(start));
                if (level > 0)
                {
                    a += new BigInt(Int(inc)) * level;
                }

                var format = storage ? GoldStoragePriceFormat : GoldPriceFormat;
                return (a.GetString(), "{" + string.Format(CultureInfo.InvariantCulture, format, w) + "}");
            }
        }
    }

    /// <summary>"wood" and, for the Gem town, "cToken" of a price text; anything else is a broken table.</summary>
    private static (int Wood, int Token) Price(string text, bool withToken)
    {
        var obj = SimpleJson.Read(text) ?? throw new FormatException($"town price \"{text}\" is not a JSON object");
        return (Member(obj, "wood", text), withToken ? Member(obj, "cToken", text) : 0);
    }

    private static int Member(JsonObject obj, string key, string text) =>
        obj.TryGetValue(key, out var v) && v is int i ? i : throw new FormatException($"town price \"{text}\" has no whole \"{key}\"");

    // Gold and Wood cells must be whole numbers: a fraction there is a broken table.
    private static int Int(object? cell) => cell is int i ? i : throw new InvalidCastException($"town amount cell \"{cell}\" is not a whole number");

    private string Text(object? cell) => rewardType switch
    {
        TownReward.GEM => OneDecimal(Convert.ToSingle(cell, CultureInfo.InvariantCulture)),
        TownReward.GOLD => new BigInt(Int(cell)).GetString(),
        TownReward.WOOD => Number(Int(cell)),
        _ => "",
    };

    private string Display(string text) => rewardType switch
    {
        TownReward.GOLD => new BigInt(text).ToString(),
        TownReward.GEM => OneDecimal(Gem(text)),
        TownReward.WOOD => text,
        _ => FAIL_TEXT,
    };

    private static float Gem(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static int Whole(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static string OneDecimal(float value) => value.ToString("F1", CultureInfo.InvariantCulture);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Pair(string a, string b) => a + " / " + b;
}
