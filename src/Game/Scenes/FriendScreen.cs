/*
 * Builds the whole ally screen once, in code, and afterwards only shows, hides and re-selects it.
 * Build makes the node tree, hands the list content, culler, popup and row factory to
 * FriendManager, and leaves the root hidden. The normal and hard slot bars are separate
 * FriendUIParent components, but both point at one list panel, one ScrollView and one content
 * rect, so Open closes the other bar before it shows its own. A tap on a slot goes straight to
 * GridColorChanage on its bar. OnFrame then follows the list panel's visibility and swaps the hint
 * in or out.
 */
using System.Globalization;
using System.Numerics;
using Game.Battle.Flow;
using Game.Battle.Modes;
using Game.Foundation.Resources;
using Game.Foundation.Tutorial;
using Game.Foundation.Widgets;
using Game.Loadout.Friends;
using Platform;
using Platform.Backend;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// The friends screens over the main screen: the four lane slots of the mode at the left (normal
/// or hard mode; one screen each) and the shared ally list at the right, opened by selecting a
/// slot. Rows come from the row factory here; the advancement popup asks before a grade switch.
/// </summary>
public sealed class FriendScreen : Component
{
    public const string MenuButtonName = "AllyMenuButton";
    public const string HardMenuButtonName = "HardAllyMenuButton";
    /// <summary>
    /// Node name given to the close image in Build; code that looks the button up by name depends
    /// on this text.
    /// </summary>
    public const string CloseButtonName = "AllyScreenCloseButton";
    /// <summary>
    /// Only the equip button of the row whose kind is TUTORIAL_ALLY gets this name; the other rows
    /// share "EquipButton", so a search by this name finds one definite button.
    /// </summary>
    public const string TutorialEquipName = "TutorialAllyEquipButton";

    /// <summary>
    /// These numbers are indexes of UI strings, not texts. Open and Slots read some through
    /// UIStringData.GetString; fixed labels get theirs through LocalizeText.num.
    /// </summary>
    public const int TITLE_TEXT_INDEX = 2600;
    public const int HARD_TITLE_TEXT_INDEX = 2601;
    public const int HARD_MENU_TEXT_INDEX = 2602;
    public const int ATTACK_TEXT_INDEX = 2603;
    public const int COOL_TEXT_INDEX = 2604;
    public const int SWITCH_TEXT_INDEX = 2605;
    public const int CONFIRM_TEXT_INDEX = 2606;
    public const int CANCEL_TEXT_INDEX = 2607;
    public const int LANE_TEXT_INDEX = 2608;
    public const int HINT_TEXT_INDEX = 2609;

    /// <summary>Best stages from which the normal slots open; hard-mode slots are all open.</summary>
    public static readonly int[] NormalThresholds = [0, 5, 10, 20];

    // Layout, canvas units (1280x720, y down).
    private static readonly Vector2 PanelSize = new(1160f, 618f);
    /// <summary>
    /// Offset of the panel's middle from the canvas middle. With PanelSize it spans x 100 to 1260
    /// and y 89 to 707, which leaves the strip above y 89 to the main screen.
    /// </summary>
    private static readonly Vector2 PanelCentre = new(40f, 38f);
    private const float TitleTop = 12f;
    private static readonly Vector2 CloseSize = new(64f, 64f);
    private static readonly Vector2 CloseOffset = new(-12f, 10f);
    private const float SlotX = 26f;
    private const float SlotTop = 78f;
    /// <summary>
    /// Slot height 120 plus a gap of 12. Four lanes from SlotTop end at 78 + 4 * 132 = 606, just
    /// inside the 618-high panel, so a larger pitch needs a taller panel.
    /// </summary>
    private const float SlotPitch = 132f;
    private static readonly Vector2 SlotSize = new(120f, 120f);
    private static readonly Vector2 PortraitSize = new(104f, 104f);
    private const float ListX = 170f;
    private const float ListTop = 74f;
    /// <summary>
    /// From ListX the list ends at 170 + 964 = 1134, which leaves the same 26 units at the right as
    /// SlotX leaves at the left.
    /// </summary>
    private static readonly Vector2 ListSize = new(964f, 522f);
    /// <summary>
    /// Distance from one row's top to the next, gap included. MakeRow places rows with it and the
    /// manager receives the same value, so both have to use this constant.
    /// </summary>
    public const float ROW_PITCH = 162f;
    public const float LIST_PADDING = 10f;
    /// <summary>
    /// One padding shorter than the pitch, 162 - 10 = 152, so neighbouring rows stay 10 units
    /// apart.
    /// </summary>
    private static readonly Vector2 RowSize = new(940f, ROW_PITCH - LIST_PADDING);
    private const float TextX = 150f;
    private static readonly Vector2 LevelUpSize = new(160f, 84f);
    private static readonly Vector2 EquipSize = new(130f, 84f);
    /// <summary>
    /// As wide as the two buttons above it together: equip 130, gap 10, level-up 160.
    /// </summary>
    private static readonly Vector2 AdvanceSize = new(300f, 46f);
    private const float ButtonsRight = 16f;

