using System.Globalization;
using System.Text;
using Game.Battle.Flow;
using Game.Foundation.Core;
using Game.Foundation.Player;
using Game.Foundation.Resources;
using Platform;
using Platform.UI;

namespace Game.Foundation.App;

/// <summary>
/// The game's one modal notice: a message with an OK button, optionally an icon with an amount, or
/// the reward cells of a coupon. Each call replaces what the previous one showed. The OK button's
/// scene listener closes the panel; code listeners are the callers' own and are cleared per notice.
/// </summary>
public sealed class NoticeManager : SingleTon<NoticeManager>
{
    public enum IconType
    {
        NONE = 0,
        WAVE = 1,
    }

    /// <summary>UI string of the coupon line.</summary>
    public const int COUPON_TEXT_INDEX = 646;

    /// <summary>UI string of the auto-play reward, "#amount1" standing for whole hours.</summary>
    public const int AUTO_HOURS_TEXT_INDEX = 1107;

    public const string GOLD_SPRITE = "gold1";
    public const string GEM_SPRITE = "jem1";
    public const string AUTO_SPRITE = "auto";
    public const string SPEED_SPRITE = "speed";
    public const string AD_SPRITE = "ad";

    /// <summary>UI string of an unlimited auto-play or speed-up switch.</summary>
    public const int UNLIMITED_TEXT_INDEX = 2800;

    private const string AmountMark = "#amount1";

    public Node? popup;
    public UIText? notice;
    public Button? btn;

    public Node? iconObj;
    public UIImage? iconImage;
    public UIText? iconText;

    /// <summary>By <see cref="IconType"/>; element 0 is unused.</summary>
    public Sprite?[] iconSprArray = [];

    public UIText? noticeCouponTxt;

    /// <summary>One per reward key: eleven.</summary>
    public AttachItemUI[] _myAttachItems = [];

    /// <summary>A plain notice; callback, when given, runs on OK after the panel closes.</summary>
    public void Popup(string text, Action? callback = null)
    {
        SetNotice(text);
        iconObj?.SetActive(false);
        HideCells();
        popup?.SetActive(true);
        if (btn is not null)
        {
            btn.RemoveCodeListeners();
            if (callback is not null)
            {
                btn.Listeners.Add(callback);
            }
        }

        noticeCouponTxt?.Node.SetActive(false);
    }

    /// <summary>A notice with an icon and an amount beside it; the amount's box is sized to its text.</summary>
    public void PopupIcon(string text, string amount, IconType icType)
    {
        popup?.SetActive(true);
        iconObj?.SetActive(true);
        btn?.RemoveCodeListeners();
        HideCells();
        noticeCouponTxt?.Node.SetActive(false);
        if (iconImage is not null)
        {
            switch (icType)
            {
                case IconType.WAVE:
                    iconImage.Sprite = iconSprArray.Length > 1 ? iconSprArray[1] : null;
                    break;
                case IconType.NONE:
                    iconImage.Sprite = null;
                    break;
            }
        }

        SetNotice(text + "\r\n");
        if (iconText is not null)
        {
            iconText.Text = amount;
            var rect = iconText.RectTransform;
            rect.SetSize(new System.Numerics.Vector2(IconTextWidth(amount, iconText.FontSize), rect.Size.Y));
        }
    }

    /// <summary>
    /// With B the UTF-8 bytes and L the characters of the amount: (B - L + (2L - B) x 0.5) font sizes,
    /// half a size for an ASCII character and one and a half for a Korean one.
    /// </summary>
    public static float IconTextWidth(string amount, float fontSize)
    {
        var bytes = Encoding.UTF8.GetByteCount(amount);
        var chars = amount.Length;
        return (bytes - chars + (((2 * chars) - bytes) * 0.5f)) * fontSize;
    }

