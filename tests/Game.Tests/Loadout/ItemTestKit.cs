/*
 * Supplies what the item tests share: predictable rolls, key arithmetic for the shipped catalogue,
 * prepared stores, and helpers that press and read the item screens. Keys from Head and Top feed
 * both the stores and the cell helpers, which look a cell up by key in the current item manager.
 * The screen helpers read singletons, so they need a running GameHarness. Stores are committed
 * before they are returned, ready to start a game on.
 */
using System.Globalization;
using Game.Foundation.App;
using Game.Foundation.Player;
using Game.Loadout.Gacha;
using Game.Loadout.Items;
using Platform;
using Platform.Storage;
using Platform.UI;
using Support;

namespace Game.Tests.Loadout;

/// <summary>Rolls given in order (floats for values, ints for picks), then the last one again.</summary>
internal sealed class ScriptedRandom(float[] values, int[]? picks = null) : IRandom
{
    private int _v;
    private int _p;

    /// <summary>
    /// Counts draws, not array positions: it keeps rising after the last value starts repeating,
    /// and a float Range counts as one draw too.
    /// </summary>
    public int ValuesUsed => _v;

    /// <summary>
    /// Needs at least one value, since an empty array would be indexed at -1.
    /// </summary>
    public float Value() => values[Math.Min(_v++, values.Length - 1)];

    public float Range(float min, float max) => min + (Value() * (max - min));

    /// <summary>
    /// A pick is an offset from min, held inside the range: Range(5, 8) with pick 1 gives 6, with
    /// pick 9 gives 7. Without picks the result is min, and an empty range also gives min instead
    /// of throwing.
    /// </summary>
    public int Range(int min, int max)
    {
        var p = picks is { Length: > 0 } ? picks[Math.Min(_p++, picks.Length - 1)] : 0;
        return Math.Clamp(min + p, min, Math.Max(min, max - 1));
    }
}

/// <summary>The shipped catalogue's keys and the screen paths the item tests press.</summary>
internal static class ItemTestKit
{
    // Head kinds in table order: StartMulti, NormalDamage, Hp, Gold, CriPercent, CriPow, GemDrop (7 a grade).
    public const int HeadKinds = 7;
    /// <summary>
    /// Key 0 is the head default and 5 grades of 7 head items take 1 to 35, so tops start at 36.
    /// The same count again puts the legs default at 72. A change to the shipped table's filled
    /// columns has to be carried over here.
    /// </summary>
    public const int TopDefault = 36;
    public const int LegDefault = 72;
    public const string Screen = "Screens/ItemScreen";

    /// <summary>The head item of a kind position (0..6) at a grade (0 C .. 4 SS).</summary>
    public static int Head(int kindPos, int grade) => 1 + (grade * HeadKinds) + kindPos;

    public static int Top(int kindPos, int grade) => TopDefault + 1 + (grade * 7) + kindPos;

    public static MemoryPreferenceStore Store(int pieces = 0, string gold = "0", int gems = 30, params int[] owned)
    {
        var store = GameHarness.StoreWith(gems: gems);
        store.SetInt(ItemManager.INGREDIENT_KEY, pieces);
        store.SetString(PlayerStat.GOLD_KEY, gold);
        foreach (var key in owned)
        {
            store.SetBool(ItemManager.HAVE_KEY + key.ToString(CultureInfo.InvariantCulture), true);
        }

        store.Commit();
        return store;
    }

    public static MemoryPreferenceStore With(this MemoryPreferenceStore store, string key, int value)
    {
        store.SetInt(key, value);
        store.Commit();
        return store;
    }

    /// <summary>
    /// Looked up on each use, so after a restart it gives the new game's manager. A manager kept in
    /// a local from before the restart would be stale.
    /// </summary>
    public static ItemManager Items => ItemManager.GetInstance ?? throw new InvalidOperationException("no item manager");

    public static string CellPath(int key) => Items.g_inter_ItemBtnList[key].Node.Path;

    public static void OpenItems(this GameHarness game) => game.Click("MainUI/FriendAndItemPanel/ItemPanel/ItemMenuButton");

    public static void OpenShop(this GameHarness game) => game.Click("MainUI/Menu/ShopMenuButton");

    public static void PressCell(this GameHarness game, int key) => game.Click(CellPath(key));

    /// <summary>
    /// Text counts only while the popup is visible, so a message left over in a closed popup reads
    /// as no notice.
    /// </summary>
    public static string Notice => NoticeManager.GetInstance?.popup is { ActiveInHierarchy: true } ? NoticeManager.GetInstance.notice?.Text ?? "" : "";

    public static void CloseNotice(this GameHarness game)
    {
        if (NoticeManager.GetInstance?.btn is { } ok && ok.Node.ActiveInHierarchy)
        {
            game.Click(ok.Node.Path);
        }
    }

    public static bool Marked(int key)
    {
        var cell = Items.g_inter_ItemBtnList[key];
        var sprite = cell.backgroundImage?.Sprite;
        // The null check comes first because a cell without a sprite would otherwise equal a
        // parent image that is also unset, and pass as marked.
        return sprite is not null && (sprite == cell.m_Parent?.g_ImgEquip || sprite == cell.m_Parent?.g_BonusEquip);
    }

    /// <summary>
    /// Looks at the node's own switch rather than its visibility, so it answers even while the item
    /// screen is closed.
    /// </summary>
    public static bool Masked(int key) => Items.g_inter_ItemBtnList[key].ignoreImage is { Node.ActiveSelf: true };

    public static ItemGotchaResult Result => ItemGotchaResult.GetInstance ?? throw new InvalidOperationException("no result screen");

    /// <summary>Taps the reveal until it settles (FINISH or BONUS), a tap at a time with the animations run out in between.</summary>
    public static void TapThroughReveal(this GameHarness game, int maxTaps = 60)
    {
        for (var i = 0; i < maxTaps && Result._currentState is not (ItemGotchaResult.BoxState.FINISH or ItemGotchaResult.BoxState.BONUS); i++)
        {
            game.Click("GachaCanvas/GachaResult/ResultPanel/TapArea");
            game.StepSeconds(1.5);
        }
    }

    /// <summary>What a kill leaves: a copy of the store as committed now.</summary>
    public static MemoryPreferenceStore Snapshot(MemoryPreferenceStore store)
    {
        var copy = new MemoryPreferenceStore(PreferenceStoreOptions.ToLog());
        foreach (var key in store.Keys)
        {
            if (!store.TryGetRaw(key, out var v))
            {
                continue;
            }

            // Each value is written back under its own kind, so typed reads of the copy behave as
            // on the source. A new preference kind needs a case here, or it would be copied as a
            // string.
            switch (v.Kind)
            {
                case PreferenceKind.Int: copy.SetInt(key, v.IntValue); break;
                case PreferenceKind.Long: copy.SetLong(key, v.LongValue); break;
                case PreferenceKind.Float: copy.SetFloat(key, v.FloatValue); break;
                case PreferenceKind.Bool: copy.SetBool(key, v.BoolValue); break;
                default: copy.SetString(key, v.StringValue); break;
            }
        }

        copy.Commit();
        return copy;
    }

    /// <summary>
    /// Throws with the component's type name, so a wrong node stops at the lookup instead of at a
    /// later null reference.
    /// </summary>
    public static T Get<T>(this GameHarness game, Node node)
        where T : Component => node.GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);

    public static Toggle Tab(this GameHarness game, string name) => game.Get<Toggle>(Screen + "/Panel/" + name);
}
