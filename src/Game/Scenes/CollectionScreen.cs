/*
 * Builds the collection panel as a tree of UI nodes and leaves running it to CollectionManager.
 * Build makes the frame, then for each tab a tile that calls manager.Open and a hidden strip from
 * Strip, and at the end stores the nodes, scroll views, sprites and a card factory in the
 * manager's fields. No card exists after Build: MakeCard makes one when that factory is called
 * with a strip's content node. The containers array is shared by both sides, since the factory
 * finds a card's tab by its position there.
 */
using System.Globalization;
using System.Numerics;
using Game.Foundation.Resources;
using Game.Progression.Collection;
using Platform;
using Platform.Backend;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// The collection over the main screen: a modal panel with its tab list (one tile per tab); a tile
/// opens the tab's horizontal strip of cards. The close button is the back button: first the tab,
/// then the panel. Hidden until opened.
/// </summary>
public static class CollectionScreen
{
    public const int TITLE_TEXT_INDEX = 2807;
    public const int NOTICE_TEXT_INDEX = 2808;

    /// <summary>UI texts of the tab names, from the first tab.</summary>
    public const int TAB_TEXT_INDEX = 2850;

    /// <summary>
    /// TabPictures is indexed up to this count without a check, so it needs at least this many
    /// entries, and the tab names take this many text numbers in a row, 2850 to 2852.
    /// </summary>
    public const int TABS = 3;

    // The card pictures, by table row: the monsters, then the player's side of the lanes.
    private static readonly string[] Pictures =
    [
        "Monster/0/0", "Monster/1/0", "Monster/2/0", "Monster/3/0", "Monster/9/0", "Monster/10/0", "Monster/11/0",
        "Monster/7/0", "Monster/8/0", "Monster/4/0", "Monster/5/0", "Monster/6/0",
        "Player/ready", "World/house_0", "World/house_1", "World/house_2", "World/house_3",
        "Town/gold_mine_3", "Town/gem_mine_3", "Town/lumber_mill_3",
    ];

    // Each tab's cards wear one grade's frame.
    private static readonly string[] TabFrames = ["card_frame_1", "card_frame_3", "card_frame_4"];

    // The tiles' pictures: a card of each tab.
    private static readonly string[] TabPictures = ["Monster/0/0", "Monster/4/0", "Player/ready"];

    private static readonly Vector2 PanelSize = new(1120f, 618f);
    private const float TitleTop = 12f;
    private static readonly Vector2 TitleSize = new(900f, 48f);
    private static readonly Vector2 CloseSize = new(64f, 64f);
    private static readonly Vector2 CloseOffset = new(-12f, 10f);
    private static readonly Vector2 TileSize = new(320f, 420f);
    /// <summary>
    /// Distance between tile centres: 350 less the 320 tile width leaves a gap of 30, and three
    /// tiles span 1020 of the panel's 1120.
    /// </summary>
    private const float TilePitch = 350f;
    private const float TilesTop = 90f;
    private const float TilePicture = 220f;
    private static readonly Vector2 StripSize = new(1064f, 440f);
    private const float StripTop = 80f;
    private static readonly Vector2 CardSize = new(200f, 300f);
    private const float CardSpacing = 16f;
    private const float CardPicture = 150f;
    private const float NoticeBottom = 30f;

    private static readonly Color Ink = new(74, 46, 28);
    private static readonly Color LockInk = new(240, 232, 255);

    /// <summary>Builds the screen under the screens' canvas and hands its parts to the manager.</summary>
    public static Node Build(Node canvasRoot, CollectionManager manager)
    {
        var res = canvasRoot.Engine.Resources;
        var (root, panel) = ScreenFrame.Build(canvasRoot, "CollectionScreen", TITLE_TEXT_INDEX, manager.Close);

        var tiles = UiKit.Rect(panel, "Tabs", UiKit.Top, new Vector2(0f, TilesTop), new Vector2(PanelSize.X, TileSize.Y));
        var containers = new Node?[TABS];
        var strips = new ScrollView?[TABS];
        for (var t = 0; t < TABS; t++)
        {
            // A for variable is one variable for the whole loop, so the listener captures this
            // copy; capturing t would make every tile open tab 3, which does not exist.
            var tab = t;
            // Offsets from the top centre are -350, 0 and 350, which centres the row for exactly
            // three tabs.
            var tile = UiKit.Button(tiles, "Tab" + Number(t + 1), UiKit.Top, new Vector2((t - 1) * TilePitch, 0f), TileSize, "blue", string.Empty);
            tile.SceneListeners.Add(() => manager.Open(tab));
            var picture = UiKit.Image(tile.Node, "Picture", UiKit.Center, new Vector2(0f, -30f), new Vector2(TilePicture), null);
            picture.Sprite = res.LoadSprite(SpriteCollector.SpriteRoot + TabPictures[t]);
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            var name = UiKit.Text(tile.Node, "Name", UiKit.Bottom, new Vector2(0f, -40f), new Vector2(TileSize.X - 20f, 60f), string.Empty, 36f, Color.White, outline: true);
            name.Node.AddComponent<LocalizeText>().num = TAB_TEXT_INDEX + t;

            (containers[t], strips[t]) = Strip(panel, t);
        }

        var notice = UiKit.Text(panel, "Notice", UiKit.Bottom, new Vector2(0f, -NoticeBottom), new Vector2(PanelSize.X - 80f, 50f), string.Empty, 28f, Ink);
        notice.Node.AddComponent<LocalizeText>().num = NOTICE_TEXT_INDEX;
        notice.Node.SetActive(false);

        manager._collectionPanel = root;
        manager.cartergoryParent = tiles;
        manager._catergoryTap = containers;
        manager._Tap = strips;
        manager._noticeText = notice.Node;
        // Select keeps the order, so a sprite's index is its row: 0 is the first monster and 12 is
        // Player/ready. Inserting a path in the middle shifts the rows after it.
        manager._ArraySpr = Pictures.Select(p => res.LoadSprite(SpriteCollector.SpriteRoot + p)).ToArray();
        // The factory gets just the content node and looks up its tab; a node that is not in the
        // array gives -1, which MakeCard clamps to the first frame.
        manager.cardFactory = c => MakeCard(c, Array.IndexOf(containers, c));
        root.SetActive(false);
        return root;
    }

