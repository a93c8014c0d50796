/*
 * Boots the game for ally tests on a generated friend table, so that charge times, prices and
 * gains are round numbers a test can compute. A test builds a preference store with Store, passes
 * it to the constructor, then drives the game through Game with the path constants and helpers
 * kept here. The constructor swaps the table source before it steps the boot frames, so the
 * managers start with the test's values. Allies and Stat read the managers' static instances at
 * each call, so they follow whatever the running game has registered.
 */
using System.Globalization;
using System.Text;
using Game.Battle.Flow;
using Game.Foundation.App;
using Game.Foundation.Core;
using Game.Foundation.Player;
using Game.Loadout.Friends;
using Game.Scenes;
using Platform;
using Platform.Storage;
using Support;

namespace Game.Tests.Loadout;

/// <summary>
/// The whole game booted on a small inline "FriendData" (every kind charges in 4 s, a lasting skill lasts
/// 2 s, and each shoots every second for 2), with allies placed and levels stored as a player would leave them.
/// </summary>
internal sealed class AllyHarness : IDisposable
{
    public const string Screen = "Screens/FriendScreen";
    public const string Slots = Screen + "/Panel/NormalSlots/Slot";
    public const string HardSlots = Screen + "/Panel/HardSlots/Slot";
    public const string Rows = Screen + "/Panel/AllyList/Viewport/Content/Row";
    public const string Popup = Screen + "/AdvancePopup";
    public const string AllyMenu = "MainUI/Menu/" + FriendScreen.MenuButtonName;
    public const string HardMenu = "MainUI/Menu/" + FriendScreen.HardMenuButtonName;
    /// <summary>Lane n's skill button is this + n + "/AllySkillButton" + n.</summary>
    public const string Gauge = "BattleHUD/AllyControls/AllyGauge";

    public static string SkillButton(int lane) => Gauge + lane.ToString(CultureInfo.InvariantCulture) + "/AllySkillButton" + lane.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Cool to Gems are written into the generated rows and read back by tests, so a changed value
    /// moves both the table and the expectations built on it.
    /// </summary>
    public const float Cool = 4f;
    public const float Duration = 2f;
    public const int Price = 100;
    public const int PriceStep = 50;
    public const int Gems = 5;

    private readonly IDisposable _logScope;

    public AllyHarness(MemoryPreferenceStore store, string? table = null)
    {
        // The sink goes in before the game is built, so messages logged while it is constructed
        // and booted are caught too.
        _logScope = Log.AddSink(LogLines);
        Game = new GameHarness(store, boot: false);
        // The harness is built unbooted so the table can be replaced first. The wrapper answers
        // for the friend table alone and passes other names to the source that was in place;
        // booting before this swap would let the game read its own table.
        var shipped = CSVReader.TextSource!;
        var friends = table ?? Table();
        CSVReader.TextSource = name => name == FriendManager.TABLE ? friends : shipped(name);
        Game.Step(GameHarness.BootFrames);
    }

    public GameHarness Game { get; }

    public MemoryLogSink LogLines { get; } = new();

    public FriendManager Allies => FriendManager.GetInstance ?? throw new InvalidOperationException("no FriendManager");

    public FriendScreen FriendScreen => Game.Get<FriendScreen>(Screen);

    public PlayerStat Stat => PlayerStat.GetInstance!;

    public Friend Unit(int lane) => Allies.houseArray[lane]!;

    /// <summary>Every kind alike, released at stage 0 except where <paramref name="release"/> says; one row per kind.</summary>
    public static string Table(Func<int, string>? amount = null, Func<int, int>? release = null)
    {
        // The header order must match the values appended below. With the defaults, a SLOW row
        // reads k,0.5,0,100,2,1,1,2,5,4,0,1,2,0,10,100,50,0,1. Invariant formatting keeps a
        // decimal comma from splitting a number into two columns.
        var text = new StringBuilder("_type,Sk_def,Sk_Inc,SK_Max,Atk_def,Atk_lvInc,Adv1_bonus,Adv2_bonus,Adv1_Gem,SkC_def,SkC_lv_Inc,SkC_Min,Dur_def,Dur_lvInc,Dur_Max,UpgGold_Start,UpgGold_lvGoldInc,ReleaseLv,AtkSec_def");
        for (var k = 0; k < FriendManager.KINDS; k++)
        {
            var skill = amount?.Invoke(k) ?? DefaultAmount(k);
            var at = release?.Invoke(k) ?? 0;
            // A skill that acts at once gets duration 0.
            var lasts = Timed(k) ? Duration : 0f;
            text.Append(CultureInfo.InvariantCulture, $"\n{k},{skill},0,100,2,1,1,2,{Gems},{Cool},0,1,{lasts},0,10,{Price},{PriceStep},{at},1");
        }

        return text.ToString();
    }

    /// <summary>The kinds whose skill lasts: the rest act at once.</summary>
    public static bool Timed(int kind) => (FriendType)kind is FriendType.BULLETSIZE or FriendType.SLOW or FriendType.CRI
        or FriendType.USEFREE or FriendType.BULLETUTIL or FriendType.NINJA;

    private static string DefaultAmount(int kind) => (FriendType)kind switch
    {
        FriendType.SLOW => "0.5",
        FriendType.CRI => "0.25",
        FriendType.GOLD => "0.5",
        FriendType.RESTORE => "0.1",
        FriendType.BULLETSIZE => "1.5",
        FriendType.MULTI or FriendType.INFI or FriendType.FIRE => "2",
        _ => "10",
    };

    /// <summary>A store with the best stage, gold, gems, the tutorials done and the normal slots filled.</summary>
    public static MemoryPreferenceStore Store(int bestStage = 30, int gold = 0, int gems = 0, int tutorialsDone = 11, params int[] normalSlots)
    {
        var store = GameHarness.StoreWith(bestStage, tutorialsDone, gems);
        // Gold is stored as the text form of a BigInt, not as an integer preference.
        store.SetString(PlayerStat.GOLD_KEY, new BigInt(gold).GetString());
        // The position in normalSlots is the slot and the value is the ally kind: [LINE] puts the
        // line ally in slot 0.
        for (var s = 0; s < normalSlots.Length; s++)
        {
            store.SetInt(FriendManager.SlotKey(EGameMode.NORMAL, s), normalSlots[s]);
        }

        store.Commit();
        return store;
    }

    public void OpenScreen(EGameMode mode = EGameMode.NORMAL) => Game.Click(mode == EGameMode.CHALLENGE ? HardMenu : AllyMenu);

    /// <summary>
    /// The tutorial ally's equip button has a name of its own, so its row needs a different path.
    /// </summary>
    public string EquipPath(int kind) =>
        Rows + kind.ToString(CultureInfo.InvariantCulture) + "/" + (kind == FriendManager.TUTORIAL_ALLY ? FriendScreen.TutorialEquipName : "EquipButton");

    public string RowPath(int kind, string child) => Rows + kind.ToString(CultureInfo.InvariantCulture) + "/" + child;

    public static string Key(string prefix, int n) => prefix + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The main screen's start button; the battle runs.</summary>
    public GameFrameWork Enter() => Game.Enter();

    /// <summary>
    /// A missing manager, a hidden popup or a null notice gives false instead of throwing, so this
    /// can be asked at any time.
    /// </summary>
    public bool NoticeShown(string text) =>
        NoticeManager.GetInstance is { popup.ActiveSelf: true, notice: { } n } && n.Text.Contains(text, StringComparison.Ordinal);

    public void Dispose()
    {
        // The game goes first, so lines logged during its shutdown still reach LogLines.
        Game.Dispose();
        _logScope.Dispose();
    }
}