    private static readonly Color Shade = new(20, 14, 30, 170);
    private static readonly Color TitleOutline = new(120, 70, 20);
    private static readonly Color Ink = new(74, 46, 28);
    private static readonly Color SoftInk = new(128, 96, 70);
    private static readonly Color LevelInk = new(150, 96, 40);
    private static readonly Color NumberOutline = new(30, 30, 40);
    private static readonly Color LockCover = new(30, 24, 40, 170);

    /// <summary>
    /// Set by Build right after the component is added, like the other null! members here. Open
    /// uses it without a check, so the screen has to come from Build.
    /// </summary>
    private FriendManager _manager = null!;
    private UIText _title = null!;
    private Node _hint = null!;

    public FriendUIParent Normal { get; private set; } = null!;

    public FriendUIParent Hard { get; private set; } = null!;

    public FriendAdvPopup Popup { get; private set; } = null!;

    public Button CloseButton { get; private set; } = null!;

    public ScrollView Scroll { get; private set; } = null!;

    /// <summary>
    /// Follows the root node's own active flag, which Build clears, Open sets and Close clears;
    /// there is no separate open state to keep in step.
    /// </summary>
    public bool IsOpen => Node.ActiveSelf;

    /// <summary>
    /// Written by Open and kept after Close. OnFrame uses it to choose which slot bar to watch.
    /// </summary>
    public EGameMode Mode { get; private set; }

