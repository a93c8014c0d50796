using System.Globalization;
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Loadout.Gacha;
using Game.Progression.Achievements;
using Platform;

namespace Game.Loadout.Items;

/// <summary>The socket the weekday favours; no weekday gives DISCOUNT.</summary>
public enum ETodayBonus
{
    HEAD = 0,
    TOP = 1,
    LEG = 2,
    DISCOUNT = 3,
}

/// <summary>The two gacha kinds: gold (price rising per draw) and gems (fixed price).</summary>
public enum EGotchaMode
{
    NORMAL = 0,
    PREMIUM = 1,
}

/// <summary>The gacha: grade pools, settings from "InitData", prices, and the draws handed to the result screen.</summary>
public sealed partial class ItemManager
{
    public const string NORMAL_GOTCHA_KEY = "N_";
    public const string PREMIUM_GOTCHA_KEY = "P_";
    public const string DAY_BONUS_KEY = "GB_";
    public const string REVISION_CONFIRM_KEY = "CF_";
    public const string ITEM_MAKE_AMOUNT_KEY = "ITEM_MAKE_";
    public const string ITEM_OVLAP_AMOUNT_KEY = "ITEM_OVLAP_";
    public const string GEM_SHORTAGE = "보석이 부족합니다";

    public readonly List<ItemData> grade_C = [];
    public readonly List<ItemData> grade_B = [];
    public readonly List<ItemData> grade_A = [];
    public readonly List<ItemData> grade_S = [];
    public readonly List<ItemData> grade_SS = [];
    public readonly List<ItemData> bonus_C = [];
    public readonly List<ItemData> bonus_B = [];
    public readonly List<ItemData> bonus_A = [];
    public readonly List<ItemData> bonus_S = [];
    public readonly List<ItemData> bonus_SS = [];

    public float g_f_NGS;
    public float g_f_NGA;
    public float g_f_NGB;
    public float g_f_NGC;
    public float g_f_PGSS;
    public float g_f_PGS;
    public float g_f_PGA;
    public float g_f_PGB;
    public float g_f_GB_H;
    public float g_f_GB_T;
    public float g_f_GB_L;
    public float g_f_GB_Dis = 1f;
    public float g_f_confirmNormalA;
    public float g_f_confirmNormalS;
    public float g_f_confirmPremiumS;
    public float g_f_confirmPremiumSS;
    public int g_normGotcStPri;
    public string g_normGotcPriPow = "0";
    public int g_normGotcha_time;
    public BigInt g_normal_price = new(0);

    /// <summary>Gem price of one premium draw (scene value).</summary>
    public int g_premium_price = 30;
    public int g_normalRevision;
    public int g_premiumRevision;

    /// <summary>Start-up: the grade pools from the catalogue, the settings row, the craft price list, cumulative chances.</summary>
    public void GotchaItemCollect()
    {
        List<ItemData>[] pools = [grade_C, grade_B, grade_A, grade_S, grade_SS];
        foreach (var pool in pools)
        {
            pool.Clear();
        }

        foreach (var key in _itemDic.Keys.Order())
        {
            var item = _itemDic[key];
            if (item._grade is >= 0 and < GRADES)
            {
                pools[item._grade].Add(item);
            }
        }

        ReadSettings();
        ItemMakeUI.GetInstance?.InitText(_requireMake_C, _requireMake_B, _requireMake_A, _requireMake_S, _requireMake_SS);
        g_f_NGA += g_f_NGS;
        g_f_NGB += g_f_NGA;
        g_f_NGC += g_f_NGB;
        g_f_PGS += g_f_PGSS;
        g_f_PGA += g_f_PGS;
        g_f_PGB += g_f_PGA;
    }