    private static (Node Content, ScrollView Scroll) Strip(Node panel, int tab)
    {
        // Fully transparent, yet a raycast target, so a drag that starts in the gaps between cards
        // still reaches the scroll view.
        var viewport = UiKit.Image(panel, "Strip" + Number(tab + 1), UiKit.Top, new Vector2(0f, StripTop), StripSize, null, new Color(0, 0, 0, 0));
        viewport.RaycastTarget = true;
        var content = UiKit.Rect(viewport.Node, "Content", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(StripSize.X, CardSize.Y));
        var row = content.AddComponent<StackLayout>();
        row.Vertical = false;
        row.Spacing = CardSpacing;
        row.Padding = new Insets(CardSpacing, 0f, CardSpacing, 0f);
        // The content widens with its cards: n cards take 216n + 16, so four (880) fit the 1064
        // viewport and five (1096) need scrolling.
        row.FitWidth = true;
        var scroll = viewport.Node.AddComponent<ScrollView>();
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = content.GetComponent<RectTransform>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        viewport.Node.SetActive(false);
        return (content, scroll);
    }

    // The card template: every card of every tab is made here.
    private static CollectionUI MakeCard(Node container, int tab)
    {
        var n = container.Children.Count;
        // An invisible face the size of the card takes the press for the button, while the frame,
        // the picture and the card back have raycasts off. Its position stays zero because the
        // strip's StackLayout places it.
        var face = UiKit.Image(container, "Card" + Number(n), UiKit.TopLeft, Vector2.Zero, CardSize, null, new Color(0, 0, 0, 0));
        face.RaycastTarget = true;
        var node = face.Node;
        var card = node.AddComponent<CollectionUI>();
        var button = node.AddComponent<Button>();
        button.PressedScale = 0.96f;
        button.SceneListeners.Add(() => SoundManager.GetInstance?.PlaySfx("button"));
        button.SceneListeners.Add(card.Confirm);

        // Front and Back are siblings, so turning the card is a matter of switching two nodes;
        // Open and Locked both sit under Front and go with it.
        var front = UiKit.Fill(node, "Front");
        card._front = front;
        var open = UiKit.Fill(front, "Open");
        var frame = UiKit.Image(open, "Frame", UiKit.Center, Vector2.Zero, CardSize, TabFrames[Math.Clamp(tab, 0, TabFrames.Length - 1)]);
        frame.RaycastTarget = false;
        card._charcterImage = UiKit.Image(open, "Picture", UiKit.Center, new Vector2(0f, -20f), new Vector2(CardPicture), null);
        card._charcterImage.RaycastTarget = false;
        card.maxPicture = CardPicture;
        card._nameText = UiKit.Text(open, "Name", UiKit.Bottom, new Vector2(0f, -14f), new Vector2(CardSize.X - 16f, 44f), string.Empty, 24f, Color.White, outline: true);
        card._nameText.BestFit = true;
        card._unlockObj = open;

        var locked = UiKit.Image(front, "Locked", UiKit.Center, Vector2.Zero, CardSize, "card_back");
        locked.RaycastTarget = false;
        UiKit.Image(locked.Node, "Lock", UiKit.Center, new Vector2(0f, -40f), new Vector2(80f), "icon_lock").PreserveAspect = true;
        card._levelText = UiKit.Text(locked.Node, "Condition", UiKit.Bottom, new Vector2(0f, -24f), new Vector2(CardSize.X - 24f, 80f), string.Empty, 22f, LockInk);
        card._levelText.WordWrap = true;
        card._lockObj = locked.Node;

        var back = UiKit.Panel(node, "Back", UiKit.Center, Vector2.Zero, CardSize, "panel_small", 28f);
        back.RaycastTarget = false;
        card._descText = UiKit.Text(back.Node, "Desc", UiKit.Center, Vector2.Zero, CardSize - new Vector2(32f, 40f), string.Empty, 22f, Ink);
        card._descText.WordWrap = true;
        card._back = back.Node;
        // A new card shows its front; Open and Locked are both left active, and the card holds
        // both nodes to choose between.
        back.Node.SetActive(false);

        // Child of the card itself, not of Front, so the mark does not vanish when the front is
        // hidden.
        var mark = UiKit.Image(node, "New", UiKit.TopRight, new Vector2(6f, -6f), new Vector2(36f), "red_dot");
        mark.RaycastTarget = false;
        mark.Node.SetActive(false);
        card._newMark = mark.Node;
        return card;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
