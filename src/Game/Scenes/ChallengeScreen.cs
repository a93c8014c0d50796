/*
 * Builds the challenge tower's window and connects it to the ChallengeUIMaker that runs its list.
 * Build lays out the frame, a scrolling one-column grid and a culler, hands them to the maker
 * together with Entry as the template for a row, and leaves the window hidden. Open then shows it
 * and has the maker go to its line; Close only hides it, so the built tree is used again.
 */
using System.Numerics;
using Game.Battle.Modes;
using Game.Foundation.Resources;
using Game.Foundation.Widgets;
using Platform;
using Platform.Backend;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// The challenge tower: one entry per run of five floors, the first at the bottom, climbing up.
/// An entry's button starts its run; a locked one lies under its lock.
/// </summary>
public sealed class ChallengeScreen : Component
{
    /// <summary>
    /// These four are ids of localized texts, not wordings; ENTER_TEXT and CLEAR_TEXT are handed to
    /// a LocalizeText below.
    /// </summary>
    public const int TITLE_TEXT = 2729;
    public const int MENU_TEXT = 2730;
    public const int ENTER_TEXT = 2731;
    public const int CLEAR_TEXT = 2732;

    private static readonly Vector2 PanelSize = new(760f, 620f);
    private static readonly Vector2 PanelCentre = new(0f, 42f);
    /// <summary>
    /// 700 wide is one 660 entry plus 20 of padding on either side. 440 high is four steps of 110,
    /// an entry plus its gap.
    /// </summary>
    private static readonly Vector2 ListSize = new(700f, 440f);
    private static readonly Vector2 EntrySize = new(660f, 100f);
    private const float EntryGap = 10f;
    private static readonly Color Ink = new(74, 46, 28);

    /// <summary>
    /// Set by Build; on a component added any other way it stays null and Open merely shows the
    /// node.
    /// </summary>
    private ChallengeUIMaker? _maker;

    public Button CloseButton { get; private set; } = null!;

    /// <summary>
    /// Must run before the maker is asked to fill or scroll its list, since it supplies the fields
    /// for that.
    /// </summary>
    public static ChallengeScreen Build(Node canvasRoot, ChallengeUIMaker maker)
    {
        var root = UiKit.Fill(canvasRoot, "ChallengeScreen");
        var screen = root.AddComponent<ChallengeScreen>();
        screen._maker = maker;
        var panel = ScreenFrame.BuildOn(root, "panel_dark", PanelCentre, PanelSize, TITLE_TEXT, screen.Close, out var close);
        screen.CloseButton = close;
        maker._levelText = UiKit.Text(panel, "Best", UiKit.Top, new Vector2(0f, 60f), new Vector2(600f, 70f), string.Empty, 26f, Color.White);

        var viewport = UiKit.Image(panel, "List", UiKit.Top, new Vector2(0f, 140f), ListSize, null, new Color(0, 0, 0, 0));
        // The image is fully transparent but still takes touches, so a drag that begins in a gap
        // between entries reaches the scroll view.
        viewport.RaycastTarget = true;
        var content = UiKit.Rect(viewport.Node, "Content", UiKit.Bottom, Vector2.Zero, new Vector2(ListSize.X, 0f)).GetComponent<RectTransform>()!;
        // Replaces the bottom anchoring given at creation: the content hangs from the viewport's
        // top edge and spans its width. With stretched anchors a SizeDelta of zero means exactly
        // as wide as the parent; the height is zero for now.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var grid = content.Node.AddComponent<GridLayout>();
        grid.CellSize = EntrySize;
        grid.Spacing = new Vector2(0f, EntryGap);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 1;
        // With a single column, starting at the lower left puts the first entry at the bottom and
        // stacks later ones above it.
        grid.StartCorner = GridCorner.LowerLeft;
        grid.Padding = new Insets(20f, 10f, 20f, 10f);
        var scroll = viewport.Node.AddComponent<ScrollView>();
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = content;
        var culler = viewport.Node.AddComponent<ScrollDrawCallManager>();
        culler._inverse = true;
        // The view can touch at most five entries at once, four steps plus a partly scrolled one,
        // so six leaves one to spare.
        culler.maxShow = 6;
        scroll.ValueChanged.Add(culler.ValueChanged);
        maker._target = content;
        maker.grid = grid;
        maker.sc = culler;
        maker.scrollRect = scroll;
        // Passed as a method, not as a built node: each call makes a fresh entry under the parent
        // it is given.
        maker.template = Entry;

        root.SetActive(false);
        return screen;
    }

