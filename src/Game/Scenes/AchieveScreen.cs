using System.Numerics;
using Game.Battle.Modes;
using Game.Foundation.Resources;
using Game.Foundation.Widgets;
using Game.Progression.Achievements;
using Platform;
using Platform.Backend;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// The achievement list over the main screen: a modal panel with the title, a close button and a
/// scrolling list of one <see cref="AchieveUI"/> per achievement, culled to the rows near the scroll
/// position. It is the manager's view: rows changed while it is closed are drawn when it opens, and
/// the red dot it is given follows <see cref="AchieveManager.RedDot"/>. Hidden until opened.
/// </summary>
public sealed class AchieveScreen : Component
{
    /// <summary>UI text of the title ("업적").</summary>
    public const int TITLE_TEXT_INDEX = 2521;

    /// <summary>Each row's share of the list's height, and the padding above the first row.</summary>
    public const float ROW_PITCH = 185f;
    public const float LIST_PADDING = 15f;

    // Layout, canvas units (1280x720, y down).
    private static readonly Vector2 PanelSize = new(1120f, 618f);
    // Below the currency bar, so the gems a claim brings can be seen arriving.
    private static readonly Vector2 PanelCentre = new(0f, 38f);
    private const float PanelBorder = 28f;
    private const float TitleTop = 12f;
    private const float TitleHeight = 48f;
    private const float TitleFont = 38f;
    private static readonly Vector2 CloseSize = new(64f, 64f);
    private static readonly Vector2 CloseOffset = new(-12f, 10f);
    private const float ListTop = 74f;
    private static readonly Vector2 ListSize = new(1064f, 516f);
    private static readonly Vector2 RowSize = new(1034f, ROW_PITCH - LIST_PADDING);
    private const float RowBorder = 28f;
    private const float SlotX = 18f;
    private const float SlotSize = 136f;
    private const float IconSize = 112f;
    private static readonly Vector2 LevelSize = new(100f, 36f);
    private const float LevelDrop = 6f;
    private const float LevelFont = 22f;
    private const float TextX = 178f;
    private const float TextWidth = 600f;
    private const float NameTop = 16f;
    private const float NameHeight = 46f;
    private const float NameFont = 34f;
    private const float DescTop = 62f;
    private const float DescHeight = 40f;
    private const float DescFont = 24f;
    private const float GaugeTop = 110f;
    private static readonly Vector2 GaugeSize = new(600f, 42f);
    private const float GaugeBorder = 20f;
    private static readonly Vector2 GaugeInset = new(12f, 8f);
    private const float GaugeFont = 24f;
    private static readonly Vector2 ClaimSize = new(220f, 104f);
    private const float ClaimRight = 28f;
    private const float GemX = 22f;
    private const float GemSize = 58f;
    private const float GemTextX = 84f;
    private const float GemFont = 40f;
    private const float LockSize = 46f;
    private static readonly Vector2 LockOffset = new(-12f, -12f);
    private const float StarSize = 60f;
    private const float MaxFont = 46f;
    private const float GainedFont = 44f;

    private static readonly Color Shade = new(20, 14, 30, 170);
    private static readonly Color TitleOutline = new(120, 70, 20);
    private static readonly Color Ink = new(74, 46, 28);
    private static readonly Color DescInk = new(128, 96, 70);
    private static readonly Color NumberOutline = new(30, 30, 40);
    private static readonly Color MaxInk = new(255, 204, 64);
    private static readonly Color MaxOutline = new(120, 70, 20);
    private static readonly Color GainedInk = new(255, 236, 110);
    private static readonly Color GainedOutline = new(90, 40, 10);

    private readonly Dictionary<string, AchieveUI> _byId = new(StringComparer.Ordinal);
    private readonly List<AchieveUI> _rows = [];
    private AchieveManager _manager = null!;
    private RectTransform _content = null!;
    private Node? _redDot;
    private bool _redDotOn;

    /// <summary>The screen's root node (the shade and the panel); hidden while closed.</summary>
    public Node Panel => Node;

    public bool IsOpen => Node.ActiveSelf;

    public Button CloseButton { get; private set; } = null!;

    public ScrollView Scroll { get; private set; } = null!;

    public ScrollDrawCallManager Culler { get; private set; } = null!;

    /// <summary>The rows, in the manager's order; made the first time the screen opens after start-up.</summary>
    public IReadOnlyList<AchieveUI> Rows => _rows;

    /// <summary>The red dot on the way in (the menu button's); shown while the manager's dot is on.</summary>
    public Node? RedDot
    {
        get => _redDot;
        set
        {
            _redDot = value;
            _redDot?.SetActive(_redDotOn);
        }
    }

