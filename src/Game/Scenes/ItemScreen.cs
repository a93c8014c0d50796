/*
 * Builds the item screen once, in code, and then controls which loadout, saved sets and grid are
 * visible. Build hands the created images, texts and buttons to ItemManager, PlayerMainUI,
 * HardModeUI and ItemMakeUI, which work with them from then on. A mode tab leads to ShowMode,
 * which tells the manager and swaps the panels; a socket tab leads to ShowSocket. The hard-mode
 * loadout is a single node that moves between this screen and HardLoadoutHome, so opening, closing
 * and mode changes all have to leave it in the right parent. The loadouts must be built before the
 * grids, which wire up their socket buttons.
 */
using System.Numerics;
using Game.Battle.Modes;
using Game.Foundation.Resources;
using Game.Foundation.Widgets;
using Game.Loadout.Items;
using Game.Progression.MainScreen;
using Platform;
using Platform.Backend;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// The item screen: on the left the loadout of the chosen mode (normal: the character panel; hard
/// basic and bonus: the hard-mode panel) with its three saved sets, on the right one grid per socket
/// (a row per stat kind, columns C to SS) and the crafting toggle with its popup.
/// </summary>
public sealed class ItemScreen : Component
{
    /// <summary>The item table's stat columns, in stat-index order.</summary>
    public static readonly string[] StatColumns =
    [
        "StartMulti", "StartInfi", "StartFire", "NormalDamage", "MultiDamage", "InfiDamage", "FireDamage",
        "MultiAmount", "InfiAmount", "FireRange", "FireTime", "Slow", "Hp", "RestoreHp", "Gold", "CoolTime",
        "Reflection", "CriPercent", "CriPow", "GemDrop",
    ];

    // Labels (UI_Text).
    public const int TITLE_TEXT = 2700;
    /// <summary>
    /// The three mode labels belong to modes 0, 1 and 2 in this order; BuildModeTabs lists them by
    /// that index.
    /// </summary>
    public const int MODE_NORMAL_TEXT = 2701;
    public const int MODE_BASIC_TEXT = 2702;
    public const int MODE_BONUS_TEXT = 2703;
    public const int SOCKET_HEAD_TEXT = 2704;
    public const int SOCKET_TOP_TEXT = 2705;
    public const int SOCKET_LEGS_TEXT = 2706;
    public const int SET_TEXT = 2707;
    public const int PIECES_TEXT = 2708;
    public const int CRAFT_TEXT = 2709;
    public const int CRAFT_TITLE_TEXT = 2710;
    public const int OVERLAP_TEXT = 2711;
    public const int OK_TEXT = 2712;
    public const int BASIC_SLOT_TEXT = 2713;
    public const int BONUS_SLOT_TEXT = 2714;
    public const int TOKEN_TEXT = 2715;
    public const int NONE_TEXT = 2716;
    public const int MENU_TEXT = 2727;

    // Layout, canvas units.
    private static readonly Vector2 PanelSize = new(1220f, 620f);
    /// <summary>
    /// Shifts the panel down by 42, so it covers y 92 to 712 of the 720-high canvas and leaves the
    /// top strip free.
    /// </summary>
    private static readonly Vector2 PanelCentre = new(0f, 42f);
    private static readonly Vector2 CloseOffset = new(-10f, 8f);
    private static readonly Vector2 CloseSize = new(64f, 64f);
    private const float TitleTop = 10f;
    private const float LeftX = 28f;
    /// <summary>
    /// Exactly three mode tabs with two gaps of 4: 3 * 124 + 2 * 4 = 380. The loadout boxes below
    /// use the same width.
    /// </summary>
    private const float LeftWidth = 380f;
    private const float TabTop = 66f;
    private static readonly Vector2 ModeTabSize = new(124f, 50f);
    private static readonly Vector2 SetTabSize = new(72f, 46f);
    private const float SetTop = 122f;
    private const float LoadoutTop = 176f;
    /// <summary>
    /// Shared by both loadout boxes, and applied again whenever the hard one changes parent.
    /// </summary>
    private static readonly Vector2 LoadoutSize = new(LeftWidth, 412f);
    private const float GridX = 432f;
    /// <summary>
    /// From GridX the right side ends at 432 + 760 = 1192, which leaves 28 units to the panel's
    /// edge, the same as LeftX.
    /// </summary>
    private const float GridWidth = 760f;
    private static readonly Vector2 SocketTabSize = new(170f, 50f);
    private const float HeaderTop = 122f;
    private const float ListTop = 156f;
    /// <summary>
    /// Rows repeat every 92 + 8 = 100 units, so about three and a half are visible; the cut row
    /// hints that the list scrolls.
    /// </summary>
    private const float ListHeight = 360f;
    private const float RowHeight = 92f;
    private const float RowGap = 8f;
    /// <summary>
    /// The cells start after this width. Five of them take 5 * 92 + 4 * 12 = 508, so they end at
    /// 698 of the row's 744.
    /// </summary>
    private const float LabelWidth = 190f;
    private const float CellSize = 92f;
    private const float CellGap = 12f;
    private const float BottomTop = 528f;

    private static readonly Color Ink = new(74, 46, 28);
    private static readonly Color Shade = new(20, 14, 30, 170);
    private static readonly Color TitleOutline = new(120, 70, 20);

    /// <summary>
    /// Indexed by socket: 0 head, 1 top, 2 legs. All three grids exist from the start and
    /// ShowSocket only switches them.
    /// </summary>
    private readonly Node?[] _grids = new Node?[3];
    /// <summary>
    /// Indexed by mode, so Open(int) can switch modes through the tab and have the tab's look and
    /// the screen's state change together.
    /// </summary>
    private readonly Toggle?[] _modeTabs = new Toggle?[3];
    private Node? _normalLoadout;
    private Node? _hardLoadout;
    /// <summary>
    /// Parent of the hard loadout while it is not borrowed. Null means there is no such place, and
    /// the loadout then stays under this screen's panel.
    /// </summary>
    private Node? _hardHome;
    private Node? _panel;
    /// <summary>
    /// 0 normal, 1 hard basic, 2 hard bonus. It survives Close, so Open can bring the last mode's
    /// loadout back.
    /// </summary>
    private int _mode;
    private Node? _normalSets;
    private Node? _hardSets;
    private ItemManager? _items;