    /// <summary>Builds both screens, gives the manager its screens, row factory and popup, and wires the menu buttons.</summary>
    public static FriendScreen Build(Node canvasRoot, FriendManager manager, Button? normalButton, Button? hardButton)
    {
        var root = canvasRoot.CreateChild("FriendScreen");
        root.AddComponent<RectTransform>().Stretch();
        var screen = root.AddComponent<FriendScreen>();
        screen._manager = manager;

        UiKit.Fill(root, "Shade").AddComponent<UIImage>().Color = Shade;
        var panel = UiKit.Panel(root, "Panel", UiKit.Center, PanelCentre, PanelSize, "panel", 28f).Node;
        screen._title = UiKit.Text(panel, "Title", UiKit.Top, new Vector2(0f, TitleTop), new Vector2(PanelSize.X - 200f, 48f), string.Empty, 38f, UiKit.Ink);
        screen._title.Font = root.Engine.Resources.LoadFont("Fonts/NanumGothicBold", 48);
        screen._title.OutlineColor = TitleOutline;

        var close = UiKit.Image(panel, CloseButtonName, UiKit.TopRight, CloseOffset, CloseSize, "btn_close");
        close.RaycastTarget = true;
        close.Node.Tag = GameModeUI.CLOSE_TAG;
        screen.CloseButton = close.Node.AddComponent<Button>();
        screen.CloseButton.TargetGraphic = close;
        screen.CloseButton.PressedScale = 0.92f;
        screen.CloseButton.SceneListeners.Add(screen.Close);

        // The list: a clear viewport catches drags and the wheel between the rows.
        var listPanel = UiKit.Rect(panel, "AllyList", UiKit.TopLeft, new Vector2(ListX, ListTop), ListSize);
        var viewport = UiKit.Image(listPanel, "Viewport", UiKit.TopLeft, Vector2.Zero, ListSize, null, new Color(0, 0, 0, 0));
        viewport.RaycastTarget = true;
        // Starts one padding tall because no row exists yet. The manager gets this rect together
        // with the pitch and the padding, the three values needed to size it for the rows.
        var content = UiKit.Rect(viewport.Node, "Content", UiKit.Top, Vector2.Zero, new Vector2(ListSize.X, LIST_PADDING));
        var contentRect = content.GetComponent<RectTransform>()!;
        screen.Scroll = viewport.Node.AddComponent<ScrollView>();
        screen.Scroll.Viewport = viewport.RectTransform;
        screen.Scroll.Content = contentRect;
        var culler = viewport.Node.AddComponent<ScrollDrawCallManager>();
        // Five is the most rows the 522-high viewport can touch at once. Rows are 152 tall and
        // start every 162, so a window from 151 to 673 (measured from the first row's top) still
        // cuts row 0 and already cuts row 4.
        culler.maxShow = 5;
        screen.Scroll.ValueChanged.Add(culler.ValueChanged);

        screen._hint = UiKit.Text(panel, "Hint", UiKit.TopLeft, new Vector2(ListX, ListTop + 200f), new Vector2(ListSize.X, 80f), string.Empty, 32f, SoftInk).Node;
        screen._hint.AddComponent<LocalizeText>().num = HINT_TEXT_INDEX;

        // Both bars get the same list panel, scroll view and content, so the two modes take turns
        // with one list. Only the mode and the unlock thresholds differ between the two calls.
        screen.Normal = Slots(panel, "NormalSlots", EGameMode.NORMAL, NormalThresholds, listPanel, screen.Scroll, contentRect);
        screen.Hard = Slots(panel, "HardSlots", EGameMode.CHALLENGE, [0, 0, 0, 0], listPanel, screen.Scroll, contentRect);
        screen.Popup = BuildPopup(root);

        manager.normalUiParent = screen.Normal;
        manager.hardUiParent = screen.Hard;
        manager._advPopup = screen.Popup;
        manager.rectTr = contentRect;
        manager.rowPitch = ROW_PITCH;
        manager.listPadding = LIST_PADDING;
        manager._drawManager = culler;
        // The manager calls this to make the row of one ally kind. The content node is captured
        // here, so the manager needs no knowledge of the node tree.
        manager.rowTemplate = kind => MakeRow(content, kind);

        // Either menu button may be null. Then nothing is wired for that mode, and its screen can
        // still be opened by calling Open.
        normalButton?.SceneListeners.Add(() => screen.Open(EGameMode.NORMAL));
        hardButton?.SceneListeners.Add(() => screen.Open(EGameMode.CHALLENGE));
        // Hidden until a slot is selected. OnFrame treats this node's active flag as the sign of
        // whether the list or the hint is on show.
        listPanel.SetActive(false);
        root.SetActive(false);
        return screen;
    }

    /// <summary>Opens the screen of a mode with its first lane selected, so the list shows.</summary>
    public void Open(EGameMode mode) => Open(mode, -1);

    /// <summary>Opens the screen of a mode with lane <paramref name="lane"/> selected (-1: the first).</summary>
    public void Open(EGameMode mode, int lane)
    {
        // Set before anything else, since OnFrame reads it to pick the bar whose list panel it
        // checks.
        Mode = mode;
        _title.Text = UIStringData.GetString(mode == EGameMode.CHALLENGE ? HARD_TITLE_TEXT_INDEX : TITLE_TEXT_INDEX);
        var shown = mode == EGameMode.CHALLENGE ? Hard : Normal;
        var other = mode == EGameMode.CHALLENGE ? Normal : Hard;
        // The other bar is closed first because both share the list panel: closing it after the
        // new bar had opened the list would act on the list now in use.
        other.CloseUI();
        other.Node.SetActive(false);
        shown.Node.SetActive(true);
        Node.SetActive(true);
        // The manager learns the mode first, then the bar is initialised and its slots refreshed.
        // Only after these three calls is currentSelect read below, so it reflects whatever they
        // left there.
        _manager.OpenUI(mode);
        shown.Init();
        shown.RefreshSlots();
        // A lane that is already selected is skipped, because GridColorChanage is also the tap
        // handler and a second tap on the selected slot hides the list. With lane 2 asked for and
        // 2 selected nothing is called; with -1 selected, lane 2 is selected.
        if (lane >= 0 && lane < FriendManager.LANES && shown.currentSelect != lane)
        {
            shown.GridColorChanage(lane);
        }
        else if (shown.currentSelect < 0)
        {
            // Reached for -1, any other lane out of range, or a lane already selected. Lane 0 is
            // chosen only when nothing is selected, so an existing selection stays.
            shown.GridColorChanage(0);
        }

        // Sets the hint at once, from the selection just made, instead of leaving it to the next
        // OnFrame.
        _hint.SetActive(shown.currentSelect < 0);
    }