    /// <summary>
    /// Builds the screen under <paramref name="canvasRoot"/> and registers it as the view of
    /// <paramref name="manager"/>. The rows come when the screen first opens, once the table is read.
    /// </summary>
    public static AchieveScreen Build(Node canvasRoot, AchieveManager manager)
    {
        var root = canvasRoot.CreateChild("AchieveScreen");
        root.AddComponent<RectTransform>().Stretch();
        var screen = root.AddComponent<AchieveScreen>();
        screen._manager = manager;

        // The shade takes every press that misses the panel, so the main screen stays still behind it.
        var shade = UiKit.Fill(root, "Shade").AddComponent<UIImage>();
        shade.Color = Shade;

        var panel = UiKit.Panel(root, "Panel", UiKit.Center, PanelCentre, PanelSize, "panel", PanelBorder).Node;

        var title = UiKit.Text(panel, "Title", UiKit.Top, new Vector2(0f, TitleTop), new Vector2(PanelSize.X - 200f, TitleHeight), string.Empty, TitleFont, UiKit.Ink);
        title.Font = root.Engine.Resources.LoadFont("Fonts/NanumGothicBold", 48);
        title.OutlineColor = TitleOutline;
        title.Node.AddComponent<LocalizeText>().num = TITLE_TEXT_INDEX;

        var close = UiKit.Image(panel, "Close", UiKit.TopRight, CloseOffset, CloseSize, "btn_close");
        close.RaycastTarget = true;
        screen.CloseButton = close.Node.AddComponent<Button>();
        close.Node.Tag = GameModeUI.CLOSE_TAG;
        screen.CloseButton.TargetGraphic = close;
        screen.CloseButton.PressedScale = 0.92f;
        screen.CloseButton.SceneListeners.Add(() => SoundManager.GetInstance?.PlaySfx("button"));
        screen.CloseButton.SceneListeners.Add(screen.Close);

        // A clear viewport image catches drags and the wheel between the rows.
        var viewport = UiKit.Image(panel, "List", UiKit.Top, new Vector2(0f, ListTop), ListSize, null, new Color(0, 0, 0, 0));
        viewport.RaycastTarget = true;
        var content = UiKit.Rect(viewport.Node, "Content", UiKit.Top, Vector2.Zero, new Vector2(ListSize.X, LIST_PADDING));
        screen._content = content.GetComponent<RectTransform>()!;
        screen.Scroll = viewport.Node.AddComponent<ScrollView>();
        screen.Scroll.Viewport = viewport.RectTransform;
        screen.Scroll.Content = screen._content;
        screen.Culler = viewport.Node.AddComponent<ScrollDrawCallManager>();
        screen.Scroll.ValueChanged.Add(screen.Culler.ValueChanged);

        // The back key closes the screen like its close button.
        root.AddComponent<ExitMethod>().button = screen.CloseButton;
        root.SetActive(false);
        manager.SetView(new View(screen));
        return screen;
    }

    /// <summary>Shows the list, drawing the rows that changed while it was closed.</summary>
    public void Open()
    {
        MakeUI();
        Node.SetActive(true);
        Culler.ValueChanged(Scroll.NormalizedPosition);
    }

    /// <summary>Hides the list; the red dot is confirmed again, as claims may have cleared it.</summary>
    public void Close() => Node.SetActive(false);

    // However the list goes (its button or the back key), the red dot is confirmed again.
    protected override void OnHidden()
    {
        if (_manager is not null)
        {
            _manager.ConfirmAlarm();
        }
    }

    /// <summary>One row per achievement not yet shown, in the manager's order; the list grows to fit them.</summary>
    private void MakeUI()
    {
        var added = false;
        foreach (var pair in _manager.acheievements)
        {
            if (_byId.TryGetValue(pair.Key, out var existing))
            {
                existing.MarkDirty(pair.Value);
                continue;
            }

            var row = MakeRow(_content.Node, _rows.Count);
            row.MarkDirty(pair.Value);
            row.SetId(pair.Key);
            _byId.Add(pair.Key, row);
            _rows.Add(row);
            added = true;
        }

        if (!added)
        {
            return;
        }

        _content.SetSize(new Vector2(ListSize.X, (_rows.Count * ROW_PITCH) + LIST_PADDING));
        Culler.DrawCallSet([.. _rows]);
    }

    // The row factory: every row of the list is made here.
    private static AchieveUI MakeRow(Node content, int index)
    {
        var bg = UiKit.Panel(content, "Row" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), UiKit.Top, new Vector2(0f, LIST_PADDING + (index * ROW_PITCH)), RowSize, "panel_small", RowBorder);

        // Let drags that start on a row scroll the list.
        bg.RaycastTarget = false;
        var rowNode = bg.Node;
        var row = rowNode.AddComponent<AchieveUI>();

        var slot = UiKit.Image(rowNode, "Slot", LeftMiddle, new Vector2(SlotX, 0f), new Vector2(SlotSize), "slot");
        row.icon = UiKit.Image(slot.Node, "Icon", UiKit.Center, Vector2.Zero, new Vector2(IconSize), null);
        row.icon.PreserveAspect = true;
        var level = UiKit.Panel(slot.Node, "Level", UiKit.Bottom, new Vector2(0f, LevelDrop), LevelSize, "panel_dark", 16f);
        level.RaycastTarget = false;
        row.levelText = UiKit.Text(level.Node, "Text", UiKit.Center, Vector2.Zero, LevelSize, string.Empty, LevelFont, Color.White);

