/*
 * Builds the town panel as a node tree and gives the TownManager the root and one TownUI per
 * column. Build loops over the buildings; Column makes the widgets of one town, with Line for its
 * production and storage rows and Upgrade and PriceCell for its priced buttons. One town index
 * runs through all of it, choosing sprites, name text, position and which buttons exist. Amounts,
 * times and levels are left empty here and are written through the TownUI fields.
 */
using System.Globalization;
using System.Numerics;
using Game.Battle.Modes;
using Game.Foundation.Resources;
using Game.Progression.Towns;
using Platform;
using Platform.Backend;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// The town panel over the main screen: one column per town (Gold, Gem, Wood) with its building,
/// production and storage, the countdown to the next unit, the collect button and the two upgrade
/// buttons (the Wood town has none: its storage grows only by rewards). Hidden until opened.
/// </summary>
public static class TownScreen
{
    public const int TITLE_TEXT_INDEX = 2801;
    /// <summary>
    /// Column adds the town index to this, taking 2860 to 2862. The next constant follows directly,
    /// so a fourth town would show the per-hour text as its name.
    /// </summary>
    public const int NAME_TEXT_INDEX = 2860; // Gold, Gem, Wood towns from here
    public const int PER_HOUR_TEXT_INDEX = 2863;
    public const int CAP_TEXT_INDEX = 2864;
    public const int COLLECT_TEXT_INDEX = 2865;

    /// <summary>Hourly units the Gold and Gem countdowns run through: their level-0 storage in hours.</summary>
    public const int GOLD_GEM_UNITS = 8;

    /// <summary>
    /// Parallel to Products and indexed by town; its length sets the number of columns. The order
    /// must agree with the name texts and with TownManager.WOOD_TOWN.
    /// </summary>
    private static readonly string[] Buildings = ["gold_mine", "gem_mine", "lumber_mill"];
    private static readonly string[] Products = ["gold0", "jem0", "wood"];

    private static readonly Vector2 ColumnSize = new(350f, 530f);
    /// <summary>
    /// Column width 350 plus a gap of 12. Three columns span 1074 of the frame's 1120, so there is
    /// little room to widen them.
    /// </summary>
    private const float ColumnPitch = 362f;
    private const float ColumnsTop = 72f;
    private static readonly Vector2 UpgradeSize = new(146f, 92f);

    private static readonly Color Ink = new(74, 46, 28);
    private static readonly Color SoftInk = new(128, 96, 70);

