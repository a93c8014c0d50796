/*
 * Builds the ranking panel as a node tree and hands its widgets to a RankingManager, which owns
 * them from then on. Build takes the frame and the scroll list from ScreenFrame, adds tabs and
 * buttons whose listeners call straight into the manager, and has MakeRow make the player's row
 * and the numbered rows. All rows exist before the panel is first shown, and the root is returned
 * hidden. No state is kept here, so a second call builds a second, separate panel and points the
 * manager at that one.
 */
using System.Globalization;
using System.Numerics;
using Game.Foundation.Resources;
using Game.Foundation.Widgets;
using Game.Progression.Ranking;
using Platform;
using Platform.Backend;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// The ranking panel: the two board tabs, the buttons for the rows around the player and for the
/// top 100, and the culled list of rows with the player's own row in its own colour.
/// </summary>
public static class RankingScreen
{
    public const int TITLE_TEXT_INDEX = 2805;
    public const int NORMAL_TAB_TEXT_INDEX = 2854;
    public const int HARD_TAB_TEXT_INDEX = 2855;
    public const int MINE_TEXT_INDEX = 2856;
    public const int TOP_TEXT_INDEX = 2857;
    /// <summary>
    /// Size of the row pool made up front, named Rank1 to Rank120; a list longer than this has no
    /// row to show its tail in.
    /// </summary>
    public const int ROWS = 120;

    private static readonly Vector2 ListSize = new(1040f, 440f);
    private static readonly Vector2 RowSize = new(1000f, 100f);
    private static readonly Vector2 TabSize = new(200f, 64f);

    private static readonly Color Ink = new(74, 46, 28);
    private static readonly Color Mine = new(255, 226, 120);

    public static Node Build(Node canvasRoot, RankingManager manager)
    {
        var (root, panel) = ScreenFrame.Build(canvasRoot, "RankingScreen", TITLE_TEXT_INDEX, manager.Close);

        // Tabs at the left under the title, the two list buttons at the right.
        var toggles = panel.AddComponent<GroupToggle>();
        var tabs = new Button[2];
        var targets = new UIImage?[2];
        int[] labels = [NORMAL_TAB_TEXT_INDEX, HARD_TAB_TEXT_INDEX];
        for (var i = 0; i < 2; i++)
        {
            // A copy for the closure below: the loop variable is shared by all passes, so without
            // it both tabs would call SetCurrentMode(2).
            var mode = i;
            var tab = UiKit.Image(panel, "Tab" + (i + 1).ToString(CultureInfo.InvariantCulture), UiKit.TopLeft, new Vector2(40f + (i * (TabSize.X + 12f)), 70f), TabSize, "tab_off");
            tab.RaycastTarget = true;
            var button = tab.Node.AddComponent<Button>();
            button.TargetGraphic = tab;
            // The mode is registered ahead of Connect so that the request is made with the mode of
            // the tab just pressed.
            button.SceneListeners.Add(() => manager.SetCurrentMode(mode));
            button.SceneListeners.Add(manager.Connect);
            UiKit.Text(tab.Node, "Label", UiKit.Center, Vector2.Zero, TabSize, string.Empty, 28f, Ink).Node.AddComponent<LocalizeText>().num = labels[i];
            tabs[i] = button;
            targets[i] = tab;
        }

        // Both arrays share one index, which is also the mode: 0 normal, 1 hard. In the sprite
        // pair the lit tab comes first and the unlit one second.
        toggles._buttons = tabs;
        toggles._targets = targets;
        toggles._changeState = [UiKit.Sprite(panel, "tab_on"), UiKit.Sprite(panel, "tab_off")];

        var mine = UiKit.Button(panel, "Mine", UiKit.TopRight, new Vector2(-270f, 70f), new Vector2(190f, 64f), "blue", string.Empty, 26f);
        mine.Node.Find("Label")!.AddComponent<LocalizeText>().num = MINE_TEXT_INDEX;
        mine.SceneListeners.Add(manager.Connect);
        var top = UiKit.Button(panel, "Top", UiKit.TopRight, new Vector2(-50f, 70f), new Vector2(190f, 64f), "yellow", string.Empty, 26f);
        top.Node.Find("Label")!.AddComponent<LocalizeText>().num = TOP_TEXT_INDEX;
        top.SceneListeners.Add(manager.GetTop);

        // The gap is worked out from the pitch, so row height plus gap equals
        // RankingManager.ROW_PITCH even if RowSize changes. With fit off the layout does not grow
        // the content, which starts at height 0; the manager gets its rect below as _scrollView.
        var (scroll, content) = ScreenFrame.List(panel, 150f, ListSize, RankingManager.ROW_PITCH - RowSize.Y, new Insets(20f, 6f, 20f, 6f), fit: false);
        var culler = scroll.Node.AddComponent<ScrollDrawCallManager>();
        culler.maxShow = 5;
        scroll.ValueChanged.Add(culler.ValueChanged);

        // Made before the numbered rows, so it is the first child of the stacked content.
        var own = MakeRow(content, "MyRank", Mine);
        own.SetListed(false);
        var rows = new RankingUI?[ROWS];
        for (var i = 0; i < ROWS; i++)
        {
            rows[i] = MakeRow(content, "Rank" + (i + 1).ToString(CultureInfo.InvariantCulture), Color.White);
            rows[i]!.SetListed(false);
        }

        manager._rankingPanel = root;
        manager._myRankingUI = own;
        manager._rankingUIArray = rows;
        manager.sc = culler;
        manager._scrollView = content.GetComponent<RectTransform>();
        manager.toggles = toggles;
        root.SetActive(false);
        return root;
    }

    // The row factory: every ranking row, the player's own included, is made here.
    private static RankingUI MakeRow(Node content, string name, Color tint)
    {
        // The component sits on the outer node, which the list stacks, while ui.root is the inner
        // face carrying the picture and the texts. The face takes no touches, so a drag that
        // starts on it reaches the list's viewport.
        var node = UiKit.Rect(content, name, UiKit.TopLeft, Vector2.Zero, RowSize);
        var ui = node.AddComponent<RankingUI>();
        var face = UiKit.Panel(node, "Root", UiKit.Center, Vector2.Zero, RowSize, "panel_small", 28f);
        face.Color = tint;
        face.RaycastTarget = false;
        ui.root = face.Node;
        ui._rankText = UiKit.Text(face.Node, "Rank", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(140f, 60f), string.Empty, 40f, Ink);
        ui._idText = UiKit.Text(face.Node, "Name", new Vector2(0f, 0.5f), new Vector2(200f, 0f), new Vector2(500f, 50f), string.Empty, 30f, Ink, TextAlign.Left);
        ui._idText.BestFit = true;
        ui._scoreText = UiKit.Text(face.Node, "Score", new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(260f, 50f), string.Empty, 32f, Ink, TextAlign.Right);
        return ui;
    }
}
