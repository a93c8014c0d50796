/*
 * Turns a reward description into changes of the player's state in two phases. TryCheck parses the
 * JSON text and tests each known key it finds against the loaded managers, filling a Reward; Grant
 * then applies that Reward without further checks. GetItmeFromJson runs both and wraps the second
 * in SaveManager.Settle, while Check runs only the first. Grant relies on the managers TryCheck
 * found, so the two must stay in step: a new key needs a test in one, a field in Reward and a step
 * in the other.
 */
using System.Globalization;
using Game.Battle.Flow;
using Game.Foundation.Core;
using Game.Foundation.Persistence;
using Game.Foundation.Player;
using Game.Loadout.Friends;
using Game.Loadout.Items;
using Game.Progression.Ads;
using Game.Progression.Towns;
using Platform;

namespace Game.Progression.Mail;

/// <summary>
/// Grants reward descriptions (mail attachments, coupons, attendance cells, advert missions): a JSON
/// object whose keys name kinds of reward. The whole description is checked before anything is
/// granted, so a broken or hostile one grants nothing rather than half of itself.
/// </summary>
public sealed class InappManager : SingleTon<InappManager>
{
    /// <summary>The keys in the order they are granted.</summary>
    public static readonly string[] KEYS =
        ["gold", "gem", "auto", "speed", "friend", "item", "token", "cToken", "wood", "st_wood", "adFree"];

    public const string FAIL_LOG = "Get Item Fail From Json : ";

    /// <summary>The highest ally level a reward may set.</summary>
    public const int MAX_FRIEND_LEVEL = 999;

    /// <summary>
    /// Keys whose grant goes through PlayerStat. TryCheck refuses a description holding one of them
    /// while the player state is missing, which is what lets Grant use it unchecked. The other keys
    /// go to their own managers and are tested there.
    /// </summary>
    private static readonly string[] PlayerKeys = ["gold", "gem", "auto", "speed", "cToken", "wood"];

    /// <summary>Grants <paramref name="itemJson"/>; false, with nothing granted and a logged reason, when any present key fails its check.</summary>
    public bool GetItmeFromJson(string? itemJson)
    {
        if (!TryCheck(itemJson, out var reward, out var error))
        {
            Log.Error(FAIL_LOG + error);
            return false;
        }

        // One saved change: every key and the save chain reach the store together, or none of it.
        var granted = false;
        try
        {
            SaveManager.Settle("reward grant", () =>
            {
                Grant(reward);
                // Set as the last step, so it stays false when Grant throws, even if that
                // exception does not come out of Settle.
                granted = true;
            });
        }
        catch (Exception e)
        {
            // The check covers every failure it can foresee; anything else is a fault worth the log.
            Log.Error(FAIL_LOG + e.Message);
            return false;
        }

        // Reached when Settle returned normally; a false flag here means the callback did not run
        // to its end.
        if (!granted)
        {
            Log.Error(FAIL_LOG + "the grant failed and was undone");
        }

        return granted;
    }

    /// <summary>True when <paramref name="itemJson"/> would be granted whole: the carriers' check before they consume a reward.</summary>
    public static bool Check(string? itemJson, out string error) => TryCheck(itemJson, out _, out error);

    /// <summary>What one description grants, read and checked.</summary>
    public struct Reward
    {
        /// <summary>
        /// In each field null means the key was absent and Grant skips it, while zero still counts
        /// as a grant. This one holds a factor, not an amount of gold.
        /// </summary>
        public float? Gold;
        public int? Gem;
        public TimeGrant? Auto;
        public TimeGrant? Speed;
        public (int Index, int Level)? Friend;
        public int? Item;
        public int? Token;
        public int? CToken;
        public int? Wood;
        public int? StWood;
        public bool? AdFree;
    }

    /// <summary>A time bank grant: either the unlimited switch or seconds to add.</summary>
    public readonly record struct TimeGrant(bool? Switch, long Seconds);