    // Each cell on its own: a bad one is logged by its column and the rest are still read.
    private void ReadSettings()
    {
        var rows = InitManager.GetInstance?.GetDefaultData();
        if (rows is null || rows.Count == 0)
        {
            Log.Error("ItemManager: the settings row of InitData is missing; the gacha and crafting keep their defaults.");
            return;
        }

        var row = rows[0];
        Chance(row, "N_S", ref g_f_NGS);
        Chance(row, "N_A", ref g_f_NGA);
        Chance(row, "N_B", ref g_f_NGB);
        Chance(row, "N_C", ref g_f_NGC);
        Chance(row, "P_SS", ref g_f_PGSS);
        Chance(row, "P_S", ref g_f_PGS);
        Chance(row, "P_A", ref g_f_PGA);
        Chance(row, "P_B", ref g_f_PGB);
        Chance(row, "GB_H", ref g_f_GB_H);
        Chance(row, "GB_T", ref g_f_GB_T);
        Chance(row, "GB_L", ref g_f_GB_L);
        Chance(row, "GB_Dis", ref g_f_GB_Dis);
        Chance(row, "CF_N_A", ref g_f_confirmNormalA);
        Chance(row, "CF_N_S", ref g_f_confirmNormalS);
        Chance(row, "CF_P_S", ref g_f_confirmPremiumS);
        Chance(row, "CF_P_SS", ref g_f_confirmPremiumSS);
        Whole(row, "ITEM_MAKE_C", ref _requireMake_C);
        Whole(row, "ITEM_MAKE_B", ref _requireMake_B);
        Whole(row, "ITEM_MAKE_A", ref _requireMake_A);
        Whole(row, "ITEM_MAKE_S", ref _requireMake_S);
        Whole(row, "ITEM_MAKE_SS", ref _requireMake_SS);
        Whole(row, "ITEM_OVLAP_C", ref _overlapItem_C);
        Whole(row, "ITEM_OVLAP_B", ref _overlapItem_B);
        Whole(row, "ITEM_OVLAP_A", ref _overlapItem_A);
        Whole(row, "ITEM_OVLAP_S", ref _overlapItem_S);
        Whole(row, "ITEM_OVLAP_SS", ref _overlapItem_SS);
        Whole(row, "ng_strpri", ref g_normGotcStPri);
        if (row.TryGetValue("ng_incpow", out var pow) && pow is not null
            && BigInt.TryParse(Convert.ToString(pow, CultureInfo.InvariantCulture), out _))
        {
            g_normGotcPriPow = Convert.ToString(pow, CultureInfo.InvariantCulture)!;
        }
        else
        {
            Log.Error("ItemManager: InitData column ng_incpow is missing or no saved number; the price step stays " + g_normGotcPriPow + ".");
        }
    }

    private static void Chance(CsvRow row, string column, ref float field)
    {
        switch (row.TryGetValue(column, out var cell) ? cell : null)
        {
            case float f when f >= 0f:
                field = f;
                break;
            case int i when i >= 0:
                field = i;
                break;
            default:
                Log.Error($"ItemManager: InitData column {column}: \"{Convert.ToString(cell, CultureInfo.InvariantCulture)}\" is no chance; {field.ToString(CultureInfo.InvariantCulture)} is kept.");
                break;
        }
    }

    private static void Whole(CsvRow row, string column, ref int field)
    {
        if (row.TryGetValue(column, out var cell) && cell is int i && i >= 0)
        {
            field = i;
            return;
        }

        Log.Error($"ItemManager: InitData column {column}: \"{Convert.ToString(cell, CultureInfo.InvariantCulture)}\" is no whole number; {field.ToString(CultureInfo.InvariantCulture)} is kept.");
    }

    /// <summary>The favoured socket of the device's local weekday; the argument is not used.</summary>
    public ETodayBonus GetTodayBonus(long timeStamp = 0)
    {
        _ = timeStamp;
        return Engine.LocalNow.DayOfWeek switch
        {
            DayOfWeek.Sunday or DayOfWeek.Monday or DayOfWeek.Thursday => ETodayBonus.HEAD,
            DayOfWeek.Tuesday or DayOfWeek.Friday => ETodayBonus.TOP,
            _ => ETodayBonus.LEG,
        };
    }

    /// <summary>The price of <paramref name="times"/> normal draws: the sum of that many consecutive single prices.</summary>
    public BigInt GetNormalPrice(int times)
    {
        var step = new BigInt(g_normGotcPriPow);
        var first = new BigInt(g_normGotcStPri) + (step * g_normGotcha_time);
        var price = times <= 1 ? first : ((first * 2f) + (step * (times - 1))) * (times * 0.5f);
        if (GetTodayBonus() == ETodayBonus.DISCOUNT)
        {
            price *= g_f_GB_Dis;
        }

        return price;
    }

    public int GetPremiumPrice(int times) => GetTodayBonus() == ETodayBonus.DISCOUNT
        ? (int)MathF.Round(times * g_premium_price * g_f_GB_Dis, MidpointRounding.AwayFromZero)
        : times * g_premium_price;