    public Button CloseButton { get; private set; } = null!;

    public bool IsOpen => Node.ActiveSelf;

    /// <summary>
    /// Creates everything hidden and returns the screen. The four other arguments are filled along
    /// the way: they receive references to the parts they are to update, so each of them must exist
    /// before this call.
    /// </summary>
    public static ItemScreen Build(Node canvasRoot, ItemManager items, PlayerMainUI main, HardModeUI hard, ItemMakeUI make)
    {
        var root = UiKit.Fill(canvasRoot, "ItemScreen");
        var screen = root.AddComponent<ItemScreen>();
        screen._items = items;
        // An entry's position in the array is the stat index, so reordering StatColumns changes
        // which column each index means.
        items.statKeys = StatColumns;

        var shade = UiKit.Image(root, "Shade", UiKit.Center, Vector2.Zero, new Vector2(1280f, 720f), null, Shade);
        shade.RectTransform.Stretch();
        // Makes the shade take the taps beside the panel, so they do not reach the main screen
        // behind it.
        shade.RaycastTarget = true;

        var panel = UiKit.Panel(root, "Panel", UiKit.Center, PanelCentre, PanelSize, "panel", 28f).Node;
        var title = UiKit.Text(panel, "Title", UiKit.Top, new Vector2(0f, TitleTop), new Vector2(600f, 48f), string.Empty, 38f, Ink);
        title.Font = root.Engine.Resources.LoadFont("Fonts/NanumGothicBold", 48);
        title.OutlineColor = TitleOutline;
        title.Node.AddComponent<LocalizeText>().num = TITLE_TEXT;

        var close = UiKit.Image(panel, "Close", UiKit.TopRight, CloseOffset, CloseSize, "btn_close");
        close.RaycastTarget = true;
        screen.CloseButton = close.Node.AddComponent<Button>();
        screen.CloseButton.TargetGraphic = close;
        screen.CloseButton.PressedScale = 0.92f;
        close.Node.Tag = GameModeUI.CLOSE_TAG;
        screen.CloseButton.SceneListeners.Add(screen.Close);

        // The tabs come first although their handlers use the loadouts. That works because the
        // initial tab is set without notification, so ShowMode does not run while the fields are
        // still null.
        BuildModeTabs(screen, panel, items);
        screen._normalLoadout = BuildNormalLoadout(panel, main);
        // BorrowLoadout needs this as the parent to return the hard loadout to.
        screen._panel = panel;
        screen._hardLoadout = BuildHardLoadout(panel, hard);
        // The screen starts in mode 0, and both loadouts occupy the same spot, so only the normal
        // one may be visible.
        screen._hardLoadout.SetActive(false);
        // Has to follow both loadout builders. It reads the finders they store, and skips any that
        // are null, so an earlier call would leave the socket slots without a tap action.
        BuildGrids(screen, panel, items, main, hard);
        BuildCrafting(panel, root, items, make);

        root.SetActive(false);
        return screen;
    }

    /// <summary>Shows the screen; the grid of the head socket comes first.</summary>
    public void Open()
    {
        Node.SetActive(true);
        // Close has sent the hard loadout home, so a screen reopened in mode 1 or 2 must fetch it
        // again. In mode 0 the normal loadout is still in place and nothing needs moving.
        if (_mode != 0)
        {
            BorrowLoadout();
        }
    }

    /// <summary>Shows the screen in an equip mode (0 normal, 1 hard basic, 2 hard bonus).</summary>
    public void Open(int mode)
    {
        Open();
        // Values out of range go to the nearest mode: -1 opens normal and 5 opens hard bonus.
        if (_modeTabs[Math.Clamp(mode, 0, 2)] is { } tab)
        {
            // Goes through the tab, whose change handler calls ShowMode. If that tab was on
            // already, the Open() call above has put the right loadout in place.
            tab.IsOn = true;
        }
    }

    /// <summary>Hides it; crafting ends with it.</summary>
    public void Close()
    {
        Node.SetActive(false);
        // Crafting is ended through the shared instance, if there is one, so the screen does not
        // reopen in the middle of it.
        ItemMakeUI.GetInstance?.Close(true);
        // Gives the hard loadout back to the main screen's panel. Without a home this does nothing
        // and the loadout stays hidden along with the screen.
        SendLoadoutHome();
    }

    /// <summary>
    /// Where the hard-mode loadout lives while this screen does not show it (the hard-mode panel of
    /// the main screen); the screen borrows it in its hard modes.
    /// </summary>
    public Node? HardLoadoutHome
    {
        get => _hardHome;
        set
        {
            _hardHome = value;
            // Assigning a home moves the loadout there at once, whatever mode is current, so set
            // it while this screen is not showing a hard mode. Assigning null moves nothing.
            SendLoadoutHome();
        }
    }

    /// <summary>
    /// Moves the hard loadout to its home and shows it there. It returns early when no home is set
    /// or the loadout is not built yet, so callers need no check.
    /// </summary>
    private void SendLoadoutHome()
    {
        if (_hardHome is null || _hardLoadout is null)
        {
            return;
        }

        _hardLoadout.SetParent(_hardHome, 0);
        // The offset used inside this screen's panel would be wrong under the new parent, so the
        // box is placed again at the home's top left corner.
        _hardLoadout.GetComponent<RectTransform>()!.Place(UiKit.TopLeft, Vector2.Zero, LoadoutSize);
        // Needed because Build hides the loadout, and so does ShowMode when there is no home.
        _hardLoadout.SetActive(true);
    }