    /// <summary>Reads and checks a description without granting it.</summary>
    public static bool TryCheck(string? itemJson, out Reward reward, out string error)
    {
        // After a refusal this may still hold the fields read before the failing key, so use it
        // only when the result is true.
        reward = default;
        var obj = itemJson is null ? null : SimpleJson.Read(itemJson);
        if (obj is null)
        {
            error = "the reward description is not a JSON object";
            return false;
        }

        var stat = PlayerStat.GetInstance;
        try
        {
            // Tested before any key is read, so the zero fallbacks for a missing player below
            // never stand in for a real balance.
            if (stat is null && Array.Exists(PlayerKeys, obj.ContainsKey))
            {
                throw new RewardException("the player state is not loaded");
            }

            if (obj.TryGetValue("gold", out var gold))
            {
                var factor = ReadFactor(gold);
                if (LevelManager.GetInstance is null || stat is null)
                {
                    throw new RewardException("\"gold\" needs the level table and the player state");
                }

                reward.Gold = factor;
            }

            if (obj.TryGetValue("gem", out var gem))
            {
                reward.Gem = Amount("gem", gem);
                NoOverflow("gem", stat?.Gem ?? 0, reward.Gem.Value);
            }

            if (obj.TryGetValue("auto", out var auto))
            {
                reward.Auto = ReadTime("auto", auto, stat?.autoTime ?? 0);
            }

            if (obj.TryGetValue("speed", out var speed))
            {
                reward.Speed = ReadTime("speed", speed, stat?.speedTime ?? 0);
            }

            if (obj.TryGetValue("friend", out var friend))
            {
                // Carried as a text holding the object; a nested object in its place is refused.
                var ally = friend is string text ? SimpleJson.Read(text) : null;
                if (ally is null)
                {
                    throw new RewardException($"\"friend\" must be a text holding an object, not {Show(friend)}");
                }

                // A missing friIndex or friLevel arrives as null here, and Amount refuses it like
                // any other value that is not a whole number.
                var index = Amount("friIndex", ally.GetValueOrDefault("friIndex"));
                var level = Amount("friLevel", ally.GetValueOrDefault("friLevel"));
                // An unknown index and a missing FriendManager end in the same refusal.
                if (FriendManager.GetInstance?.Data(index) is null)
                {
                    throw new RewardException($"\"friend\" {index} is no ally");
                }

                // The limit itself passes: 999 is accepted, 1000 refused.
                if (level > MAX_FRIEND_LEVEL)
                {
                    throw new RewardException($"\"friLevel\" {level} is above {MAX_FRIEND_LEVEL}");
                }

                reward.Friend = (index, level);
            }

            if (obj.TryGetValue("item", out var item))
            {
                reward.Item = Amount("item", item);
                if (ItemManager.GetInstance is not { } items || !items.Has(reward.Item.Value))
                {
                    throw new RewardException($"\"item\" {reward.Item.Value} is no item of the catalogue");
                }
            }

            if (obj.TryGetValue("token", out var token))
            {
                reward.Token = Amount("token", token);
                if (ItemManager.GetInstance is not { } items)
                {
                    throw new RewardException("\"token\" needs the item catalogue");
                }

                // Tokens are held by the item manager, not the player, so the overflow test reads
                // its count.
                NoOverflow("token", items._itemInGredient, reward.Token.Value);
            }

            if (obj.TryGetValue("cToken", out var cToken))
            {
                reward.CToken = Amount("cToken", cToken);
                NoOverflow("cToken", stat?.cToken ?? 0, reward.CToken.Value);
            }

            if (obj.TryGetValue("wood", out var wood))
            {
                reward.Wood = Amount("wood", wood);
                NoOverflow("wood", stat?.wood ?? 0, reward.Wood.Value);
            }

            if (obj.TryGetValue("st_wood", out var stWood))
            {
                reward.StWood = Amount("st_wood", stWood);
                if (TownManager.GetInstance is null)
                {
                    throw new RewardException("\"st_wood\" needs the towns");
                }
            }

            if (obj.TryGetValue("adFree", out var adFree))
            {
                // Only a JSON boolean passes; the text "true", which "auto" and "speed" accept, is
                // refused. False is a grant too and is handed on to SetAdFree.
                reward.AdFree = adFree is bool b ? b : throw new RewardException($"\"adFree\" must be true or false, not {Show(adFree)}");
                if (AdsManager.GetInstance is null)
                {
                    throw new RewardException("\"adFree\" needs the advert manager");
                }
            }

        }
        catch (RewardException e)
        {
            error = e.Message;
            return false;
        }

        error = "";
        return true;
    }

    /// <summary>
    /// Call only with a Reward from a successful TryCheck: the null-forgiving uses below rest on
    /// its tests. The steps follow the order of KEYS.
    /// </summary>
    private static void Grant(Reward reward)
    {
        var stat = PlayerStat.GetInstance;
        if (reward.Gold is { } factor)
        {
            var levels = LevelManager.GetInstance!;
            // The amount is worked out at grant time from the best stage: with a current gold of
            // 200, a factor of 1.5 pays 300.
            stat!.GetMoney(levels.GetCurrentGold(stat.g_BestStage) * factor);
        }

        if (reward.Gem is { } gem)
        {
            stat!.GetGem(gem);
        }

        // The player may be null here when neither time key was present; GrantTime then returns
        // before touching it.
        GrantTime(stat, reward.Auto, PlayerStat.AUTO_KEY);
        GrantTime(stat, reward.Speed, PlayerStat.SPEED_KEY);

        if (reward.Friend is { } ally)
        {
            FriendManager.GetInstance!.SetLevel(ally.Index, ally.Level);
        }

        if (reward.Item is { } itemIndex)
        {
            ItemManager.GetInstance!.Acquire(itemIndex);
        }

        if (reward.Token is { } pieces)
        {
            ItemManager.GetInstance!.GetItemToken(pieces);
        }

        if (reward.CToken is { } cToken)
        {
            stat!.GetToken(cToken);
        }

        if (reward.Wood is { } wood)
        {
            stat!.GetWood(wood);
        }

        if (reward.StWood is { } stWood)
        {
            TownManager.GetInstance!.Upgrade_st_Wood(stWood);
        }

        if (reward.AdFree is { } adFree)
        {
            AdsManager.GetInstance!.SetAdFree(adFree);
        }
    }