    public void Close()
    {
        // Both bars are closed, whichever mode was open, and a pending grade question is
        // cancelled, so none of them carries over to the next Open.
        Normal.CloseUI();
        Hard.CloseUI();
        Popup.Cancel();
        Node.SetActive(false);
    }

    protected override void OnFrame()
    {
        // The list hides when the selected slot is tapped again; the hint takes its place.
        var screen = Mode == EGameMode.CHALLENGE ? Hard : Normal;
        // A missing panel counts as hidden, so the hint shows in that case.
        var listShown = screen._Pannel is { ActiveSelf: true };
        // Exactly one of hint and list should be visible. Equal flags mean both or neither are,
        // and only then is the hint switched; in a settled state no SetActive call is made.
        if (_hint.ActiveSelf == listShown)
        {
            _hint.SetActive(!listShown);
        }
    }

    /// <summary>
    /// Builds one mode's column of lane slots and fills the arrays of its FriendUIParent by lane
    /// index. Those arrays are written here, not created, so they need room for LANES entries
    /// beforehand.
    /// </summary>
    private static FriendUIParent Slots(Node panel, string name, EGameMode mode, int[] thresholds, Node listPanel, ScrollView scroll, RectTransform content)
    {
        var bar = UiKit.Rect(panel, name, UiKit.TopLeft, new Vector2(SlotX, SlotTop), new Vector2(SlotSize.X, SlotPitch * FriendManager.LANES));
        var parent = bar.AddComponent<FriendUIParent>();
        parent._gameMode = mode;
        // The spread makes a new collection, so the bar does not hold the static NormalThresholds
        // array itself and a change to its levels cannot reach the shared table.
        parent.realeaseLevel = [.. thresholds];
        parent._Pannel = listPanel;
        parent._scrollBar = scroll;
        parent.rectTr = content;
        for (var s = 0; s < FriendManager.LANES; s++)
        {
            // Each pass needs its own copy for the tap handler. A lambda over s itself would see
            // the final value, LANES, in every slot.
            var slot = s;
            var tile = UiKit.Image(bar, "Slot" + s.ToString(CultureInfo.InvariantCulture), UiKit.Top, new Vector2(0f, s * SlotPitch), SlotSize, "slot");
            tile.RaycastTarget = true;
            var button = tile.Node.AddComponent<Button>();
            button.TargetGraphic = null;
            button.PressedScale = 0.95f;
            button.SceneListeners.Add(() => parent.GridColorChanage(slot));
            parent._gridImage[s] = tile;

            var portrait = UiKit.Image(tile.Node, "Portrait", UiKit.Center, new Vector2(0f, -6f), PortraitSize, null);
            portrait.PreserveAspect = true;
            // There is no sprite yet, so the image is off until the bar has an ally to show in
            // this lane.
            portrait.Enabled = false;
            var anim = portrait.Node.AddComponent<UIAnimation>();
            anim._mImage = portrait;
            parent.friendImage[s] = anim;

            var lane = UiKit.Text(tile.Node, "Lane", UiKit.Bottom, new Vector2(0f, -14f), new Vector2(SlotSize.X, 26f), string.Empty, 20f, Color.White, outline: true);
            // Lanes count from 0 in code and from 1 on screen, so slot 0 is labelled with 1. The
            // text is put together once, while building.
            lane.Text = UIStringData.GetString(LANE_TEXT_INDEX) + " " + (s + 1).ToString(CultureInfo.InvariantCulture);

            var cover = UiKit.Image(tile.Node, "Lock", UiKit.Center, Vector2.Zero, SlotSize, null, LockCover);
            // The cover lies over the tile but takes no taps, so a tap on a locked slot still
            // reaches the tile's button and GridColorChanage.
            cover.RaycastTarget = false;
            UiKit.Image(cover.Node, "Icon", UiKit.Center, new Vector2(0f, -12f), new Vector2(48f, 48f), "icon_lock").PreserveAspect = true;
            parent.realeaseText[s] = UiKit.Text(cover.Node, "Stage", UiKit.Bottom, new Vector2(0f, -16f), new Vector2(SlotSize.X, 28f), string.Empty, 20f, Color.White, outline: true);
            parent._lockImage[s] = cover.Node;
            cover.Node.SetActive(false);
        }

        // The normal bar starts visible and the hard one hidden; both occupy the same place in the
        // panel, so they must not show together. Open switches them afterwards.
        bar.SetActive(mode == EGameMode.NORMAL);
        return parent;
    }

