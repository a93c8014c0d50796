/*
 * Builds the advert mission popup once, hidden, and hands its parts to the AdsManager, which keeps
 * the popup root, the list content, the reward icons and a row factory. No row exists after Build;
 * a row appears when the factory is called with the content node. Each row carries the widgets for
 * all its states, stored in its AdsMissonUI, so changing state means showing and hiding nodes, not
 * rebuilding.
 */
using System.Globalization;
using System.Numerics;
using Game.Foundation.Resources;
using Game.Progression.Ads;
using Platform;
using Platform.Backend;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// The advert mission popup: a scrolling column of mission rows, each with its picture, its reward
/// and, by state, the watch button with the minute's countdown, a lock or the acquired mark.
/// </summary>
public static class MissionScreen
{
    /// <summary>
    /// The mission button in MainScene's menu passes the same text number as a literal 2806, so
    /// change both together.
    /// </summary>
    public const int TITLE_TEXT_INDEX = 2806;
    public const int WATCH_TEXT_INDEX = 2537;

    private static readonly Vector2 PanelSize = new(860f, 618f);
    private static readonly Vector2 ListSize = new(780f, 516f);
    /// <summary>
    /// The width is the list's 780 less the two side insets of 30. Four rows take 4 × 120 + 3 × 10
    /// = 510 in height, about one full list view.
    /// </summary>
    private static readonly Vector2 RowSize = new(720f, 120f);
    private const float RowGap = 10f;

    private static readonly Color Ink = new(74, 46, 28);

    public static Node Build(Node canvasRoot, AdsManager manager)
    {
        var (root, panel) = ScreenFrame.Build(canvasRoot, "MissionScreen", TITLE_TEXT_INDEX, manager.CloseMission, PanelSize);

        var (scroll, content) = ScreenFrame.List(panel, 78f, ListSize, RowGap, new Insets(30f, 4f, 30f, 4f), fit: true);

        manager.missionAdsPopup = root;
        manager.uiContent = content;
        // Passed as a delegate, not called here.
        manager.uiObj = MakeRow;
        // The position in the array is the only key to an icon, so keep this order.
        manager.iconArray = [UiKit.Sprite(root, "gold1"), UiKit.Sprite(root, "jem1"), UiKit.Sprite(root, "auto")];
        root.SetActive(false);
        return root;
    }

    // The row template: every mission row is made here.
    private static AdsMissonUI MakeRow(Node content)
    {
        // Read before the new row is added: with two rows present n is 2, and the row becomes
        // "Mission3" showing 3.
        var n = content.Children.Count;
        var back = UiKit.Image(content, "Mission" + (n + 1).ToString(CultureInfo.InvariantCulture), UiKit.TopLeft, Vector2.Zero, RowSize, "mission_row");
        back.RaycastTarget = false;
        var node = back.Node;
        var row = node.AddComponent<AdsMissonUI>();

        var number = UiKit.Text(node, "Number", new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(40f, 40f), (n + 1).ToString(CultureInfo.InvariantCulture), 30f, Ink);
        row.indexText = number;
        row.mainIcon = UiKit.Image(node, "Icon", new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(88f), null);
        row.mainIcon.PreserveAspect = true;
        row.mainIcon.RaycastTarget = false;

        row.itemIcon = UiKit.Image(node, "RewardIcon", new Vector2(0f, 0.5f), new Vector2(214f, 0f), new Vector2(56f), null);
        row.itemIcon.PreserveAspect = true;
        row.itemIcon.RaycastTarget = false;
        row.itemText = UiKit.Text(node, "Reward", new Vector2(0f, 0.5f), new Vector2(280f, 0f), new Vector2(200f, 50f), string.Empty, 34f, Ink, TextAlign.Left);

        var ad = UiKit.Rect(node, "Ad", new Vector2(1f, 0.5f), new Vector2(-22f, 0f), new Vector2(210f, 90f));
        row.adObj = ad;
        var watch = UiKit.Button(ad, "Watch", UiKit.Center, Vector2.Zero, new Vector2(210f, 90f), "green", string.Empty, 28f);
        watch.DisabledSprite = UiKit.Sprite(node, "btn_grey");
        // Bound to this row's own component, so a press acts for this mission alone.
        watch.SceneListeners.Add(row.SubscribeAd);
        row.watchBtn = watch;
        var label = watch.Node.Find("Label")!;
        // Moved to the right to leave the button's left end for the advert icon or the countdown.
        label.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-14f, -4f), new Vector2(130f, 60f));
        label.AddComponent<LocalizeText>().num = WATCH_TEXT_INDEX;
        var adIcon = UiKit.Image(watch.Node, "AdIcon", new Vector2(0f, 0.5f), new Vector2(12f, -4f), new Vector2(56f), "ad");
        adIcon.PreserveAspect = true;
        adIcon.RaycastTarget = false;
        row.adIcon = adIcon.Node;
        // Takes the same spot as the advert icon, so it starts hidden; show one and hide the
        // other.
        row.timeText = UiKit.Text(watch.Node, "Time", new Vector2(0f, 0.5f), new Vector2(12f, -4f), new Vector2(70f, 50f), string.Empty, 28f, Color.White, outline: true);
        row.timeText.Node.SetActive(false);

        // The lock and the check mark lie over the watch button's area, so both start hidden.
        var locked = UiKit.Image(node, "Lock", new Vector2(1f, 0.5f), new Vector2(-90f, 0f), new Vector2(64f), "icon_lock");
        locked.PreserveAspect = true;
        locked.Node.SetActive(false);
        row.lockObj = locked.Node;
        var done = UiKit.Image(node, "Acquired", new Vector2(1f, 0.5f), new Vector2(-90f, 0f), new Vector2(70f), "icon_check");
        done.PreserveAspect = true;
        done.Node.SetActive(false);
        row.acquiredObj = done.Node;
        return row;
    }
}