    /// <summary>
    /// Applies one time bank grant: nothing when absent, the switch when one was given, else the
    /// seconds.
    /// </summary>
    private static void GrantTime(PlayerStat? stat, TimeGrant? grant, string key)
    {
        if (grant is not { } g)
        {
            return;
        }

        if (g.Switch is { } on)
        {
            // Every key other than AUTO_KEY is taken as speed, so a further time bank would need
            // its own branch.
            if (key == PlayerStat.AUTO_KEY)
            {
                stat!.SetAuto(on);
            }
            else
            {
                stat!.SetSpeed(on);
            }

            return;
        }

        stat!.AddTime(key, g.Seconds);
    }

    /// <summary>A gold factor: any JSON number or a numeral text, finite and not negative.</summary>
    private static float ReadFactor(object? value)
    {
        // Narrowing a double can give infinity: 1e39 is beyond float and is refused by the finite
        // test below. A text is trimmed and read with a decimal point, so " 1.5 " gives 1.5 but
        // "1,5" is refused.
        float? f = value switch
        {
            int i => i,
            long l => l,
            double d => (float)d,
            string s when float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => parsed,
            _ => null,
        };
        if (f is not { } factor || !float.IsFinite(factor) || factor < 0f)
        {
            throw new RewardException($"\"gold\" must be a factor of at least 0, not {Show(value)}");
        }

        return factor;
    }

    /// <summary>A strict JSON integer of 32 bits, not negative.</summary>
    private static int Amount(string key, object? value)
    {
        // Only a boxed int matches: a long, a double, the text "5" and null are all refused.
        if (value is not int amount)
        {
            throw new RewardException($"\"{key}\" must be a whole number, not {Show(value)}");
        }

        if (amount < 0)
        {
            throw new RewardException($"\"{key}\" must not be negative ({amount})");
        }

        return amount;
    }

    /// <summary>
    /// Both values are long, so the sum of two ints cannot wrap before it is compared. With
    /// 2147483600 held, adding 47 reaches the int maximum and passes; adding 48 is refused.
    /// </summary>
    private static void NoOverflow(string key, long held, long added)
    {
        if (held + added > int.MaxValue)
        {
            throw new RewardException($"\"{key}\" of {added} would overflow the {held} held");
        }
    }

    /// <summary>"true"/"false" in any case is the switch; else whole seconds (a fraction rounds half to even).</summary>
    private static TimeGrant ReadTime(string key, object? value, long held)
    {
        // A boolean becomes text first, so true and " TRUE " take the same route.
        var text = value is bool b ? (b ? "true" : "false") : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        var trimmed = text.Trim();
        if (trimmed.Equals("true", StringComparison.OrdinalIgnoreCase) || trimmed.Equals("false", StringComparison.OrdinalIgnoreCase))
        {
            return new TimeGrant(trimmed.Equals("true", StringComparison.OrdinalIgnoreCase), 0);
        }

        // A double of 2.5 gives 2 and 3.5 gives 4. The 9e18 bound keeps the cast inside the range
        // of long. A text must be a plain integer, so "90" passes and "2.5" is refused.
        long? seconds = value switch
        {
            int i => i,
            long l => l,
            double d when double.IsFinite(d) && Math.Abs(d) < 9e18 => (long)Math.Round(d, MidpointRounding.ToEven),
            string s when long.TryParse(trimmed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) => parsed,
            _ => null,
        };
        if (seconds is not { } sec)
        {
            throw new RewardException($"\"{key}\" must be true, false or whole seconds, not {Show(value)}");
        }

        if (sec < 0)
        {
            throw new RewardException($"\"{key}\" must not be negative ({sec})");
        }

        // Written as a subtraction because adding the two could itself overflow. A negative held
        // time counts as 0, which keeps the right side in range too.
        if (sec > long.MaxValue - Math.Max(held, 0))
        {
            throw new RewardException($"\"{key}\" of {sec} seconds would overflow the time bank");
        }

        return new TimeGrant(null, sec);
    }

    /// <summary>
    /// Renders a refused value for the error message; a text over 40 characters is cut to its first
    /// 40 plus dots, so a long one cannot flood the log.
    /// </summary>
    private static string Show(object? value) => value switch
    {
        null => "null",
        string s => "the text \"" + (s.Length > 40 ? s[..40] + "..." : s) + "\"",
        bool b => b ? "true" : "false",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "?",
    };

    /// <summary>
    /// Marks a foreseen refusal. TryCheck turns only this type into its error text; any other
    /// exception passes through to the caller.
    /// </summary>
    private sealed class RewardException(string message) : Exception(message);
}