    // The row factory: every ally row of the list is made here.
    private static FriendUI MakeRow(Node content, int kind)
    {
        // The ally kind is also the row's place in the list: kind 0 starts at y 10 and kind 2 at
        // 10 + 2 * 162 = 334.
        var bg = UiKit.Panel(content, "Row" + kind.ToString(CultureInfo.InvariantCulture), UiKit.Top, new Vector2(0f, LIST_PADDING + (kind * ROW_PITCH)), RowSize, "panel_small", 28f);
        // Lets drags that start on the row's background fall through to the viewport, which is the
        // node that scrolls.
        bg.RaycastTarget = false;
        var node = bg.Node;
        var row = node.AddComponent<FriendUI>();
        row.root = node;

        var slot = UiKit.Image(node, "Portrait", LeftMiddle, new Vector2(14f, -4f), new Vector2(124f), "slot");
        row._mImage = UiKit.Image(slot.Node, "Image", UiKit.Center, Vector2.Zero, new Vector2(112f), null);
        row._mImage.PreserveAspect = true;

        row._nameText = UiKit.Text(node, "Name", UiKit.TopLeft, new Vector2(TextX, 14f), new Vector2(300f, 40f), string.Empty, 30f, Ink, TextAlign.Left);
        row._nameText.BestFit = true;
        row._levelText = UiKit.Text(node, "Level", UiKit.TopLeft, new Vector2(TextX + 306f, 14f), new Vector2(90f, 40f), string.Empty, 26f, LevelInk, TextAlign.Left);

        Caption(node, "AttackCaption", new Vector2(TextX, 56f), ATTACK_TEXT_INDEX);
        row._atkInfoText = UiKit.Text(node, "Attack", UiKit.TopLeft, new Vector2(TextX + 78f, 56f), new Vector2(130f, 30f), string.Empty, 22f, Ink, TextAlign.Left);
        Caption(node, "CoolCaption", new Vector2(TextX + 214f, 56f), COOL_TEXT_INDEX);
        row._coolTimeText = UiKit.Text(node, "Cool", UiKit.TopLeft, new Vector2(TextX + 310f, 56f), new Vector2(80f, 30f), string.Empty, 22f, Ink, TextAlign.Left);
        row._descText = UiKit.Text(node, "Desc", UiKit.TopLeft, new Vector2(TextX, 88f), new Vector2(420f, 52f), string.Empty, 19f, SoftInk, TextAlign.Left);
        row._descText.BestFit = true;
        row._descText.VerticalAlignment = VerticalAlign.Top;

        // Level-up: the label above, the price below.
        var up = UiKit.Button(node, "LevelUpButton", UiKit.TopRight, new Vector2(-(ButtonsRight + EquipSize.X + 10f), 12f), LevelUpSize, "green", string.Empty, 22f);
        up.Node.Tag = GameModeUI.LEVEL_UP_TAG;
        row._upgradeBtn = up;
        // UiKit.Button supplies a child named "Label", and the rows reuse it instead of adding a
        // text. The ! marks rely on that name: without such a child this line throws.
        row._levelupNameText = up.Node.Find("Label")!.GetComponent<UIText>()!;
        row._levelupNameText.RectTransform.Place(UiKit.Center, FriendUI.LevelUpNamePos, new Vector2(LevelUpSize.X, 30f));
        row._goldText = UiKit.Text(up.Node, "Price", UiKit.Center, new Vector2(16f, 16f), new Vector2(100f, 40f), string.Empty, 24f, Color.White);
        row._goldText.OutlineColor = NumberOutline;

        // The coin goes with the price: a locked row shows neither.
        var coin = UiKit.Image(row._goldText.Node, "Gold", new Vector2(0f, 0.5f), new Vector2(-22f, 0f), new Vector2(30f), "gold0");
        coin.PreserveAspect = true;

        var equip = UiKit.Button(node, kind == FriendManager.TUTORIAL_ALLY ? TutorialEquipName : "EquipButton", UiKit.TopRight, new Vector2(-ButtonsRight, 12f), EquipSize, "blue", string.Empty, 26f);
        row._equipBtn = equip;
        row._equipStateText = equip.Node.Find("Label")!.GetComponent<UIText>()!;
        // Only this row carries the tutorial marker. The manager is looked up when the action
        // runs, not captured, and nothing happens if there is none at that moment.
        if (kind == FriendManager.TUTORIAL_ALLY)
        {
            // The equip tutorial's copy puts this ally into lane 1 of the normal mode.
            var marker = equip.Node.AddComponent<TutorialCopyObject>();
            marker._IsOrigin = true;
            marker._mButton = equip;
            marker.action.AddListener(() => FriendManager.GetInstance?.Tuto());
        }

        var advance = UiKit.Button(node, "AdvanceButton", UiKit.TopRight, new Vector2(-ButtonsRight, 104f - 8f), AdvanceSize, "yellow", string.Empty, 24f);
        row._advanceBtn = advance;
        row._advNameText = advance.Node.Find("Label")!.GetComponent<UIText>()!;

        // On the face, clear of the button's raised lower edge.
        row._advNameText.RectTransform.Place(UiKit.Center, new Vector2(0f, -4f), AdvanceSize);
        // Registers the row's own method only; the panels it is meant for are attached to
        // m_advParent just below, before any tap can arrive.
        advance.SceneListeners.Add(row.AdvToggle);

        row.m_advParent = AdvancePanels(node, row);
        row.m_advParent.SetActive(false);

        var cover = UiKit.Image(slot.Node, "Lock", UiKit.Center, Vector2.Zero, new Vector2(124f), null, LockCover);
        UiKit.Image(cover.Node, "Icon", UiKit.Center, Vector2.Zero, new Vector2(56f), "icon_lock").PreserveAspect = true;
        row.lockObject = cover.Node;
        // Rows start unlocked in appearance. The cover is a child of the portrait slot, so it
        // darkens the picture and leaves texts and buttons readable.
        cover.Node.SetActive(false);
        return row;
    }