    public static Node Build(Node canvasRoot, TownManager manager)
    {
        var res = canvasRoot.Engine.Resources;
        var (root, panel) = ScreenFrame.Build(canvasRoot, "TownScreen", TITLE_TEXT_INDEX, manager.ClosePanel);

        var widgets = new TownUI?[Buildings.Length];
        for (var i = 0; i < Buildings.Length; i++)
        {
            widgets[i] = Column(panel, i, res);
        }

        manager.townPanel = root;
        manager.townUI = widgets;
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Makes one town's column and returns its TownUI with the widget fields filled. The index must
    /// be valid for both sprite arrays.
    /// </summary>
    private static TownUI Column(Node panel, int index, Platform.Resources res)
    {
        // Offsets count from the panel's top centre: index 0 gives -362, 1 gives 0 and 2 gives
        // 362, so the middle town is centred.
        var column = UiKit.Panel(panel, "Town" + Number(index), UiKit.Top, new Vector2((index - 1) * ColumnPitch, ColumnsTop), ColumnSize, "panel_small", 28f);
        var node = column.Node;
        var ui = node.AddComponent<TownUI>();
        ui._townIndex = index;
        ui.maxAmount = GOLD_GEM_UNITS;

        var name = UiKit.Text(node, "Name", UiKit.Top, new Vector2(0f, 14f), new Vector2(ColumnSize.X - 30f, 40f), string.Empty, 30f, Ink);
        name.Node.AddComponent<LocalizeText>().num = NAME_TEXT_INDEX + index;

        ui.picture = UiKit.Image(node, "Picture", UiKit.Top, new Vector2(0f, 54f), new Vector2(130f), null);
        ui.picture.PreserveAspect = true;
        // File numbers start at 1 but the array at 0: pictures[0] is gold_mine_1 for the first
        // town and pictures[2] is gold_mine_3.
        ui.pictures = [.. Enumerable.Range(1, 3).Select(t => res.LoadSprite(SpriteCollector.SpriteRoot + "Town/" + Buildings[index] + "_" + Number(t)))];
        ui.picture.Sprite = ui.pictures[0];

        ui.amountText = Line(node, "PerHour", 190f, PER_HOUR_TEXT_INDEX, Products[index]);
        ui.st_amountText = Line(node, "Cap", 226f, CAP_TEXT_INDEX, Products[index]);

        ui._processText = UiKit.Text(node, "Process", UiKit.Top, new Vector2(0f, 266f), new Vector2(ColumnSize.X - 30f, 44f), string.Empty, 34f, Ink);
        ui._timeText = UiKit.Text(node, "Time", UiKit.Top, new Vector2(0f, 308f), new Vector2(ColumnSize.X - 30f, 30f), string.Empty, 26f, SoftInk);

        var collect = UiKit.Button(node, "Collect", UiKit.Top, new Vector2(0f, 344f), new Vector2(300f, 70f), "green", string.Empty, 32f);
        collect.Node.Find("Label")!.AddComponent<LocalizeText>().num = COLLECT_TEXT_INDEX;
        // Bound to this column's own TownUI, which knows its town by _townIndex; that is set
        // above, before any press can arrive.
        collect.SceneListeners.Add(ui.Acquire);

        if (index == TownManager.WOOD_TOWN)
        {
            // Free storage comes only from rewards: no buttons, just the levels.
            ui._st_levelText = UiKit.Text(node, "StorageLevel", UiKit.Top, new Vector2(0f, 446f), new Vector2(ColumnSize.X - 30f, 36f), string.Empty, 26f, SoftInk);
            // Leaving here means _levelText and the wood and token price fields are not assigned
            // for this town, so code that writes to them has to allow for null.
            return ui;
        }

        // Only index 1, the Gem town, also pays in tokens; for the Gold town the token fields come
        // back null. At 78 either side of the centre, the two 146 wide buttons stand 10 apart.
        var upgrade = Upgrade(node, "Upgrade", -78f, "blue", index == 1, out ui._levelText, out ui.woodText, out ui.tokenText);
        upgrade.SceneListeners.Add(ui.Upgrade);
        var storage = Upgrade(node, "StorageUpgrade", 78f, "yellow", index == 1, out ui._st_levelText, out ui.st_woodText, out ui.st_tokenText);
        storage.SceneListeners.Add(ui.st_Upgrade);
        return ui;
    }

    // A label, then the product's icon and the amount written by the town.
    private static UIText Line(Node node, string name, float top, int label, string icon)
    {
        var row = UiKit.Rect(node, name, UiKit.Top, new Vector2(0f, top), new Vector2(ColumnSize.X - 80f, 36f));
        var caption = UiKit.Text(row, "Label", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(150f, 36f), string.Empty, 24f, SoftInk, TextAlign.Left);
        caption.Node.AddComponent<LocalizeText>().num = label;
        UiKit.Image(row, "Icon", new Vector2(1f, 0.5f), new Vector2(-130f, 0f), new Vector2(34f), icon).PreserveAspect = true;
        return UiKit.Text(row, "Amount", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(124f, 36f), string.Empty, 28f, Ink, TextAlign.Right);
    }

    /// <summary>
    /// The level text handed out is the button's own label, moved to the top to free the lower part
    /// for the price. It shrinks to fit, as a level with its wording has just 134 of width.
    /// </summary>
    private static Button Upgrade(Node node, string name, float x, string colour, bool token, out UIText? level, out UIText? wood, out UIText? tokens)
    {
        var button = UiKit.Button(node, name, UiKit.Top, new Vector2(x, 424f), UpgradeSize, colour, string.Empty, 22f);
        button.Node.Tag = GameModeUI.LEVEL_UP_TAG;
        var label = button.Node.Find("Label")!.GetComponent<RectTransform>()!;
        label.Place(UiKit.Top, new Vector2(0f, 8f), new Vector2(UpgradeSize.X - 12f, 34f));
        level = button.Node.Find("Label")!.GetComponent<UIText>();
        level!.BestFit = true;

        var price = UiKit.Rect(button.Node, "Price", UiKit.Bottom, new Vector2(0f, -18f), new Vector2(UpgradeSize.X - 16f, 36f));
        // Share of the price row per cell: with tokens, wood takes 0 to 0.5 and tokens 0.5 to 1;
        // without, wood takes the whole row.
        var width = token ? 0.5f : 1f;
        wood = PriceCell(price, "wood", 0f, width);
        tokens = token ? PriceCell(price, "cToken", 0.5f, width) : null;
        return button;
    }

    /// <summary>
    /// The anchors are fractions of the price row, and a size delta of zero makes the cell fill
    /// exactly the span between them. In the 130 wide row a half cell is 65 wide.
    /// </summary>
    private static UIText PriceCell(Node price, string icon, float from, float width)
    {
        var cell = price.CreateChild(icon);
        var rect = cell.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(from, 0f);
        rect.AnchorMax = new Vector2(from + width, 1f);
        rect.SizeDelta = Vector2.Zero;
        UiKit.Image(cell, "Icon", new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(30f), icon).PreserveAspect = true;
        var text = UiKit.Text(cell, "Amount", new Vector2(1f, 0.5f), new Vector2(-2f, 0f), new Vector2(44f, 32f), string.Empty, 24f, Color.White, TextAlign.Right, outline: true);
        // Lets a touch on the amount reach the button behind it.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Culture-independent digits, because the results become node names and sprite paths that must
    /// be the same on every device.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