    /// <summary>The items of a pool that go into the socket, in pool order.</summary>
    public static ItemData[] SearchItem(List<ItemData> getItem, int itemSocket) => getItem.Where(i => i._socket == itemSocket).ToArray();

    /// <summary>One item of the list, picked uniformly.</summary>
    public ItemData GotchaItem(List<ItemData> dataList) => dataList[Engine.Random.Range(0, dataList.Count)];

    public ItemData GetRandomItem(List<ItemData> getItem) => GotchaItem([.. getItem]);

    /// <summary>The gold gacha (1 or 10 draws; ten give eleven items).</summary>
    public void GotchaNormal(int time)
    {
        var price = GetNormalPrice(time);
        var n = time == 10 ? 11 : time;
        if (PlayerStat.GetInstance is not { } stat)
        {
            return;
        }

        if (!CanDraw(EGotchaMode.NORMAL))
        {
            return;
        }

        if (!stat.CanBuyMoney(price))
        {
            return;
        }

        // Picked before paying, so a failed pick costs nothing; paid, counted and kept pending as one saved change.
        var items = Draw(n, EGotchaMode.NORMAL);
        SaveManager.Settle("gold draw", () =>
        {
            AchieveManager.GetInstance?.SendMission(EACHIEVEMENT.OPENBOX, time);
            KeepPending(items);
            stat.SpendMoney(price);
            g_normGotcha_time += time;
            SaveManager.Save(NORMAL_TIMES_KEY, g_normGotcha_time);
        });
        g_normal_price = GetNormalPrice(1);
        ItemGotchaResult.GetInstance?.SetPriceText(GetNormalPrice(1), GetNormalPrice(10));
        Reveal(items, EGotchaMode.NORMAL);
    }

    /// <summary>The gem gacha (1 or 10 draws; ten give eleven items).</summary>
    public void GotchaPremium(int time)
    {
        var price = GetPremiumPrice(time);
        var n = time == 10 ? 11 : time;
        if (PlayerStat.GetInstance is not { } stat || !CanDraw(EGotchaMode.PREMIUM))
        {
            return;
        }

        if (stat.Gem < price)
        {
            NoticeManager.GetInstance?.Popup(GEM_SHORTAGE);
            return;
        }

        var items = Draw(n, EGotchaMode.PREMIUM);
        SaveManager.Settle("gem draw", () =>
        {
            AchieveManager.GetInstance?.SendMission(EACHIEVEMENT.OPENBOX, time);
            KeepPending(items);
            stat.SpendGem(price);
        });
        Reveal(items, EGotchaMode.PREMIUM);
    }

    /// <summary>The free draw after the bonus video: one normal draw without price or counter change.</summary>
    public void GotchaWatch()
    {
        if (!CanDraw(EGotchaMode.NORMAL))
        {
            return;
        }

        var items = Draw(1, EGotchaMode.NORMAL);
        SaveManager.Settle("free draw", () =>
        {
            SaveManager.Save(NORMAL_TIMES_KEY, g_normGotcha_time);
            KeepPending(items);
        });
        Reveal(items, EGotchaMode.NORMAL);
    }

    // An empty grade pool could give nothing: the draw is refused before anything is spent.
    private bool CanDraw(EGotchaMode mode)
    {
        var pools = mode == EGotchaMode.NORMAL ? new[] { grade_C, grade_B, grade_A, grade_S } : [grade_B, grade_A, grade_S, grade_SS];
        if (pools.All(p => p.Count > 0))
        {
            return true;
        }

        Log.Error($"ItemManager: a grade pool of the {mode} gacha is empty; the draw is refused and nothing is spent.");
        return false;
    }