    // The two advancement panels over the row's texts, opened by the advance button.
    private static Node AdvancePanels(Node row, FriendUI owner)
    {
        var group = UiKit.Panel(row, "Advance", UiKit.TopLeft, new Vector2(TextX - 6f, 6f), new Vector2(446f, RowSize.Y - 12f), "panel_dark", 20f);
        var panels = new FriendUI.AdvanceUI[2];
        for (var k = 0; k < 2; k++)
        {
            // Two cells side by side: x 8 to 220 and 226 to 438, inside the group's 446. Index 0
            // is named Grade1 and index 1 Grade2.
            var cell = UiKit.Rect(group.Node, "Grade" + (k + 1).ToString(CultureInfo.InvariantCulture), UiKit.TopLeft, new Vector2(8f + (k * 218f), 6f), new Vector2(212f, RowSize.Y - 24f));
            var panel = new FriendUI.AdvanceUI
            {
                m_CharImage = UiKit.Image(cell, "Image", UiKit.TopLeft, new Vector2(0f, 0f), new Vector2(52f), null),
                m_advName_Text = UiKit.Text(cell, "Name", UiKit.TopLeft, new Vector2(56f, 2f), new Vector2(156f, 26f), string.Empty, 19f, Color.White, TextAlign.Left),
                m_advDesc_Text = UiKit.Text(cell, "Desc", UiKit.TopLeft, new Vector2(56f, 30f), new Vector2(156f, 44f), string.Empty, 14f, new Color(230, 220, 240), TextAlign.Left),
            };
            panel.m_CharImage.PreserveAspect = true;
            panel.m_advName_Text.BestFit = true;
            panel.m_advDesc_Text.BestFit = true;
            panel.m_advDesc_Text.VerticalAlignment = VerticalAlign.Top;
            var buy = UiKit.Button(cell, "BuyButton", UiKit.BottomRight, new Vector2(0f, 0f), new Vector2(120f, 44f), "blue", string.Empty, 22f);
            buy.Node.Tag = GameModeUI.LEVEL_UP_TAG;
            // The grade already held greys out, so its priceless button does not read as a free buy.
            buy.DisabledSprite = UiKit.Sprite(cell, "btn_grey");
            // Named by AdvanceUI's own constant rather than a literal, so a lookup through that
            // constant keeps working if the name changes.
            UiKit.Image(buy.Node, FriendUI.AdvanceUI.GEM_ICON, new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(30f), "jem0").PreserveAspect = true;
            panel.m_advGem_Text = buy.Node.Find("Label")!.GetComponent<UIText>()!;
            panel.m_advGem_Text.RectTransform.Place(UiKit.Center, new Vector2(14f, 0f), new Vector2(80f, 40f));
            panel.m_adv_Btn = buy;
            panels[k] = panel;
        }

        // Assigned once both entries are complete, so the row does not see a half-filled array.
        owner.m_advUI = panels;
        return group.Node;
    }