        row.nameText = UiKit.Text(rowNode, "Name", UiKit.TopLeft, new Vector2(TextX, NameTop), new Vector2(TextWidth, NameHeight), string.Empty, NameFont, Ink, TextAlign.Left);
        row.nameText.BestFit = true;
        row.DescText = UiKit.Text(rowNode, "Desc", UiKit.TopLeft, new Vector2(TextX, DescTop), new Vector2(TextWidth, DescHeight), string.Empty, DescFont, DescInk, TextAlign.Left);
        row.DescText.BestFit = true;

        var frame = UiKit.Image(rowNode, "Gauge", UiKit.TopLeft, new Vector2(TextX, GaugeTop), GaugeSize, "gauge_frame");
        frame.Type = ImageType.Sliced;
        frame.Border = Insets.All(GaugeBorder);
        var fill = UiKit.Image(frame.Node, "Fill", UiKit.Center, Vector2.Zero, GaugeSize - (GaugeInset * 2f), "gauge_fill");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        row.progressBar = frame.Node.AddComponent<GaugeBar>();
        row.progressBar._fillAmountBar = fill;
        row.progressText = UiKit.Text(frame.Node, "Amount", UiKit.Center, Vector2.Zero, GaugeSize, string.Empty, GaugeFont, Color.White);
        row.progressText.OutlineColor = NumberOutline;

        var claim = UiKit.Image(rowNode, "Claim", RightMiddle, new Vector2(-ClaimRight, 0f), ClaimSize, "btn_green");
        claim.RaycastTarget = true;
        var button = claim.Node.AddComponent<Button>();
        button.TargetGraphic = claim;
        button.NormalSprite = claim.Sprite;
        button.PressedSprite = UiKit.Sprite(rowNode, "btn_green_pressed");
        button.DisabledSprite = UiKit.Sprite(rowNode, "btn_grey");
        button.PressedScale = 0.95f;
        button.SceneListeners.Add(row.Reward);
        row.claimButton = button;
        UiKit.Image(claim.Node, "Gem", LeftMiddle, new Vector2(GemX, 0f), new Vector2(GemSize), "jem0").PreserveAspect = true;
        row.gemText = UiKit.Text(claim.Node, "Reward", LeftMiddle, new Vector2(GemTextX, 0f), new Vector2(ClaimSize.X - GemTextX - 16f, ClaimSize.Y), string.Empty, GemFont, Color.White);
        row.gemText.OutlineColor = NumberOutline;
        row.gemText.BestFit = true;
        var lockIcon = UiKit.Image(claim.Node, "Lock", UiKit.TopLeft, LockOffset, new Vector2(LockSize), "icon_lock");
        lockIcon.PreserveAspect = true;
        row.lockObj = lockIcon.Node;

        var max = UiKit.Rect(rowNode, "Max", RightMiddle, new Vector2(-ClaimRight, 0f), ClaimSize);
        UiKit.Image(max, "Star", LeftMiddle, new Vector2(GemX, 0f), new Vector2(StarSize), "icon_star").PreserveAspect = true;
        var maxText = UiKit.Text(max, "Text", LeftMiddle, new Vector2(GemTextX, 0f), new Vector2(ClaimSize.X - GemTextX, ClaimSize.Y), AchieveData.MAX, MaxFont, MaxInk);
        maxText.OutlineColor = MaxOutline;
        max.SetActive(false);
        row.maxObj = max;

        // On the row rather than the button: the last claim hides the button as the note rises.
        var gained = UiKit.Rect(rowNode, "Gained", RightMiddle, new Vector2(-ClaimRight, 0f), ClaimSize);
        gained.AddComponent<CanvasGroup>().BlocksPointer = false;
        UiKit.Image(gained, "Gem", LeftMiddle, new Vector2(GemX, 0f), new Vector2(GemSize), "jem0").PreserveAspect = true;
        row.gainedText = UiKit.Text(gained, "Amount", LeftMiddle, new Vector2(GemTextX, 0f), new Vector2(ClaimSize.X - GemTextX, ClaimSize.Y), string.Empty, GainedFont, GainedInk, TextAlign.Left);
        row.gainedText.OutlineColor = GainedOutline;
        foreach (var child in gained.Children)
        {
            child.GetComponent<UIGraphic>()!.RaycastTarget = false;
        }

        gained.SetActive(false);
        row.gainedObj = gained;
        return row;
    }

    private static Vector2 LeftMiddle => new(0f, 0.5f);

    private static Vector2 RightMiddle => new(1f, 0.5f);

    // The manager's window on the screen. Refresh comes in battle frames: it only marks the row.
    private sealed class View(AchieveScreen screen) : IAchieveView
    {
        public void Refresh(AchieveData achievement)
        {
            if (screen._byId.TryGetValue(achievement.acheieveId, out var row))
            {
                row.MarkDirty(achievement);
            }
        }

        public void SetRedDot(bool on)
        {
            screen._redDotOn = on;
            screen._redDot?.SetActive(on);
        }
    }
}