    /// <summary>
    /// The counterpart of SendLoadoutHome: takes the one hard loadout into this screen's panel.
    /// Until it is called again from a hard mode, the home has the node, so both places show the
    /// same live images and texts, one at a time.
    /// </summary>
    private void BorrowLoadout()
    {
        if (_hardLoadout is null || _panel is null)
        {
            return;
        }

        _hardLoadout.SetParent(_panel);
        // Same spot and size as the normal loadout, so the caller has to hide that one.
        _hardLoadout.GetComponent<RectTransform>()!.Place(UiKit.TopLeft, new Vector2(LeftX, LoadoutTop), LoadoutSize);
        _hardLoadout.SetActive(true);
    }

    /// <summary>Shows the grid of a socket (0 head, 1 top, 2 legs).</summary>
    public void ShowSocket(int socket)
    {
        // Visits every grid, so exactly the matching one is left on. A socket outside 0 to 2
        // matches none and hides them all.
        for (var i = 0; i < _grids.Length; i++)
        {
            _grids[i]?.SetActive(i == socket);
        }
    }

    /// <summary>
    /// Makes a mode current for both the data and the view. The manager is told first; then the
    /// panels are switched. Modes 1 and 2 share one loadout and one row of sets, so moving between
    /// them changes no visibility here.
    /// </summary>
    private void ShowMode(int mode)
    {
        _mode = mode;
        _items?.ChanageItemMode(mode);
        _normalLoadout?.SetActive(mode == 0);
        if (mode != 0)
        {
            BorrowLoadout();
        }
        else if (_hardHome is not null)
        {
            // With a home, leaving the hard modes returns the loadout there, where it stays
            // visible.
            SendLoadoutHome();
        }
        else
        {
            // With no home the loadout remains under this panel and is hidden instead, otherwise
            // it would cover the normal one.
            _hardLoadout?.SetActive(false);
        }
        _normalSets?.SetActive(mode == 0);
        _hardSets?.SetActive(mode != 0);
    }

    /// <summary>
    /// Builds the three mode tabs and, below them, one row of saved sets for normal and one for
    /// hard. The two rows share a place, and ShowMode decides which is seen.
    /// </summary>
    private static void BuildModeTabs(ItemScreen screen, Node panel, ItemManager items)
    {
        var group = panel.AddComponent<ToggleGroup>();
        int[] labels = [MODE_NORMAL_TEXT, MODE_BASIC_TEXT, MODE_BONUS_TEXT];
        string[] names = ["ModeNormalTab", "ModeBasicTab", "ModeBonusTab"];
        for (var m = 0; m < 3; m++)
        {
            // A copy for the handler: the loop variable would read 3 by the time a tab is tapped.
            var mode = m;
            // Tabs start at x 28, 156 and 284, and the last ends at 408, flush with the loadout
            // below.
            var tab = Tab(panel, names[m], new Vector2(LeftX + (m * (ModeTabSize.X + 4f)), TabTop), ModeTabSize, labels[m], 24f);
            tab.Group = group;
            // Without notification, since the handler would call ShowMode in a half-built screen
            // if it were already attached.
            tab.SetIsOnWithoutNotify(m == 0);
            screen._modeTabs[m] = tab;
            tab.ValueChanged.Add(on =>
            {
                // A switch within the group turns one tab off and another on. Only the tab turned
                // on acts, so ShowMode runs once for the change.
                if (on)
                {
                    screen.ShowMode(mode);
                }
            });
        }

        // The callback picks the manager method, so the same builder serves both rows. The
        // GroupToggle it returns goes to the manager, which can then mark the set in use.
        screen._normalSets = SetTabs(panel, "NormalSets", out var normalTabs, i => items.NormalSetItem(i));
        items._normalSetToggle = normalTabs;
        screen._hardSets = SetTabs(panel, "HardSets", out var hardTabs, i => items.HardSetItem(i));
        items._hardSetToggle = hardTabs;
        screen._hardSets.SetActive(false);
    }

    /// <summary>
    /// Builds a caption and three numbered buttons. A tap passes the index 0 to 2 to the callback;
    /// the marking of the chosen button is the job of the GroupToggle returned through tabs.
    /// </summary>
    private static Node SetTabs(Node panel, string name, out GroupToggle tabs, Action<int> select)
    {
        var strip = UiKit.Rect(panel, name, UiKit.TopLeft, new Vector2(LeftX, SetTop), new Vector2(LeftWidth, SetTabSize.Y));
        var caption = UiKit.Text(strip, "Caption", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(120f, SetTabSize.Y), string.Empty, 24f, Ink, TextAlign.Left);
        caption.Node.AddComponent<LocalizeText>().num = SET_TEXT;
        tabs = strip.AddComponent<GroupToggle>();
        var buttons = new Button[3];
        var targets = new UIImage?[3];
        for (var i = 0; i < 3; i++)
        {
            var index = i;
            // Buttons start at x 130, 210 and 290, after the 120-wide caption, and end at 362 of
            // 380. Index 0 carries the label 1.
            var button = UiKit.Button(strip, "Set" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0f, 0.5f),
                new Vector2(130f + (i * (SetTabSize.X + 8f)), 0f), SetTabSize, "yellow", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 26f);
            button.SceneListeners.Add(() => select(index));
            buttons[i] = button;
            // Becomes null if the button's graphic is not a UIImage, which is why the array's
            // element type is nullable.
            targets[i] = button.TargetGraphic as UIImage;
        }

        tabs._buttons = buttons;
        tabs._targets = targets;
        tabs._changeState = [UiKit.Sprite(panel, "btn_yellow"), UiKit.Sprite(panel, "btn_grey")];
        // The images follow the selection: buttons change their sprite themselves, so keep theirs off.
        foreach (var b in buttons)
        {
            b.NormalSprite = null;
            b.PressedSprite = null;
        }