    /// <summary>
    /// Makes a fixed row label. The text starts empty and its wording comes from the string index
    /// given to LocalizeText.
    /// </summary>
    private static void Caption(Node row, string name, Vector2 at, int text) =>
        UiKit.Text(row, name, UiKit.TopLeft, at, new Vector2(90f, 30f), string.Empty, 20f, SoftInk, TextAlign.Left).Node.AddComponent<LocalizeText>().num = text;

    /// <summary>
    /// Builds the hidden question shown before a grade switch. Both buttons are bound to methods of
    /// FriendAdvPopup, which carries the decision; this method supplies only the layout and the
    /// price text.
    /// </summary>
    private static FriendAdvPopup BuildPopup(Node root)
    {
        var modal = UiKit.Fill(root, "AdvancePopup");
        UiKit.Fill(modal, "Dim").AddComponent<UIImage>().Color = Shade;
        var frame = UiKit.Panel(modal, "Frame", UiKit.Center, Vector2.Zero, new Vector2(600f, 420f), "popup_frame");
        // ExitPanel slices the same sprite with these four insets, so a change to the frame art
        // concerns both places.
        frame.Border = new Insets(180f, 125f, 180f, 60f);
        // Tall enough that the two-line question clears the banner and the price clears the buttons.
        var text = UiKit.Text(frame.Node, "Text", UiKit.Center, new Vector2(0f, -30f), new Vector2(520f, 90f), string.Empty, 28f, UiKit.Ink);
        var localise = text.Node.AddComponent<LocalizeText>();
        localise.num = SWITCH_TEXT_INDEX;
        localise._newLine = true;
        var popup = modal.AddComponent<FriendAdvPopup>();
        var price = UiKit.Rect(frame.Node, "Price", UiKit.Center, new Vector2(0f, 45f), new Vector2(200f, 50f));
        UiKit.Image(price, "Gem", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(44f), "jem1").PreserveAspect = true;
        popup.priceText = UiKit.Text(price, "Amount", new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(100f, 44f), string.Empty, 32f, UiKit.Ink, TextAlign.Left);
        var confirm = UiKit.Button(frame.Node, "ConfirmButton", UiKit.Bottom, new Vector2(-110f, -50f), new Vector2(190f, 76f), "green", string.Empty, 28f);
        confirm.Node.Find("Label")!.AddComponent<LocalizeText>().num = CONFIRM_TEXT_INDEX;
        confirm.SceneListeners.Add(popup.Action);
        var cancel = UiKit.Button(frame.Node, "CancelButton", UiKit.Bottom, new Vector2(110f, -50f), new Vector2(190f, 76f), "red", string.Empty, 28f);
        cancel.Node.Find("Label")!.AddComponent<LocalizeText>().num = CANCEL_TEXT_INDEX;
        cancel.SceneListeners.Add(popup.Cancel);
        modal.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Anchor at the left edge, halfway down the parent. The icons inside buttons and the price
    /// line write the same value out.
    /// </summary>
    private static Vector2 LeftMiddle => new(0f, 0.5f);
}