    /// <summary>The n items of one draw call, rolled in order: grade value, then the weekday bonus roll.</summary>
    public ItemData[] Draw(int n, EGotchaMode mode)
    {
        var today = GetTodayBonus();
        var socket = (int)today;
        var b = today switch
        {
            ETodayBonus.HEAD => g_f_GB_H,
            ETodayBonus.TOP => g_f_GB_T,
            ETodayBonus.LEG => g_f_GB_L,
            _ => 0f,
        };
        Refill(bonus_C, grade_C, socket);
        Refill(bonus_B, grade_B, socket);
        Refill(bonus_A, grade_A, socket);
        Refill(bonus_S, grade_S, socket);
        Refill(bonus_SS, grade_SS, socket);
        var random = Engine.Random;
        var items = new ItemData[n];
        for (var i = 0; i < n; i++)
        {
            var v = random.Value();
            var bonus = random.Value() < b;
            var grade = mode == EGotchaMode.NORMAL
                ? v < g_f_NGS ? EGrade.S : v < g_f_NGA ? EGrade.A : v < g_f_NGB ? EGrade.B : EGrade.C
                : v < g_f_PGSS ? EGrade.SS : v < g_f_PGS ? EGrade.S : v < g_f_PGA ? EGrade.A : EGrade.B;
            var (pool, bonusPool) = grade switch
            {
                EGrade.C => (grade_C, bonus_C),
                EGrade.B => (grade_B, bonus_B),
                EGrade.A => (grade_A, bonus_A),
                EGrade.S => (grade_S, bonus_S),
                _ => (grade_SS, bonus_SS),
            };
            // A socket with no item of that grade draws from the whole grade instead.
            items[i] = GotchaItem(bonus && bonusPool.Count > 0 ? bonusPool : pool);
        }

        return items;
    }

    private static void Refill(List<ItemData> bonus, List<ItemData> pool, int socket)
    {
        bonus.Clear();
        bonus.AddRange(SearchItem(pool, socket));
    }

    private static void Reveal(ItemData[] items, EGotchaMode mode)
    {
        if (ItemGotchaResult.GetInstance is { } result)
        {
            result.ResultAdd(items, mode);
            result.ReadyBox();
        }
        else
        {
            // No result screen to reveal them: granted now, so nothing paid for is lost.
            GetInstance?.GrantPending([.. items.Select(i => i._index)]);
        }
    }

    /// <summary>The keys drawn and not yet granted (saved with the spend, in the same frame).</summary>
    public List<int> PendingDraws { get; } = [];

    /// <summary>The tutorial's gift goes through the same pending list as a draw.</summary>
    public void KeepPendingForTutorial(ItemData item) => KeepPending([item]);

    private void KeepPending(ItemData[] items)
    {
        foreach (var item in items)
        {
            PendingDraws.Add(item._index);
        }

        SaveManager.Save(PENDING_DRAW_KEY, string.Join(',', PendingDraws.Select(Num)));
    }

    /// <summary>Grants drawn keys and takes them off the pending list, in one frame (one saved change).</summary>
    public void GrantPending(int[] keys) => SaveManager.Settle("drawn items", () =>
    {
        foreach (var key in keys)
        {
            PendingDraws.Remove(key);
        }

        SaveManager.Save(PENDING_DRAW_KEY, string.Join(',', PendingDraws.Select(Num)));
        if (keys.Length == 1)
        {
            Acquire(GetItem(keys[0]));
        }
        else
        {
            Acquire(keys);
        }
    });

    /// <summary>Start-up, after the load: whatever a kill left drawn but not granted is granted now.</summary>
    public void GrantPendingDraws()
    {
        var text = SaveManager.Load(PENDING_DRAW_KEY, string.Empty);
        PendingDraws.Clear();
        var keys = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var key) && Has(key))
            {
                keys.Add(key);
            }
            else
            {
                Log.Error("ItemManager: pending drawn item \"" + part + "\" is no catalogue key; it is dropped.");
            }
        }

        PendingDraws.AddRange(keys);
        if (keys.Count > 0)
        {
            Log.Info("ItemManager: granting " + Num(keys.Count) + " drawn items left from the last run.");
            GrantPending([.. keys]);
        }
        else if (text.Length > 0)
        {
            SaveManager.Save(PENDING_DRAW_KEY, string.Empty);
        }
    }

    /// <summary>Ten draws without an A or S raise the pity counter's tenth call; not used by any draw.</summary>
    public bool NormalRevision(int grade) => Revision(ref g_normalRevision, grade is 2 or 3, NORMAL_GOTCHA_SAVE_KEY);

    public bool PremiumRevision(int grade) => Revision(ref g_premiumRevision, grade is 3 or 4, PREMIUM_GOTCHA_SAVE_KEY);

    private static bool Revision(ref int counter, bool high, string key)
    {
        bool result;
        if (high)
        {
            counter = 0;
            result = false;
        }
        else if (counter == 9)
        {
            counter = 0;
            result = true;
        }
        else
        {
            counter++;
            result = false;
        }

        SaveManager.Save(key, counter);
        return result;
    }
}