    /// <summary>
    /// The rewards of a coupon, from a reward description: one cell per key present, in the grant's
    /// order (gold, gems, auto-play hours, speed-up hours, ally, item, pieces, challenge tokens, wood,
    /// wood storage, advert-free). Text that is not a JSON object changes nothing; a value of the
    /// wrong form loses its cell with a logged error.
    /// </summary>
    public void PopupAttachItem(string json)
    {
        var reward = SimpleJson.Read(json);
        if (reward is null)
        {
            Log.Error("NoticeManager: the coupon reward is not a JSON object; no notice is shown.");
            return;
        }

        HideCells();
        var cell = 0;
        if (reward.TryGetValue("gold", out var gold) && GoldText(gold) is { } goldText)
        {
            Fill(ref cell, GOLD_SPRITE, goldText);
        }

        if (reward.TryGetValue("gem", out var gem) && Whole("gem", gem) is { } gems)
        {
            Fill(ref cell, GEM_SPRITE, Number(gems));
        }

        FillTime(ref cell, reward, "auto", AUTO_SPRITE, "auto time");
        FillTime(ref cell, reward, "speed", SPEED_SPRITE, "speed time");

        if (reward.TryGetValue("friend", out var friend) && FriendOf(friend) is { } ally)
        {
            var frames = SpriteCollector.GetInstance?.GetFriendSprite(ally.Index, 0).sprite;
            FillSprite(ref cell, frames is { Length: > 0 } ? frames[0] : null, Number(ally.Level));
        }

        if (reward.TryGetValue("item", out var item) && Whole("item", item) is { } itemIndex)
        {
            FillSprite(ref cell, SpriteCollector.GetInstance?.GetItemSprite(itemIndex, -1), "");
        }

        (string Key, string Sprite)[] counts = [("token", "token"), ("cToken", "cToken"), ("wood", "wood"), ("st_wood", "wood")];
        foreach (var (key, sprite) in counts)
        {
            if (reward.TryGetValue(key, out var value) && Whole(key, value) is { } amount)
            {
                Fill(ref cell, sprite, Number(amount));
            }
        }

        if (reward.TryGetValue("adFree", out var adFree) && adFree is true)
        {
            Fill(ref cell, AD_SPRITE, "");
        }

        // Not left from an earlier notice: a stale icon or OK action has nothing to do with a coupon.
        iconObj?.SetActive(false);
        btn?.RemoveCodeListeners();

        SetNotice("");
        if (noticeCouponTxt is not null)
        {
            noticeCouponTxt.Text = UIStringData.GetString(COUPON_TEXT_INDEX);
            noticeCouponTxt.Node.SetActive(true);
        }

        popup?.SetActive(true);
    }

    /// <summary>The OK button's scene listener: closes the panel.</summary>
    public void Close() => popup?.SetActive(false);

    private void SetNotice(string text)
    {
        if (notice is null)
        {
            return;
        }

        // The fixed Korean notices are in no table, so the font may not hold their characters yet.
        Engine.Resources.AddFontCharacters(text);
        notice.Font = null;
        notice.Text = text;
    }

    private void HideCells()
    {
        foreach (var item in _myAttachItems)
        {
            item.Node.SetActive(false);
        }
    }

    private void Fill(ref int cell, string spriteKey, string amount) =>
        FillSprite(ref cell, SpriteCollector.GetInstance?.GetUISprite(spriteKey), amount);

    private void FillSprite(ref int cell, Sprite? sprite, string amount)
    {
        if (cell >= _myAttachItems.Length)
        {
            Log.Error("NoticeManager: no reward cell left for the coupon's reward " + (cell + 1).ToString(CultureInfo.InvariantCulture) + ".");
            return;
        }

        var item = _myAttachItems[cell++];
        item.Init(sprite, amount);
        item.Node.SetActive(true);
    }

    // A switch shows "unlimited" when on and nothing when off; seconds show as whole hours.
    private void FillTime(ref int cell, JsonObject reward, string key, string sprite, string what)
    {
        if (!reward.TryGetValue(key, out var value))
        {
            return;
        }

        if (value is bool on)
        {
            if (on)
            {
                Fill(ref cell, sprite, UIStringData.GetString(UNLIMITED_TEXT_INDEX));
            }

            return;
        }

        if (ReadLong(value, what) is { } seconds)
        {
            var hours = (seconds / 3600).ToString(CultureInfo.InvariantCulture);
            Fill(ref cell, sprite, UIStringData.GetString(AUTO_HOURS_TEXT_INDEX).Replace(AmountMark, hours, StringComparison.Ordinal));
        }
    }

    private static int? Whole(string key, object? value)
    {
        if (value is int i)
        {
            return i;
        }

        Log.Error($"NoticeManager: the coupon's {key} \"{value}\" is not a whole number.");
        return null;
    }

    private static (int Index, int Level)? FriendOf(object? value)
    {
        if (value is string text && SimpleJson.Read(text) is { } ally
            && ally.TryGetValue("friIndex", out var index) && index is int i
            && ally.TryGetValue("friLevel", out var level) && level is int l)
        {
            return (i, l);
        }

        Log.Error($"NoticeManager: the coupon's friend \"{value}\" is not an ally with its level.");
        return null;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string? GoldText(object? value)
    {
        if (ReadFloat(value) is not { } factor)
        {
            Log.Error($"NoticeManager: the coupon's gold \"{value}\" is not a number.");
            return null;
        }

        if (LevelManager.GetInstance is not { } levels || PlayerStat.GetInstance is not { } stat)
        {
            Log.Error("NoticeManager: the coupon's gold needs the level table and the player state.");
            return null;
        }

        return (levels.GetCurrentGold(stat.g_BestStage) * factor).ToString();
    }

    private static float? ReadFloat(object? value) => value switch
    {
        int i => i,
        long l => l,
        double d => (float)d,
        string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) => f,
        _ => null,
    };

    private static long? ReadLong(object? value, string what)
    {
        switch (value)
        {
            case int i:
                return i;
            case long l:
                return l;
            case double d when d is >= long.MinValue and <= long.MaxValue:
                return (long)d;
            case string s when long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l):
                return l;
            default:
                Log.Error($"NoticeManager: the coupon's {what} \"{value}\" is not a number of seconds.");
                return null;
        }
    }
}