        // Called last: it needs the three arrays above, and the buttons' own sprites have to be
        // cleared first so that they do not replace the image set here.
        tabs.ChangeTargetImage();
        return strip;
    }

    /// <summary>
    /// Builds the normal-mode box: the worn figure, three socket slots, the bomb counts and the
    /// description. Each part is stored in a field of PlayerMainUI, which keeps them up to date; no
    /// item is shown yet.
    /// </summary>
    private static Node BuildNormalLoadout(Node panel, PlayerMainUI main)
    {
        var box = UiKit.Panel(panel, "NormalLoadout", UiKit.TopLeft, new Vector2(LeftX, LoadoutTop), LoadoutSize, "panel_small", 24f).Node;
        // The character as worn: legs, body, head, cut from one rig (pivots at their centres).
        var figure = UiKit.Rect(box, "Figure", UiKit.TopLeft, new Vector2(14f, 10f), new Vector2(140f, 250f));
        // The rig at 0.66 scale, feet 110 px below the figure's centre.
        main._bottomImage = Layer(figure, "Legs", new Vector2(0f, 110f - 26f), new Vector2(66f, 59f), "PlayerTex/Legs/p_legs_00_00");
        // The layers overlap on purpose, so their order matters. Measured down from the figure's
        // centre, legs cover 54.5 to 113.5, body 21.5 to 102.5 and head -82.5 to 36.5; each later
        // layer hides the seam of the one before.
        main._topImage = Layer(figure, "Body", new Vector2(0f, 110f - 48f), new Vector2(99f, 81f), "PlayerTex/Body/p_body_00_00");
        main._headImage = Layer(figure, "Head", new Vector2(0f, 110f - 133f), new Vector2(106f, 119f), "PlayerTex/Head/p_head_00_00");
        var particle = UiKit.Rect(figure, "Sparkle", UiKit.Center, Vector2.Zero, new Vector2(10f, 10f));
        main._particlePos = particle.GetComponent<RectTransform>();
        main._particle = Sparkle(particle);

        string[] sockets = ["HeadSlot", "TopSlot", "LegsSlot"];
        for (var s = 0; s < 3; s++)
        {
            var slot = UiKit.Image(box, sockets[s], UiKit.TopLeft, new Vector2(170f, 12f + (s * 82f)), new Vector2(76f, 76f), "slot");
            var pic = UiKit.Image(slot.Node, "Item", UiKit.Center, Vector2.Zero, new Vector2(62f, 62f), null);
            pic.PreserveAspect = true;
            // The slot below the picture is what gets the button in BuildGrids, so the picture
            // must let taps through.
            pic.RaycastTarget = false;
            var finder = slot.Node.AddComponent<ScrollFinder>();
            // Kept by socket index; BuildGrids later reads it to give this slot its grid and its
            // tap action.
            main.finders[s] = finder;
            // Follows the order of the names above, 0 head, 1 top and 2 legs, which is also the
            // order of the grids and socket tabs.
            switch (s)
            {
                case 0: main._btnHeadImage = pic; break;
                case 1: main._btnTopImage = pic; break;
                default: main._btnBottomImage = pic; break;
            }
        }

        (main._multiBomb, main._infiBomb, main._fireBomb) = BombCounts(box, new Vector2(256f, 12f));
        // Inside the panel's rim.
        main.m_itemDescText = Description(box, new Vector2(26f, 262f), new Vector2(LeftWidth - 52f, 140f));
        return box;
    }

    /// <summary>
    /// Builds the hard-mode box: two columns of slots, basic at the left and bonus at the right,
    /// one line per socket. It is made under this panel and later moves as a whole, so its children
    /// are placed relative to the box only.
    /// </summary>
    private static Node BuildHardLoadout(Node panel, HardModeUI hard)
    {
        var box = UiKit.Panel(panel, "HardLoadout", UiKit.TopLeft, new Vector2(LeftX, LoadoutTop), LoadoutSize, "panel_dark", 24f).Node;
        // Below the panel's rim, which the captions overlapped at the top.
        var basic = UiKit.Text(box, "BasicCaption", UiKit.TopLeft, new Vector2(14f, 16f), new Vector2(110f, 26f), string.Empty, 20f, Color.White);
        basic.Node.AddComponent<LocalizeText>().num = BASIC_SLOT_TEXT;
        var bonus = UiKit.Text(box, "BonusCaption", UiKit.TopLeft, new Vector2(130f, 16f), new Vector2(110f, 26f), string.Empty, 20f, Color.White);
        bonus.Node.AddComponent<LocalizeText>().num = BONUS_SLOT_TEXT;
        var images = new UIImage[6];
        for (var s = 0; s < 3; s++)
        {
            for (var k = 0; k < 2; k++)
            {
                // The columns start at x 28 and 144, the lines at y 44, 120 and 196. Slots are 72
                // high, so 4 units stay free between lines.
                var slot = UiKit.Image(box, (k == 0 ? "Basic" : "Bonus") + s.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    UiKit.TopLeft, new Vector2(28f + (k * 116f), 44f + (s * 76f)), new Vector2(72f, 72f), k == 0 ? "slot" : "cell_bonus");
                var pic = UiKit.Image(slot.Node, "Item", UiKit.Center, Vector2.Zero, new Vector2(58f, 58f), null);
                pic.PreserveAspect = true;
                pic.RaycastTarget = false;
                // Socket and column packed into one index, basic before bonus: the bonus slot of
                // socket 1 is 1 * 2 + 1 = 3, read back below as the top bonus image.
                images[(s * 2) + k] = pic;
                var finder = slot.Node.AddComponent<ScrollFinder>();
                (k == 0 ? hard.basicFinders : hard.bonusFinders)[s] = finder;
            }
        }

        hard._headImage = images[0];
        hard._headBonusImage = images[1];
        hard._topImage = images[2];
        hard._topBonusImage = images[3];
        hard._bottomImage = images[4];
        hard._bottomBonusImage = images[5];
        (hard._multiBomb, hard._infiBomb, hard._fireBomb) = BombCounts(box, new Vector2(256f, 12f));
        hard.m_itemDescText = Description(box, new Vector2(26f, 270f), new Vector2(LeftWidth - 52f, 132f));
        // Description uses dark ink for the light panel; this box has the dark one, so the text is
        // turned white.
        hard.m_itemDescText.Color = Color.White;
        return box;
    }

    /// <summary>
    /// Adds one centred layer of the figure. The path is relative to SpriteCollector.SpriteRoot, so
    /// the sprite is loaded directly instead of by a UiKit sprite name.
    /// </summary>
    private static UIImage Layer(Node figure, string name, Vector2 at, Vector2 size, string path)
    {
        var image = UiKit.Image(figure, name, UiKit.Center, at, size, null);
        image.Sprite = figure.Engine.Resources.LoadSprite(SpriteCollector.SpriteRoot + path);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Makes three icon and number pairs, 58 units apart, and returns the number texts in the order
    /// multi, infinite, fire. Both loadouts unpack the tuple in that order, so it is part of the
    /// contract.
    /// </summary>
    private static (UIText Multi, UIText Infi, UIText Fire) BombCounts(Node box, Vector2 at)
    {
        string[] icons = ["multi", "infinite", "fire"];
        var texts = new UIText[3];
        for (var i = 0; i < 3; i++)
        {
            var icon = UiKit.Image(box, "Bomb_" + icons[i], UiKit.TopLeft, at + new Vector2(0f, i * 58f), new Vector2(48f, 48f), null);
            icon.Sprite = box.Engine.Resources.LoadSprite("Sprites/Bomb/" + icons[i]);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            // Reads "0" until the owning panel writes the real starting amount.
            texts[i] = UiKit.Text(box, "Start_" + icons[i], UiKit.TopLeft, at + new Vector2(52f, i * 58f), new Vector2(60f, 48f), "0", 30f, Color.White, TextAlign.Left, outline: true);
        }

        return (texts[0], texts[1], texts[2]);
    }

    private static UIText Description(Node box, Vector2 at, Vector2 size)
    {
        var text = UiKit.Text(box, "Description", UiKit.TopLeft, at, size, string.Empty, 22f, Ink, TextAlign.Left);
        text.VerticalAlignment = VerticalAlign.Top;
        text.BestFit = true;
        // Long descriptions may shrink from 22 to fit the box, but not below 14, where they would
        // get hard to read.
        text.MinFontSize = 14f;
        return text;
    }

    /// <summary>
    /// Makes the effect over the figure. Emission is zero and looping is off, so the only particles
    /// are those of the one burst; they fade out because the end colour has alpha 0.
    /// </summary>
    private static UIParticles Sparkle(Node node)
    {
        var p = node.AddComponent(new UIParticles(24));
        p.Looping = false;
        p.Duration = 0.3f;
        p.EmissionRate = 0f;
        p.Bursts.Add(new Platform.Particles.Burst(0f, 14));
        p.StartLifetime = 0.45f;
        p.StartSpeed = 120f;
        p.StartSize = 9f;
        p.StartColor = new Color(255, 240, 160);
        p.EndColor = new Color(255, 160, 60, 0);
        return p;
    }

    /// <summary>
    /// Builds the socket tabs with their grids, the grade header, and the link from each loadout
    /// slot to its grid. The grids go to ItemManager by socket; the slots' finders must already be
    /// stored in main and hard.
    /// </summary>
    private static void BuildGrids(ItemScreen screen, Node panel, ItemManager items, PlayerMainUI main, HardModeUI hard)
    {
        var group = UiKit.Rect(panel, "SocketTabs", UiKit.TopLeft, new Vector2(GridX, TabTop), new Vector2(GridWidth, SocketTabSize.Y));
        var toggles = group.AddComponent<ToggleGroup>();
        string[] tabNames = ["ItemHeadTab", "ItemTopTab", "ItemLegsTab"];
        int[] labels = [SOCKET_HEAD_TEXT, SOCKET_TOP_TEXT, SOCKET_LEGS_TEXT];
        var grids = new ItemGroupUIParent[3];
        for (var s = 0; s < 3; s++)
        {
            var socket = s;
            var tab = Tab(group, tabNames[s], new Vector2(s * (SocketTabSize.X + 6f), 0f), SocketTabSize, labels[s], 26f);
            tab.Group = toggles;
            // The head tab is on from the start, matching the grid left active below; no
            // notification is needed since nothing has to change.
            tab.SetIsOnWithoutNotify(s == 0);
            tab.ValueChanged.Add(on =>
            {
                if (on)
                {
                    screen.ShowSocket(socket);
                }
            });
            if (s == 0)
            {
                // The manager gets only the head tab, which lets it bring the screen back to the
                // first socket.
                items.headToggle = tab;
            }

            grids[s] = Grid(panel, "Grid" + s.ToString(System.Globalization.CultureInfo.InvariantCulture), out var node);
            screen._grids[s] = node;
            node.SetActive(s == 0);
        }

        // Grade letters over the five columns.
        for (var g = 0; g < 5; g++)
        {
            // The five letters start at x 638, 742, 846, 950 and 1054. The step of 104 is the one
            // Row uses for its cells, so letters and columns stay in line only if both change
            // together.
            var x = GridX + 16f + LabelWidth + (g * (CellSize + CellGap));
            UiKit.Text(panel, "Grade" + ItemData.GetGradeUI(g), UiKit.TopLeft, new Vector2(x, HeaderTop), new Vector2(CellSize, 30f),
                ItemData.GetGradeUI(g), 26f, GradeInk(g), outline: true);
        }

        items._headUI = grids[0];
        items._topUI = grids[1];
        items._bottomUI = grids[2];

        // Each socket button of a loadout scrolls the item list to its item's row.
        for (var s = 0; s < 3; s++)
        {
            var socket = s;
            // One socket has up to three slots: one in the normal loadout and a basic and a bonus
            // one in the hard loadout. All three lead to the same grid.
            foreach (var finder in new[] { main.finders[s], hard.basicFinders[s], hard.bonusFinders[s] })
            {
                if (finder is null)
                {
                    continue;
                }

                finder._targetViewer = grids[s];
                var image = finder.Node.GetComponent<UIImage>()!;
                // The slot image has to receive taps, as the button added next uses it as its
                // surface.
                image.RaycastTarget = true;
                var button = finder.Node.AddComponent<Button>();
                button.TargetGraphic = image;
                var f = finder;
                button.SceneListeners.Add(() =>
                {
                    // Indexing by socket works because the tabs joined the group in socket order.
                    // The tab is switched before the scroll, so the grid is visible when GoViewer
                    // runs.
                    if (toggles.Toggles[socket] is { } t)
                    {
                        t.IsOn = true;
                    }

                    f.GoViewer(true);
                });
            }
        }
    }

    /// <summary>
    /// Colour for grades 0 to 3; any other value, including 4 for SS, gets the gold of the last
    /// arm.
    /// </summary>
    private static Color GradeInk(int grade) => grade switch
    {
        0 => new Color(200, 206, 214),
        1 => new Color(107, 203, 87),
        2 => new Color(77, 150, 255),
        3 => new Color(170, 110, 240),
        _ => new Color(255, 200, 46),
    };

    /// <summary>
    /// Builds one empty scrolling list for a socket. Rows are not made here: the ItemGroupUIParent
    /// receives Row as its template and the content rect to put them in.
    /// </summary>
    private static ItemGroupUIParent Grid(Node panel, string name, out Node node)
    {
        var viewport = UiKit.Image(panel, name, UiKit.TopLeft, new Vector2(GridX, ListTop), new Vector2(GridWidth, ListHeight), null, new Color(0, 0, 0, 0));
        // The viewport is fully transparent but still takes the pointer, so drags in the gaps
        // between rows scroll the list.
        viewport.RaycastTarget = true;
        node = viewport.Node;
        var content = UiKit.Rect(node, "Content", UiKit.Top, Vector2.Zero, new Vector2(GridWidth, 0f)).GetComponent<RectTransform>()!;
        // These anchors stretch the content across the viewport's width and hold it at the top, so
        // it grows downwards.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1f, 0f);
        content.Pivot = new Vector2(0.5f, 0f);
        // Has to be reset after the anchors change: on a stretched axis the size counts on top of
        // the parent's, so the 760 given at creation would double the width. Zero means the
        // viewport's width and, for now, no height.
        content.SizeDelta = Vector2.Zero;
        var grid = content.Node.AddComponent<GridLayout>();
        // 744 wide, which is the 760 of the viewport less the 8 units of padding on each side. Row
        // builds itself to the same size.
        grid.CellSize = new Vector2(GridWidth - 16f, RowHeight);
        grid.Spacing = new Vector2(0f, RowGap);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // One column, so every grid cell is a complete stat row and the list only grows downwards.
        grid.ConstraintCount = 1;
        grid.Padding = new Insets(8f, 0f, 8f, 0f);
        var scroll = node.AddComponent<ScrollView>();
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = content;
        var parent = node.AddComponent<ItemGroupUIParent>();
        parent.contents = content;
        parent.scrollView = scroll;
        parent.gridSystem = grid;
        parent.rowTemplate = Row;
        return parent;
    }

    /// <summary>The row template: a stat name and five cells (grades C to SS).</summary>
    public static ItemGroupUI Row(Node parent)
    {
        var rowNode = UiKit.Rect(parent, "Row", UiKit.TopLeft, Vector2.Zero, new Vector2(GridWidth - 16f, RowHeight));
        var back = rowNode.AddComponent<UIImage>();
        back.Sprite = UiKit.Sprite(parent, "panel_small");
        back.Type = ImageType.Sliced;
        back.Border = Insets.All(20f);
        // Lets a drag on the row's plate reach the viewport behind it; only the cells take taps.
        back.RaycastTarget = false;
        var row = rowNode.AddComponent<ItemGroupUI>();
        row._statText = UiKit.Text(rowNode, "Stat", new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(LabelWidth - 30f, RowHeight - 16f), string.Empty, 22f, Ink, TextAlign.Left);
        row._statText.BestFit = true;
        row._statText.MinFontSize = 14f;
        row._statText.WordWrap = true;
        // The row keeps all four backgrounds, so it can change a cell's plate with its state
        // without loading a sprite each time.
        row.g_ImgNormal = UiKit.Sprite(parent, "slot");
        row.g_ImgSS = UiKit.Sprite(parent, "cell_ss");
        row.g_ImgEquip = UiKit.Sprite(parent, "cell_equip");
        row.g_BonusEquip = UiKit.Sprite(parent, "cell_bonus");
        row._myChildUI = new ItemUI[5];
        for (var g = 0; g < 5; g++)
        {
            // Cells start at x 190, 294, 398, 502 and 606. The loop index is cast straight to
            // EGrade, so the enum's values 0 to 4 have to run from C to SS.
            var cell = Cell(rowNode, "Cell" + ItemData.GetGradeUI(g), new Vector2(LabelWidth + (g * (CellSize + CellGap)), 0f), CellSize, (EGrade)g);
            row._myChildUI[g] = cell;
            // Replaces the plain slot given by Cell: grade 4 gets the SS plate and the others the
            // normal one.
            cell.backgroundImage!.Sprite = g == 4 ? row.g_ImgSS : row.g_ImgNormal;
        }

        return row;
    }

    /// <summary>One item cell: background, picture, amount, grade letter, mask and glow; a button over all.</summary>
    public static ItemUI Cell(Node parent, string name, Vector2 at, float size, EGrade grade)
    {
        var back = UiKit.Image(parent, name, new Vector2(0f, 0.5f), at, new Vector2(size), "slot");
        back.RaycastTarget = true;
        var cell = back.Node.AddComponent<ItemUI>();
        // Tells the cell which column it stands for; the stat itself is not known at this point.
        cell.m_grade = grade;
        cell.backgroundImage = back;
        // 72 percent of the cell, about 66 units at size 92, and raised by 6 to leave room for the
        // amount at the bottom.
        var pic = UiKit.Image(back.Node, "Picture", UiKit.Center, new Vector2(0f, -6f), new Vector2(size * 0.72f), null);
        pic.PreserveAspect = true;
        pic.RaycastTarget = false;
        cell._itemImage = pic;
        // Dark on the cell's light plate: readable without an outline, which would cost eight more draws a cell.
        cell._amountText = UiKit.Text(back.Node, "Amount", UiKit.Bottom, new Vector2(0f, -8f), new Vector2(size, 26f), string.Empty, 20f, Ink);
        cell._gradeText = UiKit.Text(back.Node, "Grade", UiKit.TopLeft, new Vector2(4f, 2f), new Vector2(size, 24f), string.Empty, 18f, new Color(255, 230, 90), TextAlign.Left, outline: true);
        var glowNode = UiKit.Rect(back.Node, "Glow", UiKit.Center, Vector2.Zero, new Vector2(4f, 4f));
        var glow = glowNode.AddComponent(new UIParticles(30));
        glow.EmissionRate = 14f;
        glow.StartLifetime = 0.9f;
        // Speed and radius scale with the cell, 46 and 18.4 at size 92, so the glow keeps its
        // proportions in a cell of another size.
        glow.StartSpeed = size * 0.5f;
        glow.StartSize = 7f;
        glow.ShapeRadius = size * 0.2f;
        glow.EndColor = new Color(255, 255, 255, 0);
        // Off by default, so no particles run for the many cells that do not need the effect.
        glowNode.SetActive(false);
        cell._gradeEffect = glow;
        var mask = UiKit.Image(back.Node, "Mask", UiKit.Center, Vector2.Zero, new Vector2(size), "cell_mask");
        // The mask only darkens. Taps pass through to the background, so a masked cell still
        // responds.
        mask.RaycastTarget = false;
        mask.Node.SetActive(false);
        cell.ignoreImage = mask;
        // The amount reads over the mask too: what a locked item would give is worth seeing.
        cell._amountText.Node.SetAsLastSibling();
        var button = back.Node.AddComponent<Button>();
        button.TargetGraphic = back;
        button.PressedScale = 0.94f;
        // No tap action is attached here. The button is handed over through the cell, whose owner
        // decides what a tap does.
        cell.btns = button;
        return cell;
    }

    /// <summary>
    /// Builds three separate things: the bar below the grid with the craft toggle, piece count and
    /// prices; the popup that confirms a craft; and the notice for duplicates. Most parts go to
    /// ItemMakeUI, while the piece count goes to ItemManager.
    /// </summary>
    private static void BuildCrafting(Node panel, Node screenRoot, ItemManager items, ItemMakeUI make)
    {
        var bar = UiKit.Rect(panel, "CraftBar", UiKit.TopLeft, new Vector2(GridX, BottomTop), new Vector2(GridWidth, 70f));
        var toggleImage = UiKit.Image(bar, "CraftToggle", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(64f, 64f), "toggle_make");
        toggleImage.RaycastTarget = true;
        var toggle = toggleImage.Node.AddComponent<Toggle>();
        toggle.TargetGraphic = toggleImage;
        // The manager hears both directions, on to start crafting and off to return to equipping.
        toggle.ValueChanged.Add(items.MakeMode);
        make.makeImage = toggle;
        make.makeSpr = UiKit.Sprite(panel, "toggle_make");
        make.equipSpr = UiKit.Sprite(panel, "toggle_equip");
        make._toggleText = UiKit.Text(bar, "CraftLabel", new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(150f, 60f), string.Empty, 24f, Ink, TextAlign.Left);
        var pieceIcon = UiKit.Image(bar, "PieceIcon", new Vector2(0f, 0.5f), new Vector2(226f, 0f), new Vector2(44f, 44f), "token");
        pieceIcon.RaycastTarget = false;
        var pieceCaption = UiKit.Text(bar, "PieceCaption", new Vector2(0f, 0.5f), new Vector2(274f, -14f), new Vector2(120f, 28f), string.Empty, 18f, Ink, TextAlign.Left);
        pieceCaption.Node.AddComponent<LocalizeText>().num = PIECES_TEXT;
        items.makeItemPieceText = UiKit.Text(bar, "Pieces", new Vector2(0f, 0.5f), new Vector2(274f, 12f), new Vector2(120f, 30f), "0", 26f, Ink, TextAlign.Left);

        // The price list per grade, shown while crafting.
        var prices = UiKit.Rect(bar, "CraftPrices", new Vector2(0f, 0.5f), new Vector2(400f, 0f), new Vector2(360f, 64f));
        var texts = new UIText[5];
        for (var g = 0; g < 5; g++)
        {
            UiKit.Text(prices, "Grade" + g.ToString(System.Globalization.CultureInfo.InvariantCulture), UiKit.TopLeft, new Vector2(g * 72f, 0f), new Vector2(68f, 28f), ItemData.GetGradeUI(g), 22f, GradeInk(g), outline: true);
            texts[g] = UiKit.Text(prices, "Price" + g.ToString(System.Globalization.CultureInfo.InvariantCulture), UiKit.TopLeft, new Vector2(g * 72f, 30f), new Vector2(68f, 30f), "0", 22f, Ink);
        }

        // Array index equals grade, 0 for C up to 4 for SS, the same order as the header letters.
        make._gradeC_Require_Text = texts[0];
        make._gradeB_Require_Text = texts[1];
        make._gradeA_Require_Text = texts[2];
        make._gradeS_Require_Text = texts[3];
        make._gradeSS_Require_Text = texts[4];
        make._makeUI = prices;
        prices.SetActive(false);

        // The crafting popup over the screen.
        var popup = UiKit.Fill(screenRoot, "CraftPopup");
        var dim = UiKit.Image(popup, "Dim", UiKit.Center, Vector2.Zero, new Vector2(1280f, 720f), null, Shade);
        dim.RectTransform.Stretch();
        dim.RaycastTarget = true;
        var frame = UiKit.Panel(popup, "Frame", UiKit.Center, new Vector2(0f, 20f), new Vector2(520f, 340f), "panel", 28f).Node;
        var craftTitle = UiKit.Text(frame, "Title", UiKit.Top, new Vector2(0f, 20f), new Vector2(460f, 44f), string.Empty, 32f, Ink);
        craftTitle.Node.AddComponent<LocalizeText>().num = CRAFT_TITLE_TEXT;
        var pic = UiKit.Image(frame, "Picture", UiKit.Top, new Vector2(0f, 74f), new Vector2(120f, 120f), "slot");
        var item = UiKit.Image(pic.Node, "Item", UiKit.Center, Vector2.Zero, new Vector2(96f, 96f), null);
        item.PreserveAspect = true;
        var stat = UiKit.Text(frame, "Stat", UiKit.Top, new Vector2(0f, 198f), new Vector2(460f, 34f), string.Empty, 24f, Ink);
        var coin = UiKit.Image(frame, "PieceIcon", UiKit.Top, new Vector2(-40f, 236f), new Vector2(34f, 34f), "token");
        coin.RaycastTarget = false;
        make._priceText = UiKit.Text(frame, "Price", UiKit.Top, new Vector2(20f, 236f), new Vector2(100f, 34f), "0", 26f, Ink, TextAlign.Left);
        var accept = UiKit.Button(frame, "CraftAccept", UiKit.Bottom, new Vector2(-90f, -16f), new Vector2(160f, 64f), "green", string.Empty, 28f);
        accept.Node.Find("Label")!.AddComponent<LocalizeText>().num = CRAFT_TEXT;
        // No listener is added here: ItemMakeUI receives the button and has to attach the actual
        // craft.
        make._acceptBtn = accept;
        var cancel = UiKit.Button(frame, "CraftCancel", UiKit.Bottom, new Vector2(90f, -16f), new Vector2(160f, 64f), "grey", "X", 28f);
        // Only hides the popup; the craft toggle stays as it is, so another item can be picked
        // right away.
        cancel.SceneListeners.Add(() => popup.SetActive(false));
        make._popupObj = popup;
        make._popupItemImage = item;
        make._popupStatText = stat;
        popup.SetActive(false);

        // The duplicate notice: pieces given for items owned already.
        var overlap = UiKit.Fill(screenRoot.Parent!, "OverlapNotice");
        var odim = UiKit.Image(overlap, "Dim", UiKit.Center, Vector2.Zero, new Vector2(1280f, 720f), null, Shade);
        odim.RectTransform.Stretch();
        odim.RaycastTarget = true;
        var oframe = UiKit.Panel(overlap, "Frame", UiKit.Center, Vector2.Zero, new Vector2(460f, 260f), "panel", 28f).Node;
        var otext = UiKit.Text(oframe, "Text", UiKit.Top, new Vector2(0f, 30f), new Vector2(400f, 70f), string.Empty, 26f, Ink);
        otext.WordWrap = true;
        otext.Node.AddComponent<LocalizeText>().num = OVERLAP_TEXT;
        var oicon = UiKit.Image(oframe, "PieceIcon", UiKit.Top, new Vector2(-36f, 108f), new Vector2(40f, 40f), "token");
        oicon.RaycastTarget = false;
        make._overlapAmountText = UiKit.Text(oframe, "Amount", UiKit.Top, new Vector2(24f, 108f), new Vector2(100f, 40f), "0", 30f, Ink, TextAlign.Left);
        var ok = UiKit.Button(oframe, "OverlapOk", UiKit.Bottom, new Vector2(0f, -16f), new Vector2(160f, 60f), "yellow", string.Empty, 28f);
        ok.Node.Find("Label")!.AddComponent<LocalizeText>().num = OK_TEXT;
        // Closing the notice changes no amounts; it only hides the node until ItemMakeUI shows it
        // again.
        ok.SceneListeners.Add(() => overlap.SetActive(false));
        make._overlapUI = overlap;
        overlap.SetActive(false);
    }

    /// <summary>
    /// Makes one tab: an "off" plate that is always there, an "on" plate over it that the toggle
    /// controls, and a label on top of both. The caller adds the group, the first state and the
    /// handler, in that order, so setting up causes no change event.
    /// </summary>
    private static Toggle Tab(Node parent, string name, Vector2 at, Vector2 size, int label, float font)
    {
        var back = UiKit.Image(parent, name, UiKit.TopLeft, at, size, "tab_off");
        back.RaycastTarget = true;
        var on = UiKit.Image(back.Node, "On", UiKit.Center, Vector2.Zero, size, "tab_on");
        on.RectTransform.Stretch();
        // The "on" plate covers the whole tab, so it has to let taps through to the plate below,
        // which belongs to the toggle.
        on.RaycastTarget = false;
        var text = UiKit.Text(back.Node, "Label", UiKit.Center, new Vector2(0f, -2f), size, string.Empty, font, Color.White, outline: true);
        text.Node.AddComponent<LocalizeText>().num = label;
        var toggle = back.Node.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        toggle.Graphic = on;
        return toggle;
    }
}
