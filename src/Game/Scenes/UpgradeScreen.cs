using System.Numerics;
using Game.Battle.Modes;
using Game.Foundation.Resources;
using Game.Progression.Upgrades;
using Game.Foundation.Widgets;
using Platform;
using Platform.Backend;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// The upgrade shop over the main screen: one row per upgrade (icon, what it raises, level, current
/// and next amount, and a buy button with the price in gold or gems). Hidden until opened.
/// </summary>
public sealed class UpgradeScreen : Component
{
    /// <summary>UI text of the screen's title.</summary>
    public const int TITLE_TEXT_INDEX = 5;

    // Layout, canvas units (1280x720, y down).
    private static readonly Vector2 PanelSize = new(1120f, 618f);
    // Below the currency bar, so the player sees what is left to spend.
    private static readonly Vector2 PanelCentre = new(0f, 38f);
    private static readonly Insets PanelBorder = Insets.All(28f);
    private const float TitleTop = 12f;
    private const float TitleHeight = 48f;
    private const float TitleFont = 38f;
    private static readonly Vector2 CloseSize = new(64f, 64f);
    /// <summary>
    /// Measured from the panel's top right corner, so negative x moves the button inwards and
    /// positive y moves it down.
    /// </summary>
    private static readonly Vector2 CloseOffset = new(-12f, 10f);
    private const float RowsTop = 70f;
    private static readonly Vector2 RowSize = new(1056f, 62f);
    /// <summary>
    /// Rows repeat every 62 + 4 = 66 units. Eight of them end at 70 + 7 * 66 + 62 = 594, inside the
    /// panel's 618; a ninth would end at 660 and spill out.
    /// </summary>
    private const float RowGap = 4f;
    private static readonly Insets RowBorder = Insets.All(28f);
    private const float RowFaceLift = 4f;
    private const float IconX = 34f;
    private const float IconSize = 50f;
    private const float NameX = 100f;
    private const float NameWidth = 360f;
    private const float NameFont = 28f;
    private const float LevelX = 452f;
    private const float LevelWidth = 110f;
    private const float LevelFont = 26f;
    /// <summary>
    /// The amounts and the arrow form one group with gaps of 8: current spans 566 to 686, the arrow
    /// 694 to 728, and next starts at 736. Move one and the others must follow.
    /// </summary>
    private const float CurrentX = 566f;
    private const float AmountWidth = 120f;
    private const float AmountFont = 28f;
    private const float ArrowX = 694f;
    private const float ArrowSize = 34f;
    private const float NextX = 736f;
    private static readonly Vector2 BuySize = new(156f, 60f);
    /// <summary>
    /// Inset from the row's right edge: the button covers 1056 - 10 - 156 = 890 to 1046, clear of
    /// the next amount, which ends at 856.
    /// </summary>
    private const float BuyRight = 10f;
    private const float CoinSize = 34f;
    private const float CoinX = 14f;
    private const float PriceFont = 26f;
    /// <summary>
    /// Shifts the price right of the button's centre to make room for the coin, which covers 14 to
    /// 48 of the button's 156.
    /// </summary>
    private const float PriceCentreX = 12f;

    private static readonly Color Ink = new(74, 46, 28);
    private static readonly Color LevelInk = new(150, 96, 40);
    private static readonly Color NextInk = new(46, 140, 52);
    private static readonly Color Shade = new(20, 14, 30, 170);
    // Dark on the cream panel: a white title vanished on it.
    private static readonly Color TitleInk = UiKit.Ink;
    private static readonly Color TitleOutline = new(120, 70, 20);
    private static readonly Color PriceOutline = new(30, 30, 40);

    // One row per upgrade key, in the table's column order; ring rows are bought with gems.
    private static readonly RowSpec[] Rows =
    [
        new(UpgradeManager.NORM, "Sprites/Bomb/normal", "F0", false),
        new(UpgradeManager.MULTI, "Sprites/Bomb/multi", "F1", false),
        new(UpgradeManager.INFI, "Sprites/Bomb/infinite", "F0", false),
        new(UpgradeManager.FIRE, "Sprites/Bomb/fire", "F1", false),
        new(UpgradeManager.HP, "Sprites/UI/icon_hp", "F0", false),
        new(UpgradeManager.R_M, "Sprites/Bomb/multi", "F0", true),
        new(UpgradeManager.R_I, "Sprites/Bomb/infinite", "F0", true),
        new(UpgradeManager.R_F, "Sprites/Bomb/fire", "F0", true),
    ];

    /// <summary>
    /// Filled by Build in the order of Rows, so an index here is also an index into that table.
    /// </summary>
    private readonly List<Button> _buyButtons = [];
    /// <summary>
    /// Null between AddComponent creating the screen and Build assigning it, which is why Open
    /// calls it conditionally.
    /// </summary>
    private UpgradeManager? _manager;

