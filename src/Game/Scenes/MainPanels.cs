using System.Numerics;
using Game.Battle.Modes;
using Game.Foundation.App;
using Game.Foundation.Resources;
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
        itemScreen.HardLoadoutHome = UiKit.Rect(hardUi, "HardLoadoutHome", new Vector2(0f, 0.5f), new Vector2(40f, 30f), new Vector2(380f, 412f));
        hardUi.SetActive(false);
        flow._otherPanels = [hardUi];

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
