using System.Globalization;
using System.Numerics;
using Game.Battle.Flow;
using Game.Battle.Modes;
using Game.Foundation.App;
using Game.Foundation.Resources;
using Game.Loadout.Friends;
using Game.Progression.MainScreen;
using Platform;
using Platform.Backend;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// The main screen's panels: the main panel of normal play (the main canvas), the hard-mode panel
/// beside it, the shared item panel that moves into the panel shown, and the feature locks.
/// </summary>
public static class MainPanels
{
    public const int HARD_TITLE_TEXT = 2733;
    public const int HARD_BUTTON_TEXT = 2734;
    public const int BACK_TEXT = 2735;
    public const int TOWER_TEXT = 2736;
    public const int LOADOUT_TEXT = 2737;

    private static readonly Vector2 SharedSize = new(132f, 124f);
    private static readonly Vector2 SharedAt = new(-24f, -20f);
    private static readonly Color LockShade = new(20, 14, 30, 150);

    // The hard panel's left column: the loadout, the ally strip beside it, the allies button below.
    private static readonly Vector2 LoadoutAt = new(40f, 138f);
    private static readonly Vector2 LoadoutSize = new(380f, 412f);
    // Clear of the tower button below it.
    private static readonly Vector2 StripAt = new(432f, 144f);
    private static readonly Vector2 StripSize = new(HardModeUI.STRIP_OUT_X, 392f);
    private const float StripHeader = 44f;
    private const float TilePitch = 86f;
    private static readonly Vector2 TileSize = new(80f, 80f);
    private static readonly Vector2 PortraitSize = new(58f, 58f);
    private static readonly Vector2 AlliesButtonAt = new(100f, -50f);
    private static readonly Vector2 AlliesButtonSize = new(260f, 116f);

    /// <summary>The strip's group number: the hard panel has the one strip, of the allies.</summary>
    public const int ALLY_GROUP = 0;

    /// <summary>The features that open with the best stage, with their levels.</summary>
    public readonly record struct Feature(Button Button, int ReleaseLevel);