    /// <summary>Shows the tower at the run to play next.</summary>
    public void Open()
    {
        // Activated first, so that GoLine works on a list that is already showing.
        Node.SetActive(true);
        _maker?.GoLine();
    }

    public void Close() => Node.SetActive(false);

    /// <summary>The entry template: caption, floor range, a start button, and the lock over all of it.</summary>
    public static ChallengeUI Entry(Node parent)
    {
        var node = UiKit.Rect(parent, "Run", UiKit.TopLeft, Vector2.Zero, EntrySize);
        var ui = node.AddComponent<ChallengeUI>();
        var root = UiKit.Panel(node, "Root", UiKit.Center, Vector2.Zero, EntrySize, "panel_small", 24f);
        root.RectTransform.Stretch();
        // The panel lets touches through to the viewport behind it, leaving the button and the
        // lock to catch them within an entry.
        root.RaycastTarget = false;
        ui._root = root.Node;
        ui._levelText = UiKit.Text(root.Node, "Level", new Vector2(0f, 0.5f), new Vector2(30f, -4f), new Vector2(120f, 60f), string.Empty, 32f, Ink, TextAlign.Left);
        ui._floorText = UiKit.Text(root.Node, "Floors", new Vector2(0f, 0.5f), new Vector2(160f, -4f), new Vector2(220f, 60f), string.Empty, 28f, Ink, TextAlign.Left);
        var clear = UiKit.Text(root.Node, "Cleared", new Vector2(0f, 0.5f), new Vector2(370f, -4f), new Vector2(100f, 50f), string.Empty, 24f, new Color(46, 140, 52));
        clear.Node.AddComponent<LocalizeText>().num = CLEAR_TEXT;
        ui._clearMark = clear.Node;
        var enter = UiKit.Button(root.Node, "Enter", new Vector2(1f, 0.5f), new Vector2(-14f, -4f), new Vector2(170f, 70f), "green", string.Empty, 28f);
        // The button is made with an empty caption because LocalizeText supplies it; the child is
        // looked up by name, so "Label" has to match what UiKit.Button creates.
        enter.Node.Find("Label")!.AddComponent<LocalizeText>().num = ENTER_TEXT;
        ui._enterBtn = enter;
        var glow = UiKit.Image(root.Node, "Next", new Vector2(1f, 0.5f), new Vector2(-190f, -4f), new Vector2(44f, 44f), "icon_star");
        glow.RaycastTarget = false;
        ui._releaseMark = glow.Node;
        // The lock takes the touches over the whole entry, so a locked run cannot be pressed.
        var lockImage = UiKit.Image(root.Node, "Lock", UiKit.Center, Vector2.Zero, EntrySize, null, new Color(20, 14, 30, 170));
        // Stretched over the entire root and added after the texts and the button, so that it lies
        // on top of them; parts added later would end up above the lock.
        lockImage.RectTransform.Stretch();
        lockImage.RaycastTarget = true;
        var padlock = UiKit.Image(lockImage.Node, "Icon", UiKit.Center, Vector2.Zero, new Vector2(60f, 60f), "icon_lock");
        // Only decoration: touches on the icon go to the lock image beneath it.
        padlock.RaycastTarget = false;
        ui._lockImage = lockImage;
        return ui;
    }
}