    /// <summary>The screen's root node (the shade and the panel); hidden while closed.</summary>
    public Node Panel => Node;

    /// <summary>The buy button of each row, in row order.</summary>
    public IReadOnlyList<Button> BuyButtons => _buyButtons;

    /// <summary>
    /// Null until Build has made the button; Build sets it before returning the screen.
    /// </summary>
    public Button CloseButton { get; private set; } = null!;

    /// <summary>
    /// The root node's active flag is the only record of open or closed; Open and Close do nothing
    /// else to track it.
    /// </summary>
    public bool IsOpen => Node.ActiveSelf;

    /// <summary>
    /// Builds the screen under <paramref name="canvasRoot"/>, gives <paramref name="manager"/> its eight
    /// rows and wires the buy buttons to it. The screen starts closed.
    /// </summary>
    public static UpgradeScreen Build(Node canvasRoot, UpgradeManager manager)
    {
        var res = canvasRoot.Engine.Resources;
        var root = canvasRoot.CreateChild("UpgradeScreen");
        root.AddComponent<RectTransform>().Stretch();
        var screen = root.AddComponent<UpgradeScreen>();
        screen._manager = manager;

        // The shade takes every press that misses the panel, so the main screen stays still behind it.
        var shade = root.CreateChild("Shade");
        var shadeImage = shade.AddComponent<UIImage>();
        shadeImage.RectTransform.Stretch();
        shadeImage.Color = Shade;
        shadeImage.RaycastTarget = true;

        var panel = root.CreateChild("Panel");
        var panelImage = Image(panel, res.LoadSprite("Sprites/UI/panel"), PanelBorder);
        panelImage.RaycastTarget = true;
        panelImage.RectTransform.Place(new Vector2(0.5f), PanelCentre, PanelSize);

        var title = Text(panel.CreateChild("Title"), UIStringData.GetString(TITLE_TEXT_INDEX), TitleFont, TitleInk, TextAlign.Center);
        title.Font = res.LoadFont("Fonts/NanumGothicBold", 48);
        title.OutlineColor = TitleOutline;
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, TitleTop), new Vector2(PanelSize.X - 200f, TitleHeight));

        var close = panel.CreateChild("Close");
        var closeImage = Image(close, res.LoadSprite("Sprites/UI/btn_close"), Insets.Zero);
        closeImage.RectTransform.Place(new Vector2(1f, 0f), CloseOffset, CloseSize);
        closeImage.RaycastTarget = true;
        screen.CloseButton = close.AddComponent<Button>();
        screen.CloseButton.TargetGraphic = closeImage;
        screen.CloseButton.PressedScale = 0.92f;
        screen.CloseButton.SceneListeners.Add(screen.Close);
        close.Tag = GameModeUI.CLOSE_TAG;

        var goldSprite = res.LoadSprite("Sprites/UI/gold0");
        var gemSprite = res.LoadSprite("Sprites/UI/jem0");
        var rowSprite = res.LoadSprite("Sprites/UI/panel_small");
        var arrowSprite = res.LoadSprite("Sprites/UI/icon_arrow");
        var rows = new UpgradeUI[Rows.Length];
        for (var i = 0; i < Rows.Length; i++)
        {
            var entry = Rows[i];
            var rowNode = panel.CreateChild("Row_" + entry.Key);
            var rowImage = Image(rowNode, rowSprite, RowBorder);
            rowImage.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, RowsTop + (i * (RowSize.Y + RowGap))), RowSize);
            var row = rowNode.AddComponent<UpgradeUI>();
            row.Format = entry.Format;
            row.IsGem = entry.IsGem;

            var icon = Image(rowNode.CreateChild("Icon"), res.LoadSprite(entry.Icon), Insets.Zero);
            icon.PreserveAspect = true;
            LeftMiddle(icon.RectTransform, IconX, new Vector2(IconSize));

            row.m_effectText = Text(rowNode.CreateChild("Effect"), string.Empty, NameFont, Ink, TextAlign.Left);
            row.m_effectText.BestFit = true;
            LeftMiddle(row.m_effectText.RectTransform, NameX, new Vector2(NameWidth, RowSize.Y));

            row.m_levelText = Text(rowNode.CreateChild("Level"), string.Empty, LevelFont, LevelInk, TextAlign.Left);
            LeftMiddle(row.m_levelText.RectTransform, LevelX, new Vector2(LevelWidth, RowSize.Y));

            row.m_currentText = Text(rowNode.CreateChild("Current"), string.Empty, AmountFont, Ink, TextAlign.Right);
            LeftMiddle(row.m_currentText.RectTransform, CurrentX, new Vector2(AmountWidth, RowSize.Y));

            var arrow = Image(rowNode.CreateChild("Arrow"), arrowSprite, Insets.Zero);
            arrow.PreserveAspect = true;
            LeftMiddle(arrow.RectTransform, ArrowX, new Vector2(ArrowSize));

            row.m_bonusText = Text(rowNode.CreateChild("Next"), string.Empty, AmountFont, NextInk, TextAlign.Left);
            LeftMiddle(row.m_bonusText.RectTransform, NextX, new Vector2(AmountWidth, RowSize.Y));

            var buy = rowNode.CreateChild("Buy");
            var colour = entry.IsGem ? "blue" : "green";
            var buyImage = Image(buy, res.LoadSprite("Sprites/UI/btn_" + colour), Insets.Zero);
            buyImage.RaycastTarget = true;
            buyImage.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-BuyRight, 0f), BuySize);
            var button = buy.AddComponent<Button>();
            button.TargetGraphic = buyImage;
            button.NormalSprite = buyImage.Sprite;
            button.PressedSprite = res.LoadSprite("Sprites/UI/btn_" + colour + "_pressed");
            button.PressedScale = 0.95f;
            var key = entry.Key;
            if (entry.IsGem)
            {
                button.SceneListeners.Add(() => manager.UpgradeQuery(key));
            }
            else
            {
                button.SceneListeners.Add(() => manager.UpgradeGoldQuery(key));
            }

            // The touch sound follows the tag: a purchase rings "levelUp", not the plain click.
            buy.Tag = GameModeUI.LEVEL_UP_TAG;
            screen._buyButtons.Add(button);

            var coin = Image(buy.CreateChild("Currency"), entry.IsGem ? gemSprite : goldSprite, Insets.Zero);
            coin.PreserveAspect = true;
            coin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(CoinX, 0f), new Vector2(CoinSize));

            row.m_priceText = Text(buy.CreateChild("Price"), string.Empty, PriceFont, Color.White, TextAlign.Center);
            row.m_priceText.OutlineColor = PriceOutline;
            row.m_priceText.RectTransform.Place(new Vector2(0.5f), new Vector2(PriceCentreX, 0f), new Vector2(BuySize.X, UpgradeUI.PRICE_TEXT_HEIGHT));

            rows[i] = row;
        }

        manager.m_normalUI = rows[0];
        manager.m_multiUI = rows[1];
        manager.m_infiUI = rows[2];
        manager.m_fireUI = rows[3];
        manager.m_hpUI = rows[4];
        manager.m_multiRingUI = rows[5];
        manager.m_infiRingUI = rows[6];
        manager.m_fireRingUI = rows[7];
        manager.UISetting();

        // The back key closes the screen like its close button.
        root.AddComponent<ExitMethod>().button = screen.CloseButton;
        root.SetActive(false);
        return screen;
    }

    /// <summary>Shows the shop with every row up to date.</summary>
    public void Open()
    {
        // Refreshed before the node is shown, since gold, gems or levels may have changed while
        // the shop was closed.
        _manager?.UISetting();
        Node.SetActive(true);
    }

    /// <summary>
    /// Only hides the node: rows, listeners and the manager link stay in place for the next Open.
    /// </summary>
    public void Close() => Node.SetActive(false);

    /// <summary>
    /// The border chooses the drawing mode: a non-zero one slices the sprite so that its edges keep
    /// their size when stretched, while Insets.Zero leaves the image type at its default.
    /// </summary>
    private static UIImage Image(Node node, Sprite? sprite, Insets border)
    {
        var image = node.AddComponent<UIImage>();
        image.Sprite = sprite;
        if (border != Insets.Zero)
        {
            image.Type = ImageType.Sliced;
            image.Border = border;
        }

        return image;
    }

    /// <summary>
    /// Centres the text vertically in its box and leaves placing to the caller, so a box as tall as
    /// the row lines up with the icon beside it.
    /// </summary>
    private static UIText Text(Node node, string text, float size, Color color, TextAlign align)
    {
        var label = node.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.VerticalAlignment = VerticalAlign.Middle;
        return label;
    }

    // Rows lay their parts out from the left edge, centred on the row's height.
    // The row art's face sits above its thick lower rim, so its contents ride a little high.
    private static void LeftMiddle(RectTransform rect, float x, Vector2 size) =>
        rect.Place(new Vector2(0f, 0.5f), new Vector2(x, -RowFaceLift), size);

    /// <summary>
    /// Format is a .NET number format handed to the row: F0 shows no decimals, F1 shows one. IsGem
    /// picks the button colour, the coin and the manager method together.
    /// </summary>
    private readonly record struct RowSpec(string Key, string Icon, string Format, bool IsGem);
}