    public static MainUIManager Build(Scene scene, Node managers, Node mainUi, Button itemButton, StageButtons stage, MSceneManager flow,
        ItemScreen itemScreen, ChallengeScreen challengeScreen, HardModeUI hard, Feature[] features)
    {
        var manager = managers.CreateChild("MainUIManager").AddComponent<MainUIManager>();
        var mainRect = mainUi.GetComponent<RectTransform>()!;
        manager.g_Main_UI = mainRect;
        manager.g_current_UI = mainRect;
        manager._stageText = stage.stageText;
        manager._previousText = stage.previousStageText;

        // The shared panel: the items, reachable from either mode.
        var shared = UiKit.Rect(mainUi, "FriendAndItemPanel", new Vector2(1f, 0.5f), SharedAt, SharedSize);
        manager.g_FriendandItemPanel = shared.GetComponent<RectTransform>();
        var itemPanel = UiKit.Rect(shared, "ItemPanel", UiKit.TopLeft, Vector2.Zero, SharedSize);
        manager.g_itemPannel = itemPanel.GetComponent<RectTransform>();
        itemButton.Node.SetParent(itemPanel);
        itemButton.RectTransform.Place(UiKit.TopLeft, Vector2.Zero, new Vector2(124f, 124f));
        manager.g_ringPannel = UiKit.Rect(shared, "RingPanel", UiKit.TopLeft, Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>();

        // The hard-mode panel, to the right of the main one.
        var hardUi = UiKit.Canvas(scene, "HardUI", MainScene.MainUiOrder);
        manager.g_Hard_UI = hardUi.GetComponent<RectTransform>();
        var title = UiKit.Text(hardUi, "Title", UiKit.Top, new Vector2(0f, 40f), new Vector2(900f, 100f), string.Empty, 72f, Color.White, outline: true);
        title.Node.AddComponent<LocalizeText>().num = HARD_TITLE_TEXT;
        var back = UiKit.Button(hardUi, "MainModeButton", UiKit.TopLeft, new Vector2(24f, 24f), new Vector2(220f, 90f), "blue", string.Empty, 30f);
        back.Node.Find("Label")!.AddComponent<LocalizeText>().num = BACK_TEXT;
        back.SceneListeners.Add(() => manager.ChangeUI(mainRect));
        var tower = UiKit.Button(hardUi, "HardTowerButton", UiKit.Bottom, new Vector2(0f, -40f), new Vector2(400f, 140f), "red", string.Empty, 50f);
        tower.Node.Find("Label")!.AddComponent<LocalizeText>().num = TOWER_TEXT;
        tower.SceneListeners.Add(challengeScreen.Open);
        var loadout = UiKit.Button(hardUi, "HardLoadoutButton", UiKit.Bottom, new Vector2(360f, -50f), new Vector2(260f, 116f), "yellow", string.Empty, 32f);
        loadout.Node.Find("Label")!.AddComponent<LocalizeText>().num = LOADOUT_TEXT;
        loadout.SceneListeners.Add(() => itemScreen.Open(1));
        var token = UiKit.Panel(hardUi, "Token", UiKit.TopRight, new Vector2(-24f, 20f), new Vector2(190f, 60f), "panel_dark", 24f);
        UiKit.Image(token.Node, "Icon", new Vector2(0f, 0.5f), new Vector2(-6f, 0f), new Vector2(64f, 64f), "cToken").RaycastTarget = false;
        hard._cTokenText = UiKit.Text(token.Node, "Amount", new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(130f, 50f), "0", 30f, Color.White, TextAlign.Right);
        // The hard-mode loadout shows here, at the left; the item screen borrows it in its hard modes.
        itemScreen.HardLoadoutHome = UiKit.Rect(hardUi, "HardLoadoutHome", UiKit.TopLeft, LoadoutAt, LoadoutSize);
        hardUi.SetActive(false);
        flow._otherPanels = [hardUi];
        flow._shutByBattle = [challengeScreen.Node];

        // The way in: at the right edge, above the shared panel.
        var hardButton = UiKit.Button(mainUi, "HardModeButton", new Vector2(1f, 0.5f), new Vector2(-24f, -150f), new Vector2(220f, 100f), "red", string.Empty, 32f);
        hardButton.Node.Find("Label")!.AddComponent<LocalizeText>().num = HARD_BUTTON_TEXT;
        var hardRect = manager.g_Hard_UI!;
        hardButton.SceneListeners.Add(() => manager.ChangeUI(hardRect));

        manager._ui =
        [
            new MainUI { name = "Main", _rect = mainRect, index = 0 },
            new MainUI { name = "Hard", _rect = hardRect, index = 1 },
        ];

        Feature[] all = [.. features, new(hardButton, MSceneManager.TUTORIAL7_STAGE)];
        manager._contentBtn = new UIImage?[all.Length];
        manager._contentLock = new Button?[all.Length];
        manager._releaseLevel = new int[all.Length];
        for (var i = 0; i < all.Length; i++)
        {
            var (button, level) = all[i];
            manager._contentBtn[i] = button.TargetGraphic as UIImage;
            manager._releaseLevel[i] = level;
            manager._contentLock[i] = Lock(button);
        }

        return manager;
    }

    /// <summary>
    /// The hard-mode ally strip: four lane tiles with the allies of the hard-mode slots, in a mask
    /// beside the loadout so it vanishes when moved out; the allies button brings it in and out, the
    /// strip's own close button sends it out, and a tile opens the hard-mode friends screen at its lane.
    /// </summary>
    public static void BuildAllyStrip(Node hardUi, HardModeUI hard, FriendScreen allies)
    {
        var mask = UiKit.Rect(hardUi, "AllyStripMask", UiKit.TopLeft, StripAt, StripSize);
        mask.AddComponent<RectMask>();
        var strip = UiKit.Panel(mask, "AllyStrip", UiKit.TopLeft, new Vector2(HardModeUI.STRIP_OUT_X, 0f), StripSize, "panel_dark", 24f);
        hard._friToggles = strip.RectTransform;

        var caption = UiKit.Text(strip.Node, "Caption", UiKit.TopLeft, new Vector2(10f, 8f), new Vector2(52f, 32f), string.Empty, 20f, Color.White, TextAlign.Left);
        caption.BestFit = true;
        caption.MinFontSize = 12f;
        caption.Node.AddComponent<LocalizeText>().num = FriendScreen.TITLE_TEXT_INDEX;
        var close = UiKit.Image(strip.Node, "ReturnButton", UiKit.TopRight, new Vector2(-6f, 6f), new Vector2(34f, 34f), "btn_close");
        close.RaycastTarget = true;
        var back = close.Node.AddComponent<Button>();
        back.TargetGraphic = close;
        back.PressedScale = 0.9f;
        back.SceneListeners.Add(hard.ReturnPos);

        for (var s = 0; s < FriendManager.LANES; s++)
        {
            var lane = s;
            var tile = UiKit.Image(strip.Node, "Lane" + s.ToString(CultureInfo.InvariantCulture), UiKit.Top, new Vector2(0f, StripHeader + (s * TilePitch)), TileSize, "slot");
            tile.RaycastTarget = true;
            var button = tile.Node.AddComponent<Button>();
            button.TargetGraphic = null;
            button.PressedScale = 0.95f;
            button.SceneListeners.Add(() => allies.Open(EGameMode.CHALLENGE, lane));
            var portrait = UiKit.Image(tile.Node, "Portrait", UiKit.Center, new Vector2(0f, -10f), PortraitSize, null);
            portrait.PreserveAspect = true;
            portrait.RaycastTarget = false;
            portrait.Enabled = false;
            hard._friImages[s] = portrait;
            var number = UiKit.Text(tile.Node, "Number", UiKit.Bottom, new Vector2(0f, -5f), new Vector2(TileSize.X, 18f), string.Empty, 15f, Color.White, outline: true);
            number.Text = UIStringData.GetString(FriendScreen.LANE_TEXT_INDEX) + " " + (s + 1).ToString(CultureInfo.InvariantCulture);
        }

        var open = UiKit.Button(hardUi, "HardAllyButton", UiKit.BottomLeft, AlliesButtonAt, AlliesButtonSize, "green", string.Empty, 32f);
        open.Node.Find("Label")!.AddComponent<LocalizeText>().num = FriendScreen.TITLE_TEXT_INDEX;
        open.SceneListeners.Add(() => hard.SetPos(ALLY_GROUP));
        hard.SetFriends();
    }

    // The lock overlay over a feature button; its button shows when the feature opens.
    private static Button Lock(Button feature)
    {
        var size = feature.RectTransform.Size;
        var overlay = UiKit.Rect(feature.Node, "LockOverlay", UiKit.Center, Vector2.Zero, size);
        overlay.GetComponent<RectTransform>()!.Stretch();
        // The button's own shape, darkened, so the lock sits on the button and not on a square around it.
        var shade = UiKit.Image(overlay, "LockButton", UiKit.Center, Vector2.Zero, size, null, LockShade);
        shade.RectTransform.Stretch();
        if (feature.TargetGraphic is UIImage face)
        {
            shade.Sprite = face.Sprite;
            shade.Type = face.Type;
            shade.Border = face.Border;
        }
        shade.RaycastTarget = true;
        var button = shade.Node.AddComponent<Button>();
        button.TargetGraphic = shade;
        UiKit.Image(shade.Node, "Icon", UiKit.Center, Vector2.Zero, new Vector2(56f, 56f), "icon_lock").RaycastTarget = false;
        overlay.SetActive(false);
        return button;
    }
}
